/*
 * Checks the registered scene list and the voice lines prepared ahead of the game scene. The
 * second test awaits the background preparation, notes the voice count, and only then loads the
 * scene, so that anything the load had to add would show as a higher count.
 */
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Game.Scenes.Chapters;
using Duskport.Platform.Core;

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
        // Delegates are equal when their target and method match, so this holds when both entries
        // name the same builder method.
        Assert.Equal(play.Builder, duzoredu.Builder);
    }

    [Fact]
    public async Task PrepareInBackground_MakesEveryCallLineTheGameSceneAsksFor()
    {
        await GameBuildList.PrepareInBackground();
        int made = SoundBank.VoiceCount;
        int lines = 0;
        foreach (ChapterPlan chapter in ChapterTable.Chapters)
        {
            lines += chapter.Call.Length;
        }

        using var sim = new Simulation();
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.GamePlay);

        // The chapters' call lines are only a lower bound, since the bank may hold other voices
        // too.
        Assert.True(made >= lines, made + " voices made for " + lines + " call lines");
        // An unchanged count means that loading the scene asked for no voice beyond those
        // prepared.
        Assert.Equal(made, SoundBank.VoiceCount);
        Assert.True(SoundBank.Cool.IsRendered && SoundBank.Flirty.IsRendered && SoundBank.InAction.IsRendered);
        GameManager game = EngineObject.FindObjectOfType<GameManager>()!;
        for (int i = 0; i < game.mainLevels!.ChildCount; i++)
        {
            LevelStats chapter = game.mainLevels.GetChild(i).Owner.GetComponent<LevelStats>()!;
            Assert.All(chapter.voiceOver, clip => Assert.True(clip.IsRendered, clip.Name + " was not rendered ahead"));
        }
    }
}
