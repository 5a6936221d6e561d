namespace Duskport.Desktop.Render;

/// <summary>
/// What the scene and UI walks draw through. The raylib device puts it on the screen; a
/// counting device lets the walks run headless (tests measure their allocations with it).
/// </summary>
internal interface IRenderDevice
{
    /// <summary>Window size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>GPU draw calls issued since the frame began.</summary>
    int DrawCalls { get; }

    void BeginFrame();

    void EndFrame();

    /// <summary>Sends a batch's chunks to the GPU; views then draw it without another upload.</summary>
    void Upload(GeometryBatch batch);

    /// <summary>
    /// Uploads a batch once as static GPU meshes into <paramref name="into"/>, freeing what it held
    /// before; the batch may be cleared and reused afterwards.
    /// </summary>
    void UploadStatic(GeometryBatch batch, StaticMesh into);

    /// <summary>Frees the GPU meshes of a static mesh and empties it.</summary>
    void ReleaseStatic(StaticMesh mesh);

    void BeginView(in ViewSetup view);

    /// <summary>Draws every instance of a batch of instances in the current view, one call per mesh.</summary>
    void DrawInstances(InstanceBatch batch, bool transparent);

    /// <summary>Draws a static mesh in the current view, like <see cref="DrawBatch"/>.</summary>
    void DrawStatic(StaticMesh mesh, bool transparent);

    /// <summary>Draws an uploaded batch in the current view; transparent batches blend and skip depth writes.</summary>
    void DrawBatch(GeometryBatch batch, bool transparent);

    /// <summary>Paints the sky of a view that clears to it (<see cref="ClearMode.Sky"/>) behind what is drawn so far; call after the solid things.</summary>
    void DrawSky(in ViewSetup view);

    void EndView();

    /// <summary>Gives <paramref name="target"/> buffers of the given size, remaking them when the size changed; false when they could not be made.</summary>
    bool EnsureTarget(RenderTarget target, int width, int height);

    /// <summary>Frees the buffers of a target.</summary>
    void ReleaseTarget(RenderTarget target);

    /// <summary>Draws a target's picture as a square of <paramref name="side"/> pixels centred on (x, y), turned clockwise by <paramref name="turn"/> radians.</summary>
    void DrawTarget(RenderTarget target, float x, float y, float side, float turn);

    void FillRect(float x, float y, float width, float height, Rgba color);

    void FillRoundedRect(float x, float y, float width, float height, float radius, Rgba color);

    void OutlineRect(float x, float y, float width, float height, float thickness, Rgba color);

    void FillVerticalGradient(float x, float y, float width, float height, Rgba top, Rgba bottom);

    void FillCircle(float x, float y, float radius, Rgba color);

    void OutlineCircle(float x, float y, float radius, float thickness, Rgba color);

    void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, Rgba color);

    /// <summary>Draws <paramref name="count"/> characters of <paramref name="text"/> from <paramref name="start"/>.</summary>
    void DrawText(string text, int start, int count, float x, float y, float size, Rgba color, bool bold);

    /// <summary>Width in pixels of a run of characters at a size.</summary>
    float MeasureText(string text, int start, int count, float size, bool bold);

    void PushClip(float x, float y, float width, float height);

    void PopClip();
}
