namespace Duskport.Platform.Services;

/// <summary>
/// The graphics settings shared by the desktop renderer and the settings screen: their keys in
/// settings.json and the values they take. Anti-aliasing is "auto" (chosen by the renderer from
/// measured speed, off on a software renderer), "off", "2x" or "4x".
/// </summary>
public static class GraphicsSettings
{
    public const string AntiAliasingKey = "display.antiAliasing";

    /// <summary>What the automatic choice settled on, and for which GPU (so a new one is measured again).</summary>
    public const string MeasuredAntiAliasingKey = "display.antiAliasingMeasured";

    public const string MeasuredRendererKey = "display.antiAliasingMeasuredOn";

    public const string Auto = "auto";
    public const string Off = "off";
    public const string TwoX = "2x";
    public const string FourX = "4x";

    /// <summary>The anti-aliasing values in the order a settings screen offers them.</summary>
    public static readonly string[] AntiAliasingChoices = [Auto, Off, TwoX, FourX];
}
