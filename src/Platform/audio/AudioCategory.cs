namespace Duskport.Platform.Audio;

/// <summary>Which volume slider a sound follows.</summary>
public enum AudioCategory
{
    Effects,
    Music,
    Voice,
}
