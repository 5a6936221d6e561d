using Duskport.Platform.Core;

namespace Duskport.Platform.Input;

/// <summary>
/// The virtual buttons and axes of the on-screen controls ("Punch", "FireBullet", "HorizontalJoystick"…).
/// Keys, the mouse and the gamepad press the same names on the desktop.
/// </summary>
public static class InputLayer
{
    public static bool GetButton(string name) => World.Current.Input.GetButton(name);

    public static bool GetButtonDown(string name) => World.Current.Input.GetButtonDown(name);

    public static bool GetButtonUp(string name) => World.Current.Input.GetButtonUp(name);

    public static float GetAxis(string name) => World.Current.Input.GetAxis(name);

    public static void PressButton(string name) => World.Current.Input.PressButton(name);

    public static void ReleaseButton(string name) => World.Current.Input.ReleaseButton(name);

    /// <summary>Releases a button from code, as if the finger had left it.</summary>
    public static void SetButtonUp(string name) => World.Current.Input.ForceRelease(name);

    public static void SetAxis(string name, float value) => World.Current.Input.SetAxis(name, value);
}
