/*
 * Checks that registering the desktop scenes makes both the game scenes and the sandbox available
 * by name, and that StartScene picks the right entry.
 */
using Duskport.Desktop.App;
using Duskport.Desktop.Sandbox;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;

namespace Duskport.Tests.Desktop.App;

public sealed class GameScenesTests
{
    [Fact]
    public void Register_ListsTheGameScenesAndTheSandbox_AndStartsOnTheFirst()
    {
        using var sim = new Simulation();
        // The build list is static, so entries left by another test are removed first.
        SceneBuildList.Clear();
        GameScenes.Register();

        Assert.True(SceneBuildList.TryGet(GameBuildList.GameSceneName, out SceneBuildList.Entry game));
        Assert.Equal(GameBuildList.GamePlayDuzoreduIndex, game.Index);
        Assert.True(SceneBuildList.TryGet(SandboxScene.Name, out SceneBuildList.Entry sandbox));
        Assert.Equal(GameScenes.SandboxIndex, sandbox.Index);
        // Without a requested name the game starts on the consent scene.
        Assert.Equal(GameBuildList.ConsentIndex, GameScenes.StartScene(null).Index);
        Assert.Equal(game.Index, GameScenes.StartScene(GameBuildList.GameSceneName).Index);
    }
}
