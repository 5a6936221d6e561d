using System.Numerics;
using Duskport.Game.Scenes.Hud;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes;

/// <summary>
/// A stand-in for a menu screen that is not made yet: the game's name, the screen's title and a Play
/// button into the city, so every way out of the game scene still leads somewhere.
/// </summary>
internal static class PlaceholderScene
{
    public static Action<SceneBuildContext> Builder(string title, bool forward) => _ => Build(title, forward);

    private static void Build(string title, bool forward)
    {
        var root = new SceneObject(title);
        root.AddComponent<Canvas>();
        UiKit.Image(UiKit.Stretch("Background", root.Transform), Color.FromHex(0x0B1016));
        UiKit.Label("Game", root.Transform, UiKit.Centre, new Vector2(0f, -120f), new Vector2(900f, 90f), "DUSKPORT", 78f, HudPalette.Accent, bold: true);
        UiKit.Label("Title", root.Transform, UiKit.Centre, new Vector2(0f, -40f), new Vector2(900f, 40f), title, 28f, HudPalette.TextDim);
        UiKit.TextButton("Play", root.Transform, UiKit.Centre, new Vector2(0f, 70f), new Vector2(280f, 64f), "Play", true,
            static () => SceneManager.LoadScene(GameBuildList.GameSceneName), Key.Enter);
        if (forward)
        {
            root.AddComponent<SceneForwarder>().SceneName = GameBuildList.GameSceneName;
        }
    }
}
