using Duskport.Platform.Core;

namespace Duskport.Platform.UI;

/// <summary>A coloured panel or icon, optionally filled only in part (bars, rings).</summary>
public sealed class UIImage : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Part of the image shown, 0 to 1, from the left.</summary>
    public float FillAmount = 1f;

    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness;

    /// <summary>A named icon drawn inside the image by the renderer (for example "phone", "map"), or empty.</summary>
    public string Icon = string.Empty;

    public Color IconColor = Color.White;

    /// <summary>Takes clicks (so it blocks buttons beneath it).</summary>
    public bool RaycastTarget;

    /// <summary>Drawn as an outline ring instead of a filled shape.</summary>
    public bool Outline;
}
