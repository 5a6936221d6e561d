namespace Duskport.Platform.Services;

/// <summary>The kind of device the game believes it runs on; phone kinds turn on the ad calls.</summary>
public enum RuntimePlatformKind
{
    Desktop,
    Android,
    IPhone,
}
