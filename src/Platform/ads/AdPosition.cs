namespace Duskport.Platform.Ads;

/// <summary>Where a banner sits on the screen. <see cref="Top"/> is the top centre.</summary>
public enum AdPosition
{
    Top,
    TopLeft,
    TopRight,
    Bottom,
    BottomLeft,
    BottomRight,
}
