using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;

namespace Duskport.Platform.UI;

/// <summary>
/// A clickable button. A click runs its handlers; a button can also stand for a virtual input
/// button of the on-screen controls (held while the pointer holds it) and carry a keyboard hotkey.
/// </summary>
public sealed class UIButton : Behaviour
{
    private readonly List<Action> _handlers = [];

    public bool Interactable = true;

    public Color NormalColor = Color.FromHex(0x1E2A38, 0.85f);

    public Color HoverColor = Color.FromHex(0x2F4A66, 0.95f);

    public Color PressedColor = Color.FromHex(0x4A7BA8);

    /// <summary>The virtual input button this control presses while held ("Punch", "FireBullet"…), or empty.</summary>
    public string VirtualButton = string.Empty;

    /// <summary>A key that clicks the button too, shown on it as a hint.</summary>
    public Key Hotkey = Key.None;

    /// <summary>Set by the window while the pointer is over it and held on it.</summary>
    public bool IsHovered { get; set; }

    public bool IsPressed { get; set; }

    /// <summary>Set by a <see cref="MenuNavigator"/> while the keyboard or gamepad focus is on it.</summary>
    public bool IsFocused { get; set; }

    public int HandlerCount => _handlers.Count;

    public void AddListener(Action handler) => _handlers.Add(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Runs the click handlers, if the button can be clicked now.</summary>
    public bool Click()
    {
        if (!Interactable || !IsLive)
        {
            return false;
        }

        for (int i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i]();
            }
            catch (Exception ex)
            {
                // Reported like any hook error: counted, logged, and rethrown where tests ask for it.
                World.Current.ReportError(this, "click", ex);
            }
        }

        return true;
    }
}
