/*
 * Carries out the renderer's drawing calls with raylib and its lower layer rlgl. Between
 * BeginFrame and EndFrame, geometry goes to the GPU through Upload, each view is bracketed by
 * BeginView and EndView with its draws in between, and 2D calls follow outside the views.
 * BeginView stores the matrices that DrawSky puts back, and remembers the framebuffer that EndView
 * returns to. GPU objects sit in slot lists, and the engine's handle objects hold indices into
 * them. raylib collects 2D drawing in a batch, so the code sends that batch before it changes
 * matrices, scissor or framebuffer.
 */
using System.Numerics;
using Raylib_cs;

namespace Duskport.Desktop.Render;

/// <summary>
/// Draws through raylib: the frame's geometry chunks live in dynamic GPU meshes, baked scenery in
/// static ones uploaded once, and the shared unit meshes are drawn instanced with a second vertex
/// stage; all light the same way. 2D shapes and text go through raylib's batch. Needs an open window.
/// </summary>
internal sealed unsafe class RaylibDevice : IRenderDevice, IDisposable
{
    private readonly List<Mesh> _meshes = [];
    /// <summary>
    /// Gives each chunk its index in _meshes; the pairs last until Dispose.
    /// </summary>
    private readonly Dictionary<GeometryChunk, int> _meshOfChunk = [];
    /// <summary>
    /// A StaticMesh holds indices into this list. Released slots are blanked and reused rather than
    /// removed, which keeps the other indices valid.
    /// </summary>
    private readonly List<Mesh> _statics = new(512);
    private readonly Stack<int> _freeStatics = new(512);
    private readonly List<Mesh> _unitMeshes = new(32);
    private readonly List<RenderTexture2D> _targets = new(4);
    private readonly Stack<int> _freeTargets = new(4);
    /// <summary>
    /// Meaningful while _inTarget is true: the framebuffer to go back to after drawing into a
    /// picture.
    /// </summary>
    private uint _screenFramebuffer;
    private bool _inTarget;
    private readonly Lights _lights;
    private readonly Lights _instancedLights;
    private Shader _instanced;
    private Material _instancedMaterial;
    /// <summary>
    /// Nested clip rectangles, each already cut down to the one around it.
    /// </summary>
    private readonly Rectangle[] _clips = new Rectangle[16];
    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private Shader _shader;
    private Material _material;
    private Matrix4x4 _projection;
    private Matrix4x4 _viewMatrix;
    private int _clipDepth;
    private int _drawCalls;
    /// <summary>
    /// Together with _batchOpen, this tells whether the next 2D call joins the current batch or
    /// counts as a new draw call.
    /// </summary>
    private bool _lastWasText;
    private bool _batchOpen;

