using System.Text;
using Duskport.Game.Shared;
using Duskport.Platform.Input;
using Duskport.Platform.Services;

namespace Duskport.Desktop.Input;

/// <summary>
/// The desktop's controls in one table of named rows, rebindable by action name and kept in the
/// settings file ("bind.Punch": "J", "bind.Aim": "Mouse.Right", "bind.RollJump": "LeftShift,RightShift").
/// Keys press the same virtual buttons and axes the on-screen controls press; the keys the game
/// reads itself (W A S D to drive, F to get in or out, C for the camera, T, M, + and −, Esc,
/// Enter) pass straight through, and the gamepad stands in for them.
/// </summary>
internal sealed class InputBindings
{
    /// <summary>The movement joystick's axes, which the movement keys and the left stick push.</summary>
    public const string MoveX = InputNames.HorizontalJoystick;
    public const string MoveY = InputNames.VerticalJoystick;

    /// <summary>The camera drag axes, which the mouse and the right stick push.</summary>
    public const string LookX = InputNames.CameraX;
    public const string LookY = InputNames.CameraY;

    /// <summary>Prefix of a binding's key in the settings file.</summary>
    public const string SettingPrefix = "bind.";

    private const string MousePrefix = "Mouse.";

    public List<InputBinding> Buttons { get; } = [];

    public Key[] MoveLeft => Keys(InputNames.MoveLeft);

    public Key[] MoveRight => Keys(InputNames.MoveRight);

    public Key[] MoveForward => Keys(InputNames.MoveForward);

    public Key[] MoveBack => Keys(InputNames.MoveBack);

    /// <summary>Held with the movement keys, the character walks instead of running.</summary>
    public Key[] WalkModifier => Keys(InputNames.Walk);

    /// <summary>Held during play, frees the pointer to click HUD buttons.</summary>
    public Key[] FreePointer => Keys(InputNames.FreePointer);

    /// <summary>How far the walk key lets the movement keys push the stick.</summary>
    public float WalkDeflection { get; set; } = 0.5f;

    /// <summary>Keys the left stick stands in for when pushed past half way (driving reads W A S D).</summary>
    public Key StickLeftKey { get; set; } = Key.A;

    public Key StickRightKey { get; set; } = Key.D;

    public Key StickUpKey { get; set; } = Key.W;

    public Key StickDownKey { get; set; } = Key.S;

    /// <summary>Camera axis units per pixel of mouse movement at sensitivity 1.</summary>
    public float MouseLookScale { get; set; } = 0.1f;

    /// <summary>Camera axis per second at full right-stick deflection at sensitivity 1.</summary>
    public float StickLookScale { get; set; } = 96f;

    /// <summary>The default controls.</summary>
    public static InputBindings Default()
    {
        var b = new InputBindings();
        b.Buttons.Add(InputBinding.Button(InputNames.Punch, [Key.J], null, GamepadButton.West));
        b.Buttons.Add(InputBinding.Button(InputNames.Kick, [Key.K], null, GamepadButton.North));
        b.Buttons.Add(InputBinding.Button(InputNames.RollJump, [Key.LeftShift, Key.RightShift], null, GamepadButton.East));
        b.Buttons.Add(InputBinding.Button(InputNames.Jump, [Key.Space], null, GamepadButton.South));
        b.Buttons.Add(InputBinding.Button(InputNames.ShowShootingMode, [Key.Q], null, GamepadButton.LeftBumper));
        b.Buttons.Add(InputBinding.Button(InputNames.Aim, [], MouseButton.Right));
        b.Buttons.Add(InputBinding.Button(InputNames.SwitchWeapon, [Key.E], null, GamepadButton.RightBumper));
        b.Buttons.Add(InputBinding.Button(InputNames.FireBullet, [], MouseButton.Left, GamepadButton.RightTrigger));
        b.Buttons.Add(InputBinding.Desk(InputNames.MoveLeft, Key.A, Key.Left));
        b.Buttons.Add(InputBinding.Desk(InputNames.MoveRight, Key.D, Key.Right));
        b.Buttons.Add(InputBinding.Desk(InputNames.MoveForward, Key.W, Key.Up));
        b.Buttons.Add(InputBinding.Desk(InputNames.MoveBack, Key.S, Key.Down));
        b.Buttons.Add(InputBinding.Desk(InputNames.Walk, Key.LeftControl, Key.RightControl));
        b.Buttons.Add(InputBinding.Desk(InputNames.FreePointer, Key.LeftAlt, Key.RightAlt));

        // Keys the game reads directly; a gamepad presses them for the player.
        b.Buttons.Add(InputBinding.PadKey(Key.Space, GamepadButton.South));
        b.Buttons.Add(InputBinding.PadKey(Key.F, GamepadButton.DpadLeft));
        b.Buttons.Add(InputBinding.PadKey(Key.T, GamepadButton.DpadRight));
        b.Buttons.Add(InputBinding.PadKey(Key.C, GamepadButton.RightStick));
        b.Buttons.Add(InputBinding.PadKey(Key.Enter, GamepadButton.LeftStick));
        b.Buttons.Add(InputBinding.PadKey(Key.Escape, GamepadButton.Start));
        b.Buttons.Add(InputBinding.PadKey(Key.M, GamepadButton.Select));
        b.Buttons.Add(InputBinding.PadKey(Key.Plus, GamepadButton.DpadUp));
        b.Buttons.Add(InputBinding.PadKey(Key.Minus, GamepadButton.DpadDown));
        return b;
    }

