namespace Duskport.Desktop.Render;

/// <summary>Edge smoothing of the 3D view: the samples per pixel of the multisampled frame (none when off).</summary>
internal enum AntiAliasing
{
    Off = 0,
    TwoX = 2,
    FourX = 4,
}