    /// <summary>A device for the open window, with fonts whose atlases were started beforehand (<see cref="FontAtlas.Start"/>).</summary>
    public RaylibDevice(Task<FontAtlas?> regular, Task<FontAtlas?> bold)
    {
        _shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        _lights = new Lights(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _instanced = Raylib.LoadShaderFromMemory(LitShaderSource.InstancedVertex, LitShaderSource.Fragment);
        // DrawMeshInstanced reads the per-instance matrices through this location; without it the
        // transforms would not reach the vertex stage.
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _instancedLights = new Lights(_instanced);
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
        // Blocks until the atlas is finished, and rethrows here if its task failed.
        _regular = FontFace.From(regular.GetAwaiter().GetResult());
        _bold = FontFace.From(bold.GetAwaiter().GetResult());
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public int DrawCalls => _drawCalls;

    public string FontSource => _regular.Source;

    /// <summary>
    /// raylib falls back to its default shader when compiling fails, so a non-zero id is not proof
    /// enough.
    /// </summary>
    public bool ShaderReady => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();

    public void BeginFrame()
    {
        _drawCalls = 0;
        _batchOpen = false;
        _clipDepth = 0;
    }

    public void EndFrame()
    {
        // Closes clips left open, so the scissor is off when the frame ends.
        while (_clipDepth > 0)
        {
            PopClip();
        }

        Flush2D();
    }

    /// <summary>
    /// Sends the chunk data that DrawBatch later draws. It must run first, since DrawBatch
    /// transfers nothing itself.
    /// </summary>
    public void Upload(GeometryBatch batch)
    {
        for (int i = 0; i < batch.ChunkCount; i++)
        {
            GeometryChunk chunk = batch.Chunks[i];
            if (chunk.VertexCount == 0)
            {
                continue;
            }

            Mesh mesh = MeshFor(chunk);
            fixed (float* p = chunk.Positions)
            {
                // The second argument selects the mesh buffer: 0 positions, 2 normals, 3 colours,
                // 6 indices. Sizes are in bytes, three floats or 12 bytes per position, so 100
                // vertices send 1200; the unused rest of the buffer is left alone.
                Raylib.UpdateMeshBuffer(mesh, 0, p, chunk.VertexCount * 12, 0);
            }

            fixed (float* n = chunk.Normals)
            {
                Raylib.UpdateMeshBuffer(mesh, 2, n, chunk.VertexCount * 12, 0);
            }

            fixed (byte* c = chunk.Colors)
            {
                Raylib.UpdateMeshBuffer(mesh, 3, c, chunk.VertexCount * 4, 0);
            }

            fixed (ushort* x = chunk.Indices)
            {
                Raylib.UpdateMeshBuffer(mesh, 6, x, chunk.IndexCount * 2, 0);
            }
        }
    }

    public void BeginView(in ViewSetup view)
    {
        // Waiting 2D drawing must go out under the old matrices and scissor.
        Flush2D();
        int sh = Raylib.GetScreenHeight();
        // A target that has not been created has a negative handle; the view then goes to the
        // screen.
        _inTarget = view.Target is { Handle: >= 0 };
        if (_inTarget)
        {
            // Drawn whole into the picture; whatever frame the screen's views go to (the window's
            // or the multisampled one) is bound again afterwards.
            _screenFramebuffer = Rlgl.GetActiveFramebuffer();
            Rlgl.EnableFramebuffer(_targets[view.Target!.Handle].Id);
            Rlgl.DisableScissorTest();
        }
        else
        {
            // The scissor also confines the clearing below to this view's rectangle.
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        }

        switch (view.Clear)
        {
            case ClearMode.Sky:
                // The gradient itself comes after the solid things (DrawSky).
                Raylib.ClearBackground(ToColor(FromVector(view.Lighting.FogColor)));
                break;
            case ClearMode.SolidColor:
                Raylib.ClearBackground(ToColor(view.Background));
                break;
            case ClearMode.DepthOnly:
                // ClearScreenBuffers clears colour and depth together; with colour writes masked
                // off, the picture stays and the depth alone is reset.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case ClearMode.Nothing:
                break;
        }

        if (_inTarget)
        {
            Rlgl.Viewport(0, 0, view.Target!.Width, view.Target.Height);
        }
        else
        {
            // OpenGL counts the viewport from the bottom edge. On a screen 720 high, a view at Y 0
            // with height 360 starts at 360.
            Rlgl.Viewport(view.X, sh - view.Y - view.Height, view.Width, view.Height);
        }

        // The camera is moved into raylib's space by flipping z. Chunk geometry is drawn with an
        // identity transform, so its vertices must already be in that space.
        Vector3 eye = Mirror(view.Position);
        Vector3 target = Mirror(view.Position + view.Forward);
        Vector3 up = Mirror(view.Up);
        Matrix4x4 viewMatrix = Raymath.MatrixLookAt(eye, target, up);
        Matrix4x4 projection;
        if (view.Orthographic)
        {
            // OrthographicSize is half the visible height: 10 with an aspect of 1.5 shows 20 by 30
            // units.
            double top = view.OrthographicSize;
            double right = top * view.Aspect;
            projection = Raymath.MatrixOrtho(-right, right, -top, top, view.Near, view.Far);
        }
        else
        {
            projection = Raymath.MatrixPerspective(view.FieldOfView * (MathF.PI / 180f), view.Aspect, view.Near, view.Far);
        }

        // Kept because DrawSky replaces both matrices and has to restore them.
        _projection = projection;
        _viewMatrix = viewMatrix;
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(viewMatrix);
        Rlgl.EnableDepthTest();
        // The two shaders have separate uniforms, so both need the lighting, or instanced and
        // plain geometry would be lit differently.
        _lights.Set(view.Lighting, eye);
        _instancedLights.Set(view.Lighting, eye);
    }

    /// <summary>
    /// Call it inside a view, after the solid geometry and before the see-through parts, which
    /// leave no depth and would be painted over.
    /// </summary>
    public void DrawSky(in ViewSetup view)
    {
        // A quad on the far plane, drawn with the depth test after everything solid: only the
        // pixels nothing covers are shaded, and nothing needs blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        // The depth test stays on but the sky writes no depth of its own.
        Rlgl.DisableDepthMask();
        Rgba top = view.Background;
        Rgba horizon = FromVector(view.Lighting.FogColor);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        // With identity matrices these are clip coordinates: -1 to 1 spans the view and z = 1 is
        // the far plane. The top corners get the background colour, the bottom ones the fog
        // colour.
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        // The batch uses the matrices in force when it is sent, so it has to go before they are
        // restored.
        Rlgl.DrawRenderBatchActive();
        _drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_viewMatrix);
    }

    /// <summary>
    /// One draw call per distinct mesh, however many instances it has. The matrix array is pinned
    /// for the duration of the call.
    /// </summary>
    public void DrawInstances(InstanceBatch batch, bool transparent)
    {
        if (batch.MeshCount == 0)
        {
            return;
        }

        if (transparent)
        {
            BeginBlend();
        }

        for (int i = 0; i < batch.MeshCount; i++)
        {
            Mesh mesh = GpuMeshOf(batch.MeshAt(i));
            fixed (Matrix4x4* m = batch.InstancesAt(i))
            {
                Raylib.DrawMeshInstanced(mesh, _instancedMaterial, m, batch.CountAt(i));
            }

            _drawCalls++;
        }

        if (transparent)
        {
            EndBlend();
        }
    }

    public void UploadStatic(GeometryBatch batch, StaticMesh into)
    {
        // Makes the call repeatable: the old GPU meshes go first and the triangle count starts
        // again from 0.
        ReleaseStatic(into);
        for (int i = 0; i < batch.ChunkCount; i++)
        {
            GeometryChunk chunk = batch.Chunks[i];
            if (chunk.IndexCount == 0)
            {
                continue;
            }

            int v = chunk.VertexCount;
            int x = chunk.IndexCount;
            // Allocated with raylib's own allocator, because raylib frees what is still attached
            // when the mesh is unloaded. Four vertices and six indices take 48 + 48 + 16 + 12
            // bytes and make 2 triangles.
            var mesh = new Mesh
            {
                VertexCount = v,
                TriangleCount = x / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(v * 12)),
                Normals = (float*)Raylib.MemAlloc((uint)(v * 12)),
                Colors = (byte*)Raylib.MemAlloc((uint)(v * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(x * 2)),
            };
            chunk.Positions.AsSpan(0, v * 3).CopyTo(new Span<float>(mesh.Vertices, v * 3));
            chunk.Normals.AsSpan(0, v * 3).CopyTo(new Span<float>(mesh.Normals, v * 3));
            chunk.Colors.AsSpan(0, v * 4).CopyTo(new Span<byte>(mesh.Colors, v * 4));
            chunk.Indices.AsSpan(0, x).CopyTo(new Span<ushort>(mesh.Indices, x));
            Raylib.UploadMesh(ref mesh, false);

            // Drawing goes through the GPU's vertex array; raylib only looks at the index
            // pointer to choose an indexed draw, so that copy stays.
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.Colors);
            // Cleared pointers keep UnloadMesh from freeing the same memory a second time.
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.Colors = null;
            into.Handles.Add(Store(_statics, _freeStatics, mesh));
            into.TriangleCount += x / 3;
        }
    }

