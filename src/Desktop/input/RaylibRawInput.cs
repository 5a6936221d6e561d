/*
 * Turns raylib's keyboard, mouse and first gamepad into the engine's own key and button numbers.
 * Held buttons, axes and pointer values are asked of raylib at the moment of the call, while taps
 * come from a snapshot that Poll takes. Poll therefore has to run once a frame, before
 * WasKeyTapped or WasMouseTapped is asked. KeyMap leads from engine key to raylib key, and
 * _fromRaylib is built from it for the way back.
 */
using System.Numerics;
using Duskport.Platform.Input;
using Raylib_cs;
using GamepadButton = Duskport.Platform.Input.GamepadButton;
using MouseButton = Duskport.Platform.Input.MouseButton;
using RlGamepad = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Duskport.Desktop.Input;

/// <summary>Reads the devices through raylib (needs an open window).</summary>
internal sealed class RaylibRawInput : IRawInput
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Indexed by the engine's GamepadButton value, so the order here must follow that enum; a
    /// swapped pair swaps two buttons in play.
    /// </summary>
    private static readonly RlGamepad[] PadMap =
    [
        RlGamepad.RightFaceDown, RlGamepad.RightFaceRight, RlGamepad.RightFaceLeft, RlGamepad.RightFaceUp,
        RlGamepad.LeftTrigger1, RlGamepad.RightTrigger1, RlGamepad.LeftTrigger2, RlGamepad.RightTrigger2,
        RlGamepad.MiddleLeft, RlGamepad.MiddleRight, RlGamepad.LeftThumb, RlGamepad.RightThumb,
        RlGamepad.LeftFaceUp, RlGamepad.LeftFaceDown, RlGamepad.LeftFaceLeft, RlGamepad.LeftFaceRight,
    ];

    private readonly bool[] _tapped = new bool[(int)Key.Count];
    /// <summary>
    /// One slot for each of the button numbers 0 to 2, which are cast straight to raylib's
    /// numbering.
    /// </summary>
    private readonly bool[] _mouseTapped = new bool[3];
    private readonly Dictionary<int, Key> _fromRaylib = BuildReverseMap();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public float MouseWheel => Raylib.GetMouseWheelMove();

    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);

    /// <summary>
    /// A key with no raylib counterpart holds Null in KeyMap and reads as up without asking raylib.
    /// </summary>
    public bool IsKeyDown(Key key)
    {
        KeyboardKey k = KeyMap[(int)key];
        if (k == KeyboardKey.Null)
        {
            return false;
        }

        // '+' and '-' are on the main row and on the keypad.
        return Raylib.IsKeyDown(k)
            || (key == Key.Plus && Raylib.IsKeyDown(KeyboardKey.KpAdd))
            || (key == Key.Minus && Raylib.IsKeyDown(KeyboardKey.KpSubtract));
    }

    /// <summary>
    /// Drains raylib's queue of key presses: a key pressed and let go between two frames shows up
    /// there though it no longer reads as down.
    /// </summary>
    public void Poll()
    {
        for (int b = 0; b < _mouseTapped.Length; b++)
        {
            // Read both, so a press the callback saw is not left over for the next frame.
            bool caught = GlfwMouseTaps.TakePress(b);
            _mouseTapped[b] = Raylib.IsMouseButtonPressed((RlMouse)b) || caught;
        }

        // Taps last from one Poll to the next, so the old ones go before the queue is read.
        Array.Clear(_tapped);
        // Raylib returns 0 once its queue is empty; the bound of 64 ends the loop even if that 0
        // never comes.
        for (int guard = 0; guard < 64; guard++)
        {
            int code = Raylib.GetKeyPressed();
            if (code == 0)
            {
                break;
            }

            // A code with no engine key is dropped, but it has still been taken off the queue.
            if (_fromRaylib.TryGetValue(code, out Key key))
            {
                _tapped[(int)key] = true;
            }
        }
    }

    public bool WasKeyTapped(Key key) => _tapped[(int)key];

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown((RlMouse)(int)button);

    public bool WasMouseTapped(MouseButton button) => _mouseTapped[(int)button];

    /// <summary>
    /// A button number past the end of PadMap reads as up instead of indexing outside the array.
    /// </summary>
    public bool IsGamepadDown(GamepadButton button) =>
        (int)button < PadMap.Length && Raylib.IsGamepadButtonDown(0, PadMap[(int)button]);

    public float GamepadAxis(int axis)
    {
        float v = Raylib.GetGamepadAxisMovement(0, (GamepadAxis)axis);
        // Math.Clamp lets NaN through, so a reading that is not finite becomes 0, a centred stick,
        // before it can reach movement code.
        return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    }

    private static Dictionary<int, Key> BuildReverseMap()
    {
        var map = new Dictionary<int, Key>();
        // Slot 0 is left out, and so are slots that hold Null, since 0 is also what GetKeyPressed
        // returns for an empty queue.
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i] != KeyboardKey.Null)
            {
                map.TryAdd((int)KeyMap[i], (Key)i);
            }
        }

        map.TryAdd((int)KeyboardKey.KpAdd, Key.Plus);
        map.TryAdd((int)KeyboardKey.KpSubtract, Key.Minus);
        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // Slots not filled below keep the default value 0, KeyboardKey.Null, which IsKeyDown and
        // BuildReverseMap take as unmapped.
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++)
        {
            // Needs Key.A to Key.Z to be consecutive: i = 2 puts code 67, the letter C, two slots
            // after Key.A. The digits and function keys below need the same of their runs.
            map[(int)Key.A + i] = (KeyboardKey)(65 + i);
        }

        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Digit0 + i] = (KeyboardKey)(48 + i);
        }

        for (int i = 0; i < 12; i++)
        {
            // Codes run from 290 for F1 to 301 for F12.
            map[(int)Key.F1 + i] = (KeyboardKey)(290 + i);
        }

        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Plus] = KeyboardKey.Equal;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)Key.KeypadMinus] = KeyboardKey.KpSubtract;
        return map;
    }
}
