using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Scenes;

/// <summary>What every one of the ten chapters of the game scene must keep, and the shape of the authored fights.</summary>
public sealed class ChapterContentTests
{
    private static GameManager Load(Simulation sim)
    {
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.GameSceneName);
        return GameManager.instance!;
    }

    private static LevelStats Chapter(GameManager game, int index) => game.mainLevels!.GetChild(index).Owner.GetComponent<LevelStats>()!;

    [Fact]
    public void EveryChapter_HasObjectivesOfKillableTargets_InstructionsAndACallWithSubtitles()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        for (int i = 0; i < 10; i++)
        {
            LevelStats stats = Chapter(game, i);
            SceneObject chapter = stats.Owner;
            Assert.False(chapter.ActiveSelf);
            Assert.True(stats.cashReward > 0);
            Assert.NotEmpty(stats.mainObjectives);
            Assert.True(stats.objectiveInstructions.Length >= stats.mainObjectives.Length);
            foreach (SceneObject objective in stats.mainObjectives)
            {
                Assert.Same(chapter.Transform, objective.Transform.Parent);
                Assert.False(objective.ActiveSelf);
                Assert.True(objective.Transform.ChildCount > 0, objective.Name + " has no targets");

                // Every target is something the game can finish: a robot or a runner to bring down,
                // or a point the player reaches.
                for (int t = 0; t < objective.Transform.ChildCount; t++)
                {
                    SceneObject target = objective.Transform.GetChild(t).Owner;
                    Assert.True(IsFinishable(target), $"chapter {i + 1}: {objective.Name} holds {target.Name}, which nothing finishes");
                }
            }

            foreach (string instruction in stats.objectiveInstructions)
            {
                Assert.False(string.IsNullOrWhiteSpace(instruction));
            }

            Assert.NotEmpty(stats.voiceOver);
            Assert.Equal(stats.voiceOver.Length, stats.subtitles.Length);
            for (int v = 0; v < stats.voiceOver.Length; v++)
            {
                // A line lasts about as long as its subtitle takes to say.
                float reading = stats.subtitles[v].Length / 14f;
                Assert.InRange(stats.voiceOver[v].Length, reading, reading + 1f);
            }
        }
    }

    [Fact]
    public void FirstChapter_IsAGentleDropAndPatrol_WhileTheDocksChapterIsARealFight()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        LevelStats first = Chapter(game, 0);
        LevelStats docks = Chapter(game, 3);
        Assert.InRange(first.mainObjectives.Length, 2, 3);
        Assert.InRange(docks.mainObjectives.Length, 2, 3);
        Assert.InRange(first.voiceOver.Length, 2, 4);
        Assert.InRange(docks.voiceOver.Length, 2, 4);

        var (firstRobots, firstDrops, firstPatrols, firstHealth) = Robots(first);
        var (docksRobots, docksDrops, _, docksHealth) = Robots(docks);
        Assert.True(firstDrops > 0 && firstPatrols > 0, "the first chapter drops some robots and sends some on patrol");
        Assert.True(docksDrops > 0);
        Assert.True(docksRobots > firstRobots);
        Assert.True(docksHealth > firstHealth * 2f);
        Assert.Single(Gunmen(first));
        Assert.InRange(Gunmen(docks).Length, 2, 3);
        Assert.True(docks.cashReward > first.cashReward);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Gunmen_AimAtTheCharacterThisVisitBringsIn(int selected)
    {
        using var sim = new Simulation();
        Preferences.SetInt(ProgressKeys.PlayerSelected, selected);
        GameManager game = Load(sim);
        Transform aim = game.mainPlayers!.GetChild(selected).Owner.GetComponent<PlayerController>()!.targetHitPoint!;
        foreach (EnemyFireGrounded1 g in Gunmen(Chapter(game, 3)))
        {
            Assert.Same(aim, g.target);
        }
    }

    private static bool IsFinishable(SceneObject target)
        => target.GetComponent<EnemyFireGroundedRobot>() != null
            || target.GetComponent<SpookyRunner>() != null
            || target.CompareTag(GameTags.PickPackage)
            || target.CompareTag(GameTags.DropPackage)
            || target.CompareTag(GameTags.SafeLocation)
            || target.CompareTag(GameTags.PickPassenger)
            || target.CompareTag(GameTags.DropPassenger);

    private static (int Count, int Drops, int Patrols, float Health) Robots(LevelStats chapter)
    {
        int count = 0;
        int drops = 0;
        int patrols = 0;
        float health = 0f;
        foreach (SceneObject objective in chapter.mainObjectives)
        {
            for (int t = 0; t < objective.Transform.ChildCount; t++)
            {
                SceneObject robot = objective.Transform.GetChild(t).Owner;
                EnemyRobotShooter shooter = robot.GetComponent<EnemyRobotShooter>()!;
                count++;
                drops += shooter.isOnGround ? 0 : 1;
                patrols += shooter.isOnGround && shooter.isWalker ? 1 : 0;
                health += robot.GetComponent<EnemyFireGroundedRobot>()!.enemyHealth;
            }
        }

        return (count, drops, patrols, health);
    }

    private static EnemyFireGrounded1[] Gunmen(LevelStats chapter)
    {
        var list = new List<EnemyFireGrounded1>();
        chapter.Owner.GetComponentsInChildren(list, includeInactive: true);
        foreach (EnemyFireGrounded1 g in list)
        {
            // Guards of the chapter, never targets of an objective.
            Assert.Same(chapter.Transform, g.Transform.Parent);
        }

        return [.. list];
    }
}
