using Duskport.Platform.Core;

namespace Duskport.Platform.Input;

/// <summary>Keyboard keys read directly (W, S, A, D, C, F…).</summary>
public static class Keyboard
{
    public static bool GetKey(Key key) => World.Current.Input.IsKeyHeld(key);

    public static bool GetKeyDown(Key key) => World.Current.Input.WasKeyPressed(key);

    public static bool GetKeyUp(Key key) => World.Current.Input.WasKeyReleased(key);
}
