using Duskport.Game.Shared;
using Duskport.Platform.Input;
using Duskport.Platform.Services;

namespace Duskport.Desktop.Input;

/// <summary>
/// The settings screen's view of the desktop bindings table: one action per virtual-button row,
/// plus the four movement directions. A rebind replaces the row's keys at once (the input reads
/// the table every frame) and is written to settings.json as "bind.Action": "Key,Key".
/// </summary>
internal sealed class DesktopControls : RebindableControls
{
    public const string SettingPrefix = "bind.";

    private static readonly string[] MoveActions = [InputNames.MoveForward, InputNames.MoveBack, InputNames.MoveLeft, InputNames.MoveRight];

    private readonly InputBindings _bindings;
    private readonly AppSettings _settings;
    private readonly List<int> _rows = [];

    public DesktopControls(InputBindings bindings, AppSettings settings)
    {
        _bindings = bindings;
        _settings = settings;
        for (int i = 0; i < bindings.Buttons.Count; i++)
        {
            if (bindings.Buttons[i].Target.Length > 0)
            {
                _rows.Add(i);
            }
        }

        Load();
    }

    public override int Count => _rows.Count + MoveActions.Length;

    public override string ActionAt(int index) =>
        index < _rows.Count ? _bindings.Buttons[_rows[index]].Target : MoveActions[index - _rows.Count];

    public override IReadOnlyList<Key> KeysAt(int index) => index < _rows.Count ? _bindings.Buttons[_rows[index]].Keys : Move(index - _rows.Count);

    protected override void SetKeys(int index, Key[] keys)
    {
        if (index < _rows.Count)
        {
            int row = _rows[index];
            _bindings.Buttons[row] = _bindings.Buttons[row] with { Keys = keys };
        }
        else
        {
            SetMove(index - _rows.Count, keys);
        }

        _settings.SetString(SettingPrefix + ActionAt(index), Format(keys));
    }

    protected override void Save() => _settings.Save();

    private Key[] Move(int i) => i switch
    {
        0 => _bindings.MoveForward,
        1 => _bindings.MoveBack,
        2 => _bindings.MoveLeft,
        _ => _bindings.MoveRight,
    };

    // Rows saved by an earlier run replace the defaults; a row that names no key keeps its default.
    private void Load()
    {
        for (int i = 0; i < Count; i++)
        {
            string text = _settings.GetString(SettingPrefix + ActionAt(i), string.Empty);
            if (text.Length == 0)
            {
                continue;
            }

            if (TryParse(text, out Key[] keys))
            {
                if (i < _rows.Count)
                {
                    int row = _rows[i];
                    _bindings.Buttons[row] = _bindings.Buttons[row] with { Keys = keys };
                }
                else
                {
                    SetMove(i - _rows.Count, keys);
                }
            }
            else
            {
                Log.Error("Ignored the binding \"" + SettingPrefix + ActionAt(i) + "\": \"" + text + "\" names no key; kept the default.");
            }
        }
    }

    private void SetMove(int i, Key[] keys)
    {
        switch (i)
        {
            case 0: _bindings.MoveForward = keys; break;
            case 1: _bindings.MoveBack = keys; break;
            case 2: _bindings.MoveLeft = keys; break;
            default: _bindings.MoveRight = keys; break;
        }
    }

    private static string Format(Key[] keys) => string.Join(",", keys);

    private static bool TryParse(string text, out Key[] keys)
    {
        var list = new List<Key>();
        keys = [];
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse(part, out Key k) || !Enum.IsDefined(k) || !CanBind(k) || char.IsDigit(part[0]))
            {
                return false;
            }

            list.Add(k);
        }

        keys = [.. list];
        return keys.Length > 0;
    }
}
