/*
 * Reads the saved cash through ProgressKeys on each update and rewrites the UIText on the same
 * object only when the number has changed.
 */
using System.Globalization;
using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Menus;

/// <summary>Keeps a text showing the player's cash (written only when it changes).</summary>
public sealed class CashLabel : Behaviour
{
    private UIText? _text;
    /// <summary>
    /// No ordinary balance equals int.MinValue, so even 0 is written on the first update.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void OnStart() => _text = GetComponent<UIText>();

    protected override void OnUpdate()
    {
        int cash = ProgressKeys.GetInt(ProgressKeys.CashReward);
        if (_text != null && cash != _shown)
        {
            _shown = cash;
            _text.Text = cash.ToString(CultureInfo.InvariantCulture);
        }
    }
}
