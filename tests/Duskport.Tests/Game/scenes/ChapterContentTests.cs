using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Scenes;

/// <summary>What the ten chapters of the game scene are made of.</summary>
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

                // Every target is a robot, whose death takes it off the objective, a runner, whose death
                // completes it, or a point the player's detector reaches.
                for (int t = 0; t < objective.Transform.ChildCount; t++)
                {
                    SceneObject target = objective.Transform.GetChild(t).Owner;
                    bool point = target.CompareTag(GameTags.PickPackage) || target.CompareTag(GameTags.DropPackage) || target.CompareTag(GameTags.SafeLocation);
                    Assert.True(
                        target.GetComponent<EnemyFireGroundedRobot>() != null || target.GetComponent<SpookyRunner>() != null || (point && target.GetComponent<Collider>()!.IsTrigger),
                        target.Name + " can never be done");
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

    [Fact]
    public void ShortJobs_AreOneObjectiveWithOneRobot()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        foreach (int i in new[] { 1, 4, 5, 6, 7, 8 })
        {
            LevelStats stats = Chapter(game, i);
            SceneObject objective = Assert.Single(stats.mainObjectives);
            Assert.Equal(1, objective.Transform.ChildCount);
        }
    }

    [Fact]
    public void ParcelChapter_PicksUpDropsAndHides_AtPointsOnTheMap_AndTheLastChapterOpensWithARunner()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        string[] tags = [GameTags.PickPackage, GameTags.DropPackage, GameTags.SafeLocation];
        LevelStats parcel = Chapter(game, 2);
        Assert.Equal(tags.Length, parcel.mainObjectives.Length);
        for (int i = 0; i < tags.Length; i++)
        {
            Transform holder = parcel.mainObjectives[i].Transform;
            Assert.Equal(1, holder.ChildCount);
            SceneObject point = holder.GetChild(0).Owner;
            Assert.Equal(tags[i], point.Tag);
            Assert.NotNull(point.GetComponent<MinimapMarker>());
        }

        SceneObject chase = Chapter(game, SpookyRunner.HurtRunsChapter).mainObjectives[0];
        SpookyRunner runner = chase.GetComponentInChildren<SpookyRunner>(includeInactive: true)!;
        Assert.Equal(GameLayers.Runners, runner.Owner.Layer);
        Assert.True(runner.enemyHealth > 0f);
        Assert.NotEmpty(runner.GetComponent<RunnerFlight>()!.fleePoints);
        Assert.NotNull(runner.GetComponent<MinimapMarker>());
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
