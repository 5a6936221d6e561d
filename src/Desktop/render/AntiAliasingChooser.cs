namespace Duskport.Desktop.Render;

/// <summary>
/// Picks the automatic anti-aliasing: off on a software renderer, else by how long frames take
/// with 4× on (measured over a stretch of frames with the GPU waited for), so a fast GPU keeps
/// 4× and a slow one drops to 2× or off.
/// </summary>
internal sealed class AntiAliasingChooser
{
    /// <summary>Frames skipped before measuring (loading, first uploads) and frames measured.</summary>
    public const int SkipFrames = 60;
    public const int MeasureFrames = 90;

    /// <summary>Median frame work with 4× under which 4× stays, and under which 2× is chosen.</summary>
    public const double FourXUnderMs = 7.0;
    public const double TwoXUnderMs = 11.0;

    private readonly double[] _samples = new double[MeasureFrames];
    private int _seen;
    private int _count;

    /// <summary>True once enough frames were measured; <see cref="Result"/> holds the choice.</summary>
    public bool Done { get; private set; }

    public AntiAliasing Result { get; private set; } = AntiAliasing.FourX;

    /// <summary>True for the names software renderers report (Mesa's llvmpipe and softpipe, SwiftShader, Windows' fallbacks).</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("lavapipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);

    /// <summary>The choice for a median frame time measured with 4× on.</summary>
    public static AntiAliasing FromFrameTime(double medianMs) =>
        medianMs <= FourXUnderMs ? AntiAliasing.FourX : medianMs <= TwoXUnderMs ? AntiAliasing.TwoX : AntiAliasing.Off;

    /// <summary>True while the frame being drawn should be timed (the caller then waits for the GPU).</summary>
    public bool Measuring => !Done && _seen >= SkipFrames;

    /// <summary>Counts a frame and, while measuring, its work in milliseconds.</summary>
    public void AddFrame(double workMs)
    {
        if (Done)
        {
            return;
        }

        if (_seen++ < SkipFrames)
        {
            return;
        }

        _samples[_count++] = workMs;
        if (_count == MeasureFrames)
        {
            Array.Sort(_samples);
            Result = FromFrameTime(_samples[MeasureFrames / 2]);
            Done = true;
        }
    }
}