    public void ReleaseStatic(StaticMesh mesh)
    {
        for (int i = 0; i < mesh.Handles.Count; i++)
        {
            int h = mesh.Handles[i];
            Raylib.UnloadMesh(_statics[h]);
            // A blank entry has a vertex array id of 0, which Dispose takes as nothing to unload.
            _statics[h] = default;
            _freeStatics.Push(h);
        }

        mesh.Handles.Clear();
        mesh.TriangleCount = 0;
    }

    public void DrawStatic(StaticMesh mesh, bool transparent)
    {
        if (mesh.Handles.Count == 0)
        {
            return;
        }

        if (transparent)
        {
            BeginBlend();
        }

        for (int i = 0; i < mesh.Handles.Count; i++)
        {
            // Baked vertices are already in place, so no transform is applied.
            Raylib.DrawMesh(_statics[mesh.Handles[i]], _material, Matrix4x4.Identity);
            _drawCalls++;
        }

        if (transparent)
        {
            EndBlend();
        }
    }

    public void DrawBatch(GeometryBatch batch, bool transparent)
    {
        if (transparent)
        {
            BeginBlend();
        }

        for (int i = 0; i < batch.ChunkCount; i++)
        {
            GeometryChunk chunk = batch.Chunks[i];
            if (chunk.IndexCount == 0)
            {
                continue;
            }

            Mesh mesh = MeshFor(chunk);
            // Mesh is a struct, so these counts change a local copy. The stored mesh keeps its
            // full capacity while the draw covers just the filled part.
            mesh.VertexCount = chunk.VertexCount;
            mesh.TriangleCount = chunk.IndexCount / 3;
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            _drawCalls++;
        }

        if (transparent)
        {
            EndBlend();
        }
    }

