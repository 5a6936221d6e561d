using Duskport.Game.Scenes.Chapters;
using Duskport.Game.Scenes.Menus;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Game.Scenes;

/// <summary>
/// The game's scenes by build index: the consent screen, the intro, the main menu with the
/// showroom, the chapter selection and the two names of the game scene.
/// </summary>
public static class GameBuildList
{
    public const int ConsentIndex = 0;
    public const int IntroIndex = 1;
    public const int MainSelectionIndex = 2;
    public const int LevelSelectionIndex = 3;
    public const int GamePlayIndex = 4;
    public const int GamePlayDuzoreduIndex = 5;

    public const string Consent = "Consent";
    public const string Intro = "Intro";
    public const string MainSelection = "MainSelection";
    public const string LevelSelection = "LevelSelection";
    public const string GamePlay = "GamePlay";

    /// <summary>The game scene as the menus load it.</summary>
    public const string GameSceneName = "GamePlay Duzoredu";

    /// <summary>
    /// Starts on a worker thread what the game scene's first load would otherwise wait for: the walk
    /// grid cache's hashing, then the long sounds every load shares (the music and the voices of the
    /// chapters' calls). A load only names the sounds, so it never waits for them; one played before
    /// the worker got to it is rendered once, by whoever asks first.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(static () =>
    {
        WalkGridCache.PrepareHashing();
        SoundBank.Prepare();
        ChapterKit.PrepareCalls(ChapterTable.Chapters);
    });

    /// <summary>Fills the build list (the desktop calls this at start-up).</summary>
    public static void Register()
    {
        SceneBuildList.Register(ConsentIndex, Consent, ConsentSceneBuilder.Build);
        SceneBuildList.Register(IntroIndex, Intro, IntroSceneBuilder.Build);
        SceneBuildList.Register(MainSelectionIndex, MainSelection, MainSelectionBuilder.Build);
        SceneBuildList.Register(LevelSelectionIndex, LevelSelection, LevelSelectionBuilder.Build);
        SceneBuildList.Register(GamePlayIndex, GamePlay, GameSceneBuilder.Build);
        SceneBuildList.Register(GamePlayDuzoreduIndex, GameSceneName, GameSceneBuilder.Build);
    }
}
