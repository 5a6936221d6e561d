/*
 * Implements the render device with counters in place of drawing, so rendering code can run
 * without a window and tests can read how much it asked for. BeginFrame zeroes the per-frame
 * counters, and the draw calls that follow add to them until the next BeginFrame. Mesh and target
 * handles are plain numbers that only need to behave like real ones to the caller.
 */
using Duskport.Desktop.Render;

namespace Duskport.Tests.Desktop.Render;

/// <summary>A device that draws nothing and counts what it was asked to draw, for running the walks headless.</summary>
internal sealed class CountingDevice : IRenderDevice
{
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public int DrawCalls { get; private set; }

    public int Views { get; private set; }

    public int TextRuns { get; private set; }

    public int Shapes2D { get; private set; }

    /// <summary>
    /// Sums both the per-frame batches and the static meshes uploaded in this frame.
    /// </summary>
    public int UploadedTriangles { get; private set; }

    /// <summary>Triangles drawn as instances since the frame began.</summary>
    public int InstancedTriangles { get; private set; }

    /// <summary>Static meshes uploaded since the device was made.</summary>
    public int StaticUploads { get; private set; }

    /// <summary>
    /// Grows only while LogViews is true and is not emptied by BeginFrame, so a test that wants one
    /// frame must clear it.
    /// </summary>
    public List<ViewSetup> ViewLog { get; } = [];

    public bool LogViews { get; set; }

    public void BeginFrame()
    {
        // StaticUploads is left out on purpose of its meaning: it runs for the device's whole life
        // and also supplies the handle numbers.
        DrawCalls = 0;
        Views = 0;
        TextRuns = 0;
        Shapes2D = 0;
        UploadedTriangles = 0;
        InstancedTriangles = 0;
        TargetViews = 0;
        TargetsDrawn = 0;
        Skies = 0;
    }

    public void EndFrame()
    {
    }

    public void Upload(GeometryBatch batch) => UploadedTriangles += batch.TriangleCount;

    public void UploadStatic(GeometryBatch batch, StaticMesh into)
    {
        // Dropping the old handles first lets a mesh be uploaded again without DrawStatic counting
        // its former chunks too.
        ReleaseStatic(into);
        for (int i = 0; i < batch.ChunkCount; i++)
        {
            if (batch.Chunks[i].IndexCount > 0)
            {
                // One handle per chunk that has indices. On a new device, chunks with 36, 0 and 12
                // indices give handles 0 and 1 and leave StaticUploads at 2; numbers are not
                // reused after a release.
                into.Handles.Add(StaticUploads++);
            }
        }

        into.TriangleCount = batch.TriangleCount;
        UploadedTriangles += batch.TriangleCount;
    }

    public void ReleaseStatic(StaticMesh mesh)
    {
        mesh.Handles.Clear();
        mesh.TriangleCount = 0;
    }

    /// <summary>
    /// Costs one call per uploaded chunk, so a released or empty mesh adds nothing.
    /// </summary>
    public void DrawStatic(StaticMesh mesh, bool transparent) => DrawCalls += mesh.Handles.Count;

    public void DrawInstances(InstanceBatch batch, bool transparent)
    {
        // Counts one call per distinct mesh however many instances it has; the triangles grow with
        // the instances.
        DrawCalls += batch.MeshCount;
        InstancedTriangles += batch.TriangleCount;
    }

    public void BeginView(in ViewSetup view)
    {
        Views++;
        if (view.Target is not null)
        {
            TargetViews++;
        }

        if (LogViews)
        {
            ViewLog.Add(view);
        }
    }

    /// <summary>
    /// Counts all chunks of the batch, even one without indices, unlike UploadStatic.
    /// </summary>
    public void DrawBatch(GeometryBatch batch, bool transparent) => DrawCalls += batch.ChunkCount;

    /// <summary>Skies painted since the frame began.</summary>
    public int Skies { get; private set; }

    public void DrawSky(in ViewSetup view) => Skies++;

    public void EndView()
    {
    }

    /// <summary>Views drawn into a target since the frame began.</summary>
    public int TargetViews { get; private set; }

    /// <summary>Targets' pictures drawn on the screen since the frame began.</summary>
    public int TargetsDrawn { get; private set; }

    public bool EnsureTarget(RenderTarget target, int width, int height)
    {
        // Creation can't fail here: handle 0 marks a live target, and ReleaseTarget sets -1.
        target.Handle = 0;
        target.Width = width;
        target.Height = height;
        return true;
    }

    public void ReleaseTarget(RenderTarget target)
    {
        target.Handle = -1;
        target.Width = 0;
        target.Height = 0;
    }

    public void DrawTarget(RenderTarget target, float x, float y, float side, float turn) => TargetsDrawn++;

    public void FillRect(float x, float y, float width, float height, Rgba color) => Shapes2D++;

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Rgba color) => Shapes2D++;

    public void OutlineRect(float x, float y, float width, float height, float thickness, Rgba color) => Shapes2D++;

    public void FillVerticalGradient(float x, float y, float width, float height, Rgba top, Rgba bottom) => Shapes2D++;

    public void FillCircle(float x, float y, float radius, Rgba color) => Shapes2D++;

    public void OutlineCircle(float x, float y, float radius, float thickness, Rgba color) => Shapes2D++;

    public void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, Rgba color) => Shapes2D++;

    public void DrawText(string text, int start, int count, float x, float y, float size, Rgba color, bool bold) => TextRuns++;

    /// <summary>
    /// Each character is half the text size wide, so 10 characters at size 20 measure 100, whatever
    /// the letters or weight.
    /// </summary>
    public float MeasureText(string text, int start, int count, float size, bool bold) => count * size * 0.5f;

    /// <summary>
    /// Clipping is ignored, so shapes outside the clip are still counted.
    /// </summary>
    public void PushClip(float x, float y, float width, float height)
    {
    }

    public void PopClip()
    {
    }
}
