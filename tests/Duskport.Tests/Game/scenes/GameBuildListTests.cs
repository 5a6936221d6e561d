using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Tests.Game.Scenes;

public sealed class GameBuildListTests
{
    [Fact]
    public void Register_ListsTheScenesByIndex_WithOneBuilderForBothGameScenes()
    {
        using var sim = new Simulation();
        GameBuildList.Register();
        string[] names = ["Consent", "Intro", "MainSelection", "LevelSelection", "GamePlay", "GamePlay Duzoredu"];
        for (int i = 0; i < names.Length; i++)
        {
            Assert.True(SceneBuildList.TryGet(i, out SceneBuildList.Entry entry));
            Assert.Equal(names[i], entry.Name);
        }

        SceneBuildList.TryGet(4, out SceneBuildList.Entry play);
        SceneBuildList.TryGet(5, out SceneBuildList.Entry duzoredu);
        Assert.Equal(play.Builder, duzoredu.Builder);
    }

    [Fact]
    public void FirstScene_MovesStraightOnToTheGameScene()
    {
        using var sim = new Simulation();
        GameBuildList.Register();
        sim.LoadScene(0);
        sim.Step();
        Assert.Equal(GameBuildList.GameSceneName, SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(GameBuildList.IntroIndex)]
    [InlineData(GameBuildList.MainSelectionIndex)]
    [InlineData(GameBuildList.LevelSelectionIndex)]
    public void MenuStandIn_PlayButton_LoadsTheGameScene(int index)
    {
        using var sim = new Simulation();
        GameBuildList.Register();
        sim.LoadScene(index);
        sim.Step();
        Assert.Equal(index, SceneManager.ActiveSceneIndex);

        var buttons = new List<UIButton>();
        EngineObject.FindObjectsOfType(buttons);
        sim.Click(Assert.Single(buttons));
        sim.Step(2);
        Assert.Equal(GameBuildList.GameSceneName, SceneManager.ActiveSceneName);
    }
}
