using Duskport.Platform.Core;

namespace Duskport.Game.Scenes;

/// <summary>
/// The game's scenes by build index: the consent screen, the intro, the main menu, the chapter
/// selection and the two names of the game scene. The menus are stand-ins for now; the first one
/// moves straight on to the game scene, so the game starts in the city.
/// </summary>
public static class GameBuildList
{
    public const int ConsentIndex = 0;
    public const int IntroIndex = 1;
    public const int MainSelectionIndex = 2;
    public const int LevelSelectionIndex = 3;
    public const int GamePlayIndex = 4;
    public const int GamePlayDuzoreduIndex = 5;

    public const string MainSelection = "MainSelection";
    public const string LevelSelection = "LevelSelection";
    public const string GamePlay = "GamePlay";

    /// <summary>The game scene as the menus load it.</summary>
    public const string GameSceneName = "GamePlay Duzoredu";

    /// <summary>Fills the build list (the desktop calls this at start-up).</summary>
    public static void Register()
    {
        SceneBuildList.Register(ConsentIndex, "Consent", PlaceholderScene.Builder("Consent", forward: true));
        SceneBuildList.Register(IntroIndex, "Intro", PlaceholderScene.Builder("Intro", forward: false));
        SceneBuildList.Register(MainSelectionIndex, MainSelection, PlaceholderScene.Builder("Main menu", forward: false));
        SceneBuildList.Register(LevelSelectionIndex, LevelSelection, PlaceholderScene.Builder("Chapter selection", forward: false));
        SceneBuildList.Register(GamePlayIndex, GamePlay, GameSceneBuilder.Build);
        SceneBuildList.Register(GamePlayDuzoreduIndex, GameSceneName, GameSceneBuilder.Build);
    }
}
