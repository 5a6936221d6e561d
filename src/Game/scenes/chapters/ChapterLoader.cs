/*
 * Turns chapter plans into scene objects through the ChapterKit and keeps no state of its own.
 * Build creates the chapter first, because its objectives and gunmen are attached to the object
 * the kit returns. Objective resolves the named place to a Spot and passes each planned target to
 * Target, which makes one kit call per robot, or a single call for a point, passenger or runner.
 * AlongKerb and OnRing are pure geometry that gives the robots of one target separate positions.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.City;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Chapters;

/// <summary>
/// Builds the chapters of the game scene from <see cref="ChapterTable"/>, one chapter object per
/// entry in table order, so the chapter index is the entry's place in the table and nothing else.
/// </summary>
internal static class ChapterLoader
{
    /// <summary>Radians round the ring of the first canopy's landing, so none lands right on the zone's north line.</summary>
    private const float FirstCanopyAngle = 0.4f;

    public static void Build(ChapterKit kit, IReadOnlyList<ChapterPlan> chapters)
    {
        for (int index = 0; index < chapters.Count; index++)
        {
            ChapterPlan plan = chapters[index];
            LevelStats chapter = kit.Chapter(plan.Title, plan.CashReward);
            foreach (ObjectivePlan objective in plan.Objectives)
            {
                Objective(kit, chapter, objective);
            }

            foreach (GunmanPlan gunman in plan.Gunmen)
            {
                GunmanTuning t = gunman.Tuning;
                kit.Gunman(chapter, kit.Post(gunman.Area, gunman.Post), t.Health, t.FireRate, t.Damage, t.Range);
            }

            // The call is given the loop index, so moving an entry in the table also changes the
            // index its call is made with.
            ChapterKit.Call(chapter, index, plan.Call);
        }
    }

    private static void Objective(ChapterKit kit, LevelStats chapter, ObjectivePlan plan)
    {
        Spot place = kit.Place(plan.Place);
        // Here the runner takes the place of an objective with targets, so the method returns
        // before the target loop; plans made by ObjectivePlan.Runner have an empty target list
        // anyway.
        if (plan.RunnerItself is RunnerTuning runner)
        {
            kit.RunnerObjective(chapter, plan.Name, place, plan.Instruction, runner.Health);
            return;
        }

        SceneObject objective = kit.Objective(chapter, plan.Name, place.Position, plan.Instruction);
        foreach (TargetPlan target in plan.Targets)
        {
            Target(kit, objective, target);
        }
    }

    private static void Target(ChapterKit kit, SceneObject objective, TargetPlan plan)
    {
        Spot place = kit.Place(plan.Place);
        // A plan without a robot falls back to the soldier's numbers. Points and passengers ignore
        // the value, so resolving it before the switch costs them nothing.
        RobotTuning robot = plan.Robot ?? Tuning.SoldierRobot;
        switch (plan.Kind)
        {
            case TargetKind.Drop:
                for (int i = 0; i < plan.Count; i++)
                {
                    // Heights climb by the stagger: a drop of four starts at 22, 25, 28 and 31
                    // metres.
                    float height = Formation.DropHeight + (i * Formation.DropStagger);
                    kit.Drop(objective, OnRing(place.Position, plan.Spread, i, plan.Count), height, robot.Health, robot.BulletRate);
                }

                break;
            case TargetKind.Patrol:
                for (int i = 0; i < plan.Count; i++)
                {
                    kit.Patrol(objective, AlongKerb(place, plan.Spread, i, plan.Count), robot.Health, robot.BulletRate);
                }

                break;
            case TargetKind.Guard:
            case TargetKind.Heavy:
                for (int i = 0; i < plan.Count; i++)
                {
                    // Guards and heavies differ only in the heavy flag. Both are given the place's
                    // facing, which patrols are not.
                    kit.Guard(objective, AlongKerb(place, plan.Spread, i, plan.Count), place.Facing, robot.Health, robot.BulletRate, heavy: plan.Kind == TargetKind.Heavy);
                }

                break;
            case TargetKind.Point:
                kit.Point(objective, plan.PointTag, place);
                break;
            case TargetKind.PickPassenger:
                PassengerLook look = plan.Passenger ?? Tuning.Lena;
                kit.PassengerPickUp(objective, place, PassengerTemplate.Make(look.Name, look.Top, look.Bottom, look.Skin, look.Hair, look.Height));
                break;
            case TargetKind.DropPassenger:
                kit.PassengerDrop(objective, place);
                break;
            case TargetKind.Runner:
                kit.Runner(objective, place, (plan.Runner ?? Tuning.Courier).Health);
                break;
        }
    }

    /// <summary>Point <paramref name="i"/> of <paramref name="count"/> spread evenly over <paramref name="spread"/> metres across the place's facing.</summary>
    public static Vector3 AlongKerb(Spot place, float spread, int i, int count)
    {
        // A lone robot stands on the place itself; this also keeps the division by count - 1 below
        // from dividing by zero.
        if (count < 2)
        {
            return place.Position;
        }

        var side = new Vector3(place.Facing.Z, 0f, -place.Facing.X);
        // Offsets run from minus half the spread to plus half, both ends included: three robots
        // over 24 m stand at -12, 0 and 12. They are true metres only if the facing has unit
        // length.
        float offset = (spread * i / (count - 1)) - (spread * 0.5f);
        return place.Position + (side * offset);
    }

    /// <summary>Point <paramref name="i"/> of <paramref name="count"/> evenly round a ring about a centre.</summary>
    public static Vector3 OnRing(Vector3 centre, float radius, int i, int count)
    {
        // The circle is divided by count, not count - 1, so the last point does not fall on the
        // first: two canopies land half a turn apart, at 0.4 and about 3.54 radians.
        float angle = (MathF.Tau * i / Math.Max(count, 1)) + FirstCanopyAngle;
        return centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}
