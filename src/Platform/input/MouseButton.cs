namespace Duskport.Platform.Input;

/// <summary>Mouse buttons; the primary one is the left button.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