    /// <summary>See-through geometry blends, is seen from both sides and leaves depth alone.</summary>
    private static void BeginBlend()
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Has to follow every BeginBlend; otherwise later solid geometry would write no depth and show
    /// its back faces.
    /// </summary>
    private static void EndBlend()
    {
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void EndView()
    {
        // Sends what is still waiting while this view's matrices and framebuffer are in place.
        Rlgl.DrawRenderBatchActive();
        if (_inTarget)
        {
            Rlgl.EnableFramebuffer(_screenFramebuffer);
            _inTarget = false;
        }

        Raylib.EndScissorMode();
        int sw = Raylib.GetScreenWidth();
        int sh = Raylib.GetScreenHeight();
        Rlgl.Viewport(0, 0, sw, sh);
        // Back to pixel coordinates for 2D, with the origin at the top left and y pointing down.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, sw, sh, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // 2D drawing then covers what is beneath it in the order of the calls.
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Keeps a picture that already has the right size, otherwise replaces it. On failure the old
    /// one is gone and the handle is -1, so DrawTarget draws nothing.
    /// </summary>
    public bool EnsureTarget(RenderTarget target, int width, int height)
    {
        if (target.Handle >= 0 && target.Width == width && target.Height == height)
        {
            return true;
        }

        ReleaseTarget(target);
        RenderTexture2D texture = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        if (!Raylib.IsRenderTextureValid(texture))
        {
            return false;
        }

        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        target.Handle = Store(_targets, _freeTargets, texture);
        // Stores the size asked for, not the one raised to 1, so that repeating a request for 0
        // matches and makes no new texture.
        target.Width = width;
        target.Height = height;
        return true;
    }

    public void ReleaseTarget(RenderTarget target)
    {
        if (target.Handle < 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(_targets[target.Handle]);
        _targets[target.Handle] = default;
        _freeTargets.Push(target.Handle);
        // A negative handle marks the target as empty, so releasing it twice does no harm.
        target.Handle = -1;
        target.Width = 0;
        target.Height = 0;
    }

    /// <summary>
    /// x and y are the centre of the square, because the origin given to raylib is half a side; the
    /// picture also turns about that point. turn is in radians, and a quarter turn becomes 90
    /// degrees.
    /// </summary>
    public void DrawTarget(RenderTarget target, float x, float y, float side, float turn)
    {
        if (target.Handle < 0)
        {
            return;
        }

        // A texture of its own: raylib's batch is sent before and after it.
        Texture2D texture = _targets[target.Handle].Texture;
        _batchOpen = false;
        _drawCalls++;

        // Pictures drawn into are stored bottom row first.
        var source = new Rectangle(0f, 0f, texture.Width, -texture.Height);
        var place = new Rectangle(x, y, side, side);
        Raylib.DrawTexturePro(texture, source, place, new Vector2(side * 0.5f, side * 0.5f), turn * (180f / MathF.PI), Color.White);
    }

    public void FillRect(float x, float y, float width, float height, Rgba color)
    {
        Shapes();
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToColor(color));
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Rgba color)
    {
        Shapes();
        float shortest = MathF.Min(width, height);
        // raylib wants the radius as a share of half the shorter side: radius 10 on a 200 by 40
        // box gives 2 x 10 / 40 = 0.5. An empty box gets 0 instead of a division by zero.
        float roundness = shortest > 0f ? Math.Clamp(2f * radius / shortest, 0f, 1f) : 0f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), roundness, 6, ToColor(color));
    }

