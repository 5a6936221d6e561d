using Duskport.Platform.Core;
using Duskport.Platform.Input;

namespace Duskport.Game.Scenes.Menus;

/// <summary>Lets the player skip a show-only scene with Enter, Esc, Space or the pad's A or Start.</summary>
public sealed class SceneSkip : Behaviour
{
    public int NextScene = 2;

    private bool _done;

    public void Skip()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        SceneManager.LoadScene(NextScene);
    }

    protected override void OnUpdate()
    {
        InputState input = World.Current.Input;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Space)
            || input.WasGamepadPressed(GamepadButton.South) || input.WasGamepadPressed(GamepadButton.Start))
        {
            Skip();
        }
    }
}
