namespace Duskport.Desktop.Render;

/// <summary>
/// A picture a view can be drawn into instead of the screen (see <see cref="ViewSetup.Target"/>)
/// and then drawn on the screen as often as wanted (<see cref="IRenderDevice.DrawTarget"/>). The
/// device makes its buffers on <see cref="IRenderDevice.EnsureTarget"/>; until then it is empty.
/// </summary>
internal sealed class RenderTarget
{
    /// <summary>Size in pixels of the buffers the device holds for it; 0 while it has none.</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>The device's slot for its buffers; -1 while it has none.</summary>
    public int Handle { get; internal set; } = -1;
}