    public void OutlineRect(float x, float y, float width, float height, float thickness, Rgba color)
    {
        Shapes();
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width, height), thickness, ToColor(color));
    }

    public void FillVerticalGradient(float x, float y, float width, float height, Rgba top, Rgba bottom)
    {
        Shapes();
        // This raylib call takes whole pixels, so fractions are cut off: 12.7 becomes 12.
        Raylib.DrawRectangleGradientV((int)x, (int)y, (int)width, (int)height, ToColor(top), ToColor(bottom));
    }

    public void FillCircle(float x, float y, float radius, Rgba color)
    {
        Shapes();
        Raylib.DrawCircleV(new Vector2(x, y), radius, ToColor(color));
    }

    public void OutlineCircle(float x, float y, float radius, float thickness, Rgba color)
    {
        Shapes();
        // The ring grows inwards from the radius; a thickness beyond the radius fills the circle.
        Raylib.DrawRing(new Vector2(x, y), MathF.Max(0f, radius - thickness), radius, 0f, 360f, 36, ToColor(color));
    }

    public void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, Rgba color)
    {
        Shapes();
        var a = new Vector2(x1, y1);
        var b = new Vector2(x2, y2);
        var c = new Vector2(x3, y3);
        // raylib wants counter-clockwise points on screen.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        // With y pointing down, a positive cross product means clockwise on screen. (0,0), (10,0),
        // (0,10) gives 100, so the last two points are swapped.
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, ToColor(color));
    }

    public void DrawText(string text, int start, int count, float x, float y, float size, Rgba color, bool bold)
    {
        // Counts a new draw call when shapes came before, or when the batch was sent in the
        // meantime.
        if (!_lastWasText || !_batchOpen)
        {
            _drawCalls++;
            _batchOpen = true;
        }

        _lastWasText = true;
        (bold ? _bold : _regular).Draw(text, start, count, x, y, size, ToColor(color));
    }

    public float MeasureText(string text, int start, int count, float size, bool bold) =>
        (bold ? _bold : _regular).Measure(text, start, count, size);

    public void PushClip(float x, float y, float width, float height)
    {
        var r = new Rectangle(x, y, width, height);
        if (_clipDepth > 0)
        {
            // An inner clip can shrink the visible area but not reach outside the one around it.
            r = Intersect(_clips[_clipDepth - 1], r);
        }

        if (_clipDepth < _clips.Length)
        {
            _clips[_clipDepth] = r;
        }

        _clipDepth++;
        ApplyClip();
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clipDepth == 0)
        {
            return;
        }

        _clipDepth--;
        ApplyClip();
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Count; i++)
        {
            Raylib.UnloadMesh(_meshes[i]);
        }

        _meshes.Clear();
        _meshOfChunk.Clear();
        for (int i = 0; i < _statics.Count; i++)
        {
            // Slots released earlier are blank and must be skipped.
            if (_statics[i].VaoId != 0)
            {
                Raylib.UnloadMesh(_statics[i]);
            }
        }

        _statics.Clear();
        _freeStatics.Clear();
        for (int i = 0; i < _unitMeshes.Count; i++)
        {
            if (_unitMeshes[i].VaoId != 0)
            {
                Raylib.UnloadMesh(_unitMeshes[i]);
            }
        }

        _unitMeshes.Clear();
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Id != 0)
            {
                Raylib.UnloadRenderTexture(_targets[i]);
            }
        }

        _targets.Clear();
        Raylib.UnloadShader(_instanced);
        _instanced = default;
        _regular.Dispose();
        _bold.Dispose();
        Raylib.UnloadShader(_shader);
        // With the id back at 0, ShaderReady reports false from here on.
        _shader = default;
    }

    private void ApplyClip()
    {
        // What is already queued belongs to the previous clip and must be sent before the scissor
        // changes.
        Flush2D();
        if (_clipDepth == 0)
        {
            Raylib.EndScissorMode();
            return;
        }

        Rectangle r = _clips[Math.Min(_clipDepth, _clips.Length) - 1];
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)r.Width), Math.Max(0, (int)r.Height));
    }

    /// <summary>
    /// To be called before each shape is drawn, so that the draw call count stays in step with the
    /// batches.
    /// </summary>
    private void Shapes()
    {
        // Shapes and the font atlas are different textures: each switch flushes raylib's batch.
        if (_lastWasText || !_batchOpen)
        {
            _drawCalls++;
            _batchOpen = true;
        }

        _lastWasText = false;
    }

    private void Flush2D()
    {
        Rlgl.DrawRenderBatchActive();
        // The next shape or text then counts as a new draw call.
        _batchOpen = false;
    }

    /// <summary>
    /// Finds the chunk's GPU mesh or makes it on first use, so Upload and DrawBatch reach the same
    /// buffers.
    /// </summary>
    private Mesh MeshFor(GeometryChunk chunk)
    {
        if (_meshOfChunk.TryGetValue(chunk, out int slot))
        {
            return _meshes[slot];
        }

        // Sized for the largest chunk, so the buffers fit whatever the chunk holds in later frames
        // and need no reallocation.
        var mesh = new Mesh
        {
            VertexCount = GeometryChunk.MaxVertices,
            TriangleCount = GeometryChunk.MaxIndices / 3,
            Vertices = (float*)Raylib.MemAlloc(GeometryChunk.MaxVertices * 12),
            Normals = (float*)Raylib.MemAlloc(GeometryChunk.MaxVertices * 12),
            Colors = (byte*)Raylib.MemAlloc(GeometryChunk.MaxVertices * 4),
            Indices = (ushort*)Raylib.MemAlloc(GeometryChunk.MaxIndices * 2),
        };
        Raylib.UploadMesh(ref mesh, true);
        _meshes.Add(mesh);
        _meshOfChunk[chunk] = _meshes.Count - 1;
        return mesh;
    }

    /// <summary>A unit mesh's own GPU copy, in engine coordinates (the instance transforms mirror it), made on first use.</summary>
    private Mesh GpuMeshOf(UnitMesh unit)
    {
        // Slots may be asked for in any order. Blank entries fill the gap: slot 5 in an empty list
        // makes it six long.
        while (_unitMeshes.Count <= unit.Slot)
        {
            _unitMeshes.Add(default);
        }

        Mesh mesh = _unitMeshes[unit.Slot];
        // A non-zero vertex array id means this mesh has been uploaded before.
        if (mesh.VaoId != 0)
        {
            return mesh;
        }

        int v = unit.VertexCount;
        int x = unit.IndexCount;
        // No colours are attached, unlike in the chunk meshes.
        mesh = new Mesh
        {
            VertexCount = v,
            TriangleCount = x / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(v * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(v * 12)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(x * 2)),
        };
        fixed (Vector3* p = unit.Positions)
        fixed (Vector3* n = unit.Normals)
        fixed (ushort* i = unit.Indices)
        {
            Buffer.MemoryCopy(p, mesh.Vertices, v * 12, v * 12);
            Buffer.MemoryCopy(n, mesh.Normals, v * 12, v * 12);
            Buffer.MemoryCopy(i, mesh.Indices, x * 2, x * 2);
        }

        Raylib.UploadMesh(ref mesh, false);
        _unitMeshes[unit.Slot] = mesh;
        return mesh;
    }

    /// <summary>Puts an item in a freed slot of a list, or at its end; returns the slot.</summary>
    private static int Store<T>(List<T> items, Stack<int> free, T item)
    {
        // The slot freed last is reused first, and the list grows when none is free.
        if (free.Count > 0)
        {
            int slot = free.Pop();
            items[slot] = item;
            return slot;
        }

        items.Add(item);
        return items.Count - 1;
    }

    /// <summary>
    /// Rectangles that do not overlap give a size of 0, not a negative one: x ranges 0 to 10 and 20
    /// to 30 give x 20 and width 0.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X);
        float y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        float y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Converts between engine and raylib space; applying it twice gives the original vector back.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Rgba FromVector(Vector3 v) => Rgba.FromFloats(v.X, v.Y, v.Z, 1f);

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
