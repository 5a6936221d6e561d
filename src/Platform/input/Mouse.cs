/*
 * Forwards its reads to the input state of World.Current and keeps nothing itself, so answers
 * belong to the frame that state is on.
 */
using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Input;

/// <summary>The mouse: buttons, position in window pixels and on the reference canvas, movement and wheel.</summary>
public static class Mouse
{
    public static bool GetButton(MouseButton button) => World.Current.Input.IsMouseHeld(button);

    /// <summary>
    /// After TapMouseButton, this and GetButtonUp are both true in that frame while GetButton stays
    /// false.
    /// </summary>
    public static bool GetButtonDown(MouseButton button) => World.Current.Input.WasMousePressed(button);

    public static bool GetButtonUp(MouseButton button) => World.Current.Input.WasMouseReleased(button);

    public static Vector2 Position => World.Current.Input.MousePosition;

    public static Vector2 CanvasPosition => World.Current.Input.MouseCanvasPosition;

    /// <summary>
    /// BeginFrame zeroes this and Wheel, so without a SetMouse call in the frame both read zero.
    /// </summary>
    public static Vector2 Delta => World.Current.Input.MouseDelta;

    public static float Wheel => World.Current.Input.MouseWheel;
}
