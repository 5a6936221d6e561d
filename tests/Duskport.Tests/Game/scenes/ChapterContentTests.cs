/*
 * Loads the real game scene and checks its ten chapters against rules the rest of the game depends
 * on: objectives that can be finished, matching text and voice arrays, fixed chapter indexes,
 * reachable ground and a hardest last fight. Each test makes its own Simulation and calls Load,
 * then Chapter fetches a chapter by its place among the children of mainLevels. Indexes count from
 * zero, whereas chapter names and failure messages count from one. The chapters start inactive, so
 * component searches below them must include inactive objects.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes;
using Duskport.Game.Scenes.Chapters;
using Duskport.Game.Scenes.City;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Scenes;

/// <summary>What every one of the ten chapters of the game scene must keep, whatever their content.</summary>
public sealed class ChapterContentTests
{
    /// <summary>
    /// The loops run to this number and not to the scene's own count, so the first test compares
    /// the two.
    /// </summary>
    private const int Chapters = 10;

    private static GameManager Load(Simulation sim)
    {
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.GameSceneName);
        return GameManager.instance!;
    }

    /// <summary>
    /// A chapter's index is its sibling order under mainLevels, so reordering those children in the
    /// scene renumbers the chapters.
    /// </summary>
    private static LevelStats Chapter(GameManager game, int index) => game.mainLevels!.GetChild(index).Owner.GetComponent<LevelStats>()!;

    [Fact]
    public void EveryChapter_HasObjectivesWhoseTargetsReportCompletion_InstructionsAndACallWithSubtitles()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        Assert.Equal(Chapters, game.mainLevels!.ChildCount);
        for (int i = 0; i < Chapters; i++)
        {
            LevelStats stats = Chapter(game, i);
            SceneObject chapter = stats.Owner;
            // The scene's chapter order is the table's, entry for entry.
            ChapterPlan plan = ChapterTable.Chapters[i];
            Assert.Equal("Chapter " + (i + 1) + ": " + plan.Title, chapter.Name);
            Assert.Equal(plan.CashReward, stats.cashReward);
            Assert.Equal(plan.Objectives.Length, stats.mainObjectives.Length);
            Assert.False(chapter.ActiveSelf);
            Assert.True(stats.cashReward > 0);
            Assert.NotEmpty(stats.mainObjectives);
            // The arrays run in parallel, one instruction to each objective.
            Assert.Equal(stats.mainObjectives.Length, stats.objectiveInstructions.Length);
            foreach (SceneObject objective in stats.mainObjectives)
            {
                Assert.Same(chapter.Transform, objective.Transform.Parent);
                Assert.False(objective.ActiveSelf);

                // A runner objective finishes itself when the runner falls; any other is done when its
                // targets are gone, and every target is something the game finishes.
                if (objective.GetComponent<SpookyRunner>() != null)
                {
                    continue;
                }

                // An objective without children would pass the loop below with nothing checked.
                Assert.True(objective.Transform.ChildCount > 0, objective.Name + " has no targets");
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
            // Clip and subtitle are paired by index, so a missing entry would put every later line
            // against the wrong voice.
            Assert.Equal(stats.voiceOver.Length, stats.subtitles.Length);
            for (int v = 0; v < stats.voiceOver.Length; v++)
            {
                // Every line has its speaker, and lasts about as long as its subtitle takes to say.
                Assert.Matches("^[A-Z]+: .+", stats.subtitles[v]);
                // Speech is reckoned at 14 characters a second over the whole subtitle, speaker's
                // name included: 70 characters call for a clip of 5 to 6 seconds.
                float reading = stats.subtitles[v].Length / 14f;
                Assert.InRange(stats.voiceOver[v].Length, reading, reading + 1f);
            }
        }
    }

    [Fact]
    public void FixedIndexRules_PassengersIn1And5_RunnersIn6And9_TheNamedRunnerIn6()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        for (int i = 0; i < Chapters; i++)
        {
            LevelStats stats = Chapter(game, i);
            // These are indexes, so the passenger chapters are named 2 and 6, and the runner
            // chapters 7 and 10.
            bool passengers = i is 1 or 5;
            bool runners = i is 6 or 9;

            // The pick-up finds its passenger as the first child of the point, which only these chapters do.
            SceneObject? pick = FindTagged(stats, GameTags.PickPassenger);
            // Comparing both ways also catches a stray point in a chapter that should have none.
            Assert.Equal(passengers, pick != null);
            Assert.Equal(passengers, FindTagged(stats, GameTags.DropPassenger) != null);
            if (pick != null)
            {
                // The pick-up has to belong to the first objective, as the ride cannot start later
                // in the chapter.
                Assert.Same(pick.Transform.Parent, stats.mainObjectives[0].Transform);
                Assert.NotNull(pick.Transform.GetChild(0).Owner.GetComponent<AnimationController>());
            }

            // A runner takes hits only in the two chapters made for it, so one anywhere else could never fall.
            var found = new List<SpookyRunner>();
            // Without includeInactive the search would come back empty and the two runner chapters
            // would fail.
            stats.Owner.GetComponentsInChildren(found, includeInactive: true);
            Assert.Equal(runners, found.Count > 0);
        }

        // Chapter index 6: fight first, while the informant hides; the second objective is the runner
        // itself, by name, with the hiding and running its controller is told to do.
        LevelStats six = Chapter(game, SpookyRunner.NamedRunnerChapter);
        // Guards the fixed indexes 0 and 1 used below.
        Assert.True(six.mainObjectives.Length >= 2);
        var robots = new List<EnemyRobotShooter>();
        six.mainObjectives[0].GetComponentsInChildren(robots, includeInactive: true);
        Assert.NotEmpty(robots);
        SceneObject runnerObjective = six.mainObjectives[1];
        Assert.NotNull(runnerObjective.GetComponent<SpookyRunner>());
        AnimationController anim = runnerObjective.GetComponent<AnimationController>()!;
        Assert.True(anim.HasParameter(AnimationNames.Hide));
        Assert.True(anim.HasParameter(AnimationNames.RunNow));
    }

    // A player drives up to the waiting passenger (or to the place the map marks for the drop-off)
    // and pulls in at the kerb: the point that starts the ride must be right there, in the lane on
    // the place's side of the street, lying along it with the place on the car's right.
    [Fact]
    public void PassengerPoints_LieInTheLaneInFrontOfThePlace_AlongTheStreet()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        int points = 0;
        for (int i = 0; i < Chapters; i++)
        {
            foreach (SceneObject objective in Chapter(game, i).mainObjectives)
            {
                for (int t = 0; t < objective.Transform.ChildCount; t++)
                {
                    Transform point = objective.Transform.GetChild(t);
                    bool pick = point.Owner.CompareTag(GameTags.PickPassenger);
                    if (!pick && !point.Owner.CompareTag(GameTags.DropPassenger))
                    {
                        continue;
                    }

                    // Counted so that the test cannot pass by finding no points at all.
                    points++;
                    string what = $"chapter {i + 1}, {objective.Name}";
                    // For a pick-up the place is the passenger, the point's first child; for a
                    // drop-off it is the objective's own position.
                    Vector3 place = pick ? point.GetChild(0).Position : objective.Transform.Position;
                    Vector3 p = point.Position;
                    // Height is left out, so a kerb or a raised marker does not add to the
                    // distance.
                    Vector3 toPlace = new(place.X - p.X, 0f, place.Z - p.Z);
                    // The limit reaches from the middle of the road to the far edge of the
                    // pavement.
                    Assert.True(toPlace.Length() <= DistrictLayout.RoadHalfWidth + DistrictLayout.SidewalkWidth, $"{what}: the point is {toPlace.Length():F1} m from the place");
                    Assert.True(OnRoad(p), $"{what}: the point at {p} is off the road");
                    Vector3 forward = Vector3.Transform(Vector3.UnitZ, point.Rotation);
                    // Forward turned a quarter about the vertical: facing (0, 0, 1) gives a right
                    // of (1, 0, 0).
                    var right = new Vector3(forward.Z, 0f, -forward.X);
                    // A dot product under 0.1 between unit vectors means within about 6 degrees of
                    // square. A point exactly on its place would normalize to NaN, which fails the
                    // comparison too.
                    Assert.True(MathF.Abs(Vector3.Dot(forward, Vector3.Normalize(toPlace))) < 0.1f, $"{what}: the point does not lie along the street");
                    Assert.True(Vector3.Dot(right, toPlace) > 0f, $"{what}: the place is not on the car's kerb side");
                }
            }
        }

        // One pick-up and one drop-off in each of the two passenger chapters.
        Assert.Equal(4, points);
    }

    [Fact]
    public void EveryTarget_StandsOnGroundThePlayerCanWalkTo_FromTheStart()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        sim.Step();
        NavigationSystem nav = NavigationSystem.Current;
        Vector3 start = game.mainPlayers!.GetChild(0).Owner.Transform.Position;
        WalkGrid grid = nav.Grid;
        Assert.True(grid.WorldToCell(start, out int sx, out int sz));
        // Cells in the same region count as joined on foot, so a target on the grid but in another
        // region is cut off from the start.
        int home = grid.RegionOf(sx, sz);
        // Faults are gathered and reported together, so one run lists every badly placed target.
        var problems = new List<string>();
        for (int i = 0; i < Chapters; i++)
        {
            foreach (SceneObject objective in Chapter(game, i).mainObjectives)
            {
                // A runner is its own target; any other objective is judged by its children.
                var where = new List<Transform>();
                if (objective.GetComponent<SpookyRunner>() != null)
                {
                    where.Add(objective.Transform);
                }
                else
                {
                    for (int t = 0; t < objective.Transform.ChildCount; t++)
                    {
                        where.Add(objective.Transform.GetChild(t));
                    }
                }

                foreach (Transform target in where)
                {
                    // Robots still under their canopies are judged where they will land.
                    Vector3 at = target.Position with { Y = MathF.Min(target.Position.Y, 1f) };
                    // The target may stand up to 1.5 units from walkable ground; the region test
                    // then uses the ground point found, not the target's own position.
                    if (!nav.SamplePosition(at, 1.5f, out Vector3 ground))
                    {
                        problems.Add($"chapter {i + 1}: {objective.Name}/{target.Owner.Name} at {at} is off the walk grid");
                    }
                    else if (!grid.WorldToCell(ground, out int x, out int z) || grid.RegionOf(x, z) != home)
                    {
                        problems.Add($"chapter {i + 1}: {objective.Name}/{target.Owner.Name} at {at} cannot be walked to");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A car hides the get-out button from these objectives on, and it stays hidden to the chapter's
    // end: everything from there must be a place a car can reach, never a fight on foot.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(2, 1)]
    [InlineData(8, 1)]
    public void ChaptersThatKeepThePlayerAtTheWheel_AskOnlyForPlacesACarReaches_FromThatObjectiveOn(int index, int from)
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        SceneObject[] objectives = Chapter(game, index).mainObjectives;
        // If the chapter had no objective at this index the loop would check nothing and pass.
        Assert.True(objectives.Length > from);
        // Objectives before the starting one are left alone: with index 2 and start 1, the first
        // may still be a fight on foot.
        for (int o = from; o < objectives.Length; o++)
        {
            // A runner objective may have no children to fail the test below, so it is ruled out
            // by itself.
            Assert.Null(objectives[o].GetComponent<SpookyRunner>());
            for (int t = 0; t < objectives[o].Transform.ChildCount; t++)
            {
                SceneObject target = objectives[o].Transform.GetChild(t).Owner;
                Assert.True(IsPlace(target), $"chapter {index + 1}, {objectives[o].Name}: {target.Name} cannot be finished from the car");
            }
        }
    }

    [Fact]
    public void FirstChapter_IsTheGentlestFight_AndTheLastTheHardest()
    {
        using var sim = new Simulation();
        GameManager game = Load(sim);
        var (firstCount, firstHealth, firstToughest) = Robots(Chapter(game, 0));
        var (lastCount, lastHealth, _) = Robots(Chapter(game, Chapters - 1));
        Assert.InRange(firstCount, 2, 6);
        // The last chapter is compared with itself too, which the "at least" comparison allows.
        for (int i = 1; i < Chapters; i++)
        {
            var (count, health, toughest) = Robots(Chapter(game, i));
            // Chapters without robots report a toughest of 0, which would wrongly read as gentler
            // than the first.
            if (count > 0)
            {
                Assert.True(toughest >= firstToughest, $"chapter {i + 1} has a robot gentler than the first chapter's");
                Assert.True(lastHealth >= health, $"chapter {i + 1} is a bigger fight than the last");
            }
        }

        Assert.True(lastCount > firstCount);
        // The last chapter's robots together need more than four times the first's total health,
        // so raising the first chapter's robots also raises this bar.
        Assert.True(lastHealth > firstHealth * 4f);
        Assert.Single(Gunmen(Chapter(game, 0)));
        Assert.True(Chapter(game, Chapters - 1).cashReward > Chapter(game, 0).cashReward);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Gunmen_AimAtTheCharacterThisVisitBringsIn(int selected)
    {
        using var sim = new Simulation();
        // The choice has to be stored before the scene loads, because the gunmen are checked
        // straight after loading without a step.
        Preferences.SetInt(ProgressKeys.PlayerSelected, selected);
        GameManager game = Load(sim);
        Transform aim = game.mainPlayers!.GetChild(selected).Owner.GetComponent<PlayerController>()!.targetHitPoint!;
        for (int i = 0; i < Chapters; i++)
        {
            foreach (EnemyFireGrounded1 g in Gunmen(Chapter(game, i)))
            {
                // Compares references, so an aim point on another character fails even if it
                // stands at the same spot.
                Assert.Same(aim, g.target);
            }
        }
    }

    /// <summary>
    /// Streets are bands around a fixed Z and avenues bands around a fixed X. Only the distance to
    /// a centre line counts: the very edge is off the road, and a street's ends are not considered.
    /// </summary>
    private static bool OnRoad(Vector3 p)
    {
        for (int i = 0; i < DistrictLayout.StreetZ.Length; i++)
        {
            if (MathF.Abs(p.Z - DistrictLayout.StreetZ[i]) < DistrictLayout.RoadHalfWidth)
            {
                return true;
            }
        }

        for (int i = 0; i < DistrictLayout.AvenueX.Length; i++)
        {
            if (MathF.Abs(p.X - DistrictLayout.AvenueX[i]) < DistrictLayout.RoadHalfWidth)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Accepts the targets that end by falling, robots and runners, as well as the places a player
    /// reaches.
    /// </summary>
    private static bool IsFinishable(SceneObject target)
        => target.GetComponent<EnemyFireGroundedRobot>() != null || target.GetComponent<SpookyRunner>() != null || IsPlace(target);

    // A point reached to finish it: a package, a safe place or a passenger's kerb.
    private static bool IsPlace(SceneObject target)
        => target.CompareTag(GameTags.PickPackage)
            || target.CompareTag(GameTags.DropPackage)
            || target.CompareTag(GameTags.SafeLocation)
            || target.CompareTag(GameTags.PickPassenger)
            || target.CompareTag(GameTags.DropPassenger);

    /// <summary>
    /// Looks at the direct children of each objective, in order, and returns the first match or
    /// null. A tag on the objective itself or deeper down is not seen.
    /// </summary>
    private static SceneObject? FindTagged(LevelStats chapter, string tag)
    {
        foreach (SceneObject objective in chapter.mainObjectives)
        {
            for (int t = 0; t < objective.Transform.ChildCount; t++)
            {
                if (objective.Transform.GetChild(t).Owner.CompareTag(tag))
                {
                    return objective.Transform.GetChild(t).Owner;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Adds up health over all robots below the chapter, at any depth. Robots of 50, 50 and 100
    /// give a count of 3, a health of 200 and a toughest of 100; a chapter without any gives zeros.
    /// </summary>
    private static (int Count, float Health, float Toughest) Robots(LevelStats chapter)
    {
        var robots = new List<EnemyFireGroundedRobot>();
        chapter.Owner.GetComponentsInChildren(robots, includeInactive: true);
        float health = 0f;
        float toughest = 0f;
        foreach (EnemyFireGroundedRobot r in robots)
        {
            health += r.enemyHealth;
            toughest = MathF.Max(toughest, r.enemyHealth);
        }

        return (robots.Count, health, toughest);
    }

    /// <summary>
    /// Asserts while it collects, so a gunman placed under an objective fails whichever test called
    /// this, before that test's own check is reached.
    /// </summary>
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
