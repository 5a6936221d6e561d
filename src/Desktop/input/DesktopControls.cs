using Duskport.Game.Shared;
using Duskport.Platform.Input;
using Duskport.Platform.Services;

namespace Duskport.Desktop.Input;

/// <summary>
/// The settings screen's view of the desktop bindings table: one action per virtual-button row,
/// then the desktop's own key rows (the four movement directions, walk, free pointer). A rebind
/// replaces the row's keys at once (the input reads the table every frame) and is written to
/// settings.json as "bind.Action": "Key,Key" (a mouse button bound to the row is kept with it).
/// </summary>
internal sealed class DesktopControls : RebindableControls
{
    public const string SettingPrefix = InputBindings.SettingPrefix;

    private readonly InputBindings _bindings;
    private readonly AppSettings _settings;
    private readonly List<int> _rows = [];

    public DesktopControls(InputBindings bindings, AppSettings settings)
    {
        _bindings = bindings;
        _settings = settings;

        // The virtual buttons first, then the keys the desktop reads itself; not the gamepad's stand-ins.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < bindings.Buttons.Count; i++)
            {
                InputBinding row = bindings.Buttons[i];
                bool button = row.Target.Length > 0;
                bool desk = !button && row.TargetKey == Key.None;
                if ((pass == 0 && button) || (pass == 1 && desk))
                {
                    _rows.Add(i);
                }
            }
        }

        // Rows saved by an earlier run replace the defaults; a row that names no key keeps its default.
        bindings.Apply(settings);
    }

    public override int Count => _rows.Count;

    public override string ActionAt(int index) => _bindings.Buttons[_rows[index]].Action;

    public override IReadOnlyList<Key> KeysAt(int index) => _bindings.Buttons[_rows[index]].Keys;

    protected override void SetKeys(int index, Key[] keys)
    {
        InputBinding row = _bindings.Buttons[_rows[index]];
        row.Keys = keys;
        string key = SettingPrefix + row.Action;
        _settings.SetString(key, InputBindings.Format(keys, row.Mouse));

        // Key prompts on screen follow the new key at once.
        SettingsChanges.Notify(key);
    }

    protected override void Save() => _settings.Save();
}