    /// <summary>The default controls with the player's rebindings from the settings file applied.</summary>
    public static InputBindings Load(AppSettings settings)
    {
        InputBindings b = Default();
        b.Apply(settings);
        return b;
    }

    /// <summary>Applies the rebindings stored in the settings file; a row that names no usable key keeps what it has.</summary>
    public void Apply(AppSettings settings)
    {
        InputBindings b = this;
        for (int i = 0; i < b.Buttons.Count; i++)
        {
            InputBinding row = b.Buttons[i];
            string text = settings.GetString(SettingPrefix + row.Action, string.Empty);
            if (text.Length == 0)
            {
                continue;
            }

            if (TryParse(text, out Key[] keys, out MouseButton? mouse))
            {
                row.Keys = keys;
                row.Mouse = mouse;
            }
            else
            {
                Log.Error("Ignored the binding \"" + SettingPrefix + row.Action + "\": \"" + text + "\" names no key; kept the default.");
            }
        }
    }

    /// <summary>The row of an action, or null when the table has none by that name.</summary>
    public InputBinding? Find(string action)
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            if (string.Equals(Buttons[i].Action, action, StringComparison.Ordinal))
            {
                return Buttons[i];
            }
        }

        return null;
    }

    /// <summary>Binds an action to new keys (and mouse button) and writes it to the settings; false for an unknown action.</summary>
    public bool Rebind(string action, Key[] keys, MouseButton? mouse, AppSettings? settings)
    {
        InputBinding? row = Find(action);
        if (row is null)
        {
            return false;
        }

        row.Keys = keys;
        row.Mouse = mouse;
        settings?.SetString(SettingPrefix + action, Format(keys, mouse));
        return true;
    }

    /// <summary>The text a binding is stored as: key names, then the mouse button, comma separated.</summary>
    public static string Format(Key[] keys, MouseButton? mouse)
    {
        var text = new StringBuilder();
        for (int i = 0; i < keys.Length; i++)
        {
            text.Append(text.Length > 0 ? "," : string.Empty).Append(keys[i]);
        }

        if (mouse is { } m)
        {
            text.Append(text.Length > 0 ? "," : string.Empty).Append(MousePrefix).Append(m);
        }

        return text.ToString();
    }

    /// <summary>Reads a stored binding; false when any part names no key or mouse button.</summary>
    public static bool TryParse(string text, out Key[] keys, out MouseButton? mouse)
    {
        var list = new List<Key>();
        mouse = null;
        keys = [];
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part.StartsWith(MousePrefix, StringComparison.Ordinal)
                && Enum.TryParse(part[MousePrefix.Length..], out MouseButton m) && Enum.IsDefined(m))
            {
                mouse = m;
            }
            else if (Enum.TryParse(part, out Key k) && Enum.IsDefined(k) && RebindableControls.CanBind(k) && !char.IsDigit(part[0]))
            {
                list.Add(k);
            }
            else
            {
                return false;
            }
        }

        keys = [.. list];
        return keys.Length > 0 || mouse is not null;
    }

    /// <summary>
    /// Right mouse aims while held (the default) or, with <paramref name="toggle"/>, each click
    /// switches shooting mode on and off: the mouse button moves between the two rows.
    /// </summary>
    public void SetAimToggle(bool toggle)
    {
        InputBinding? hold = Find(InputNames.Aim);
        InputBinding? mode = Find(InputNames.ShowShootingMode);
        if (hold is null || mode is null)
        {
            return;
        }

        if (toggle && hold.Mouse is { } m)
        {
            mode.Mouse = m;
            hold.Mouse = null;
        }
        else if (!toggle && mode.Mouse is { } n)
        {
            hold.Mouse = n;
            mode.Mouse = null;
        }
    }

    /// <summary>The short label of the control bound to an action ("J", "RMB"; its mouse button first), or empty.</summary>
    public string Describe(string action)
    {
        InputBinding? row = Find(action);
        if (row is null)
        {
            return string.Empty;
        }

        // A mouse button is what the hand is on while playing, so it names the row before its keys.
        string mouse = row.Mouse switch
        {
            MouseButton.Left => "LMB",
            MouseButton.Right => "RMB",
            MouseButton.Middle => "MMB",
            _ => string.Empty,
        };
        if (mouse.Length > 0 || row.Keys.Length == 0)
        {
            return mouse;
        }

        return UI.KeyLabels.Of(row.Keys[0]);
    }

    private Key[] Keys(string action) => Find(action)?.Keys ?? [];
}
