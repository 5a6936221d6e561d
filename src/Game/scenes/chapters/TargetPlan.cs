using Duskport.Game.Shared;

namespace Duskport.Game.Scenes.Chapters;

/// <summary>What a target of an objective is.</summary>
internal enum TargetKind
{
    /// <summary>Robots parachuting onto a drop zone.</summary>
    Drop,

    /// <summary>Robots that walk the enemy waypoints until they see the player.</summary>
    Patrol,

    /// <summary>Robots that hold their ground.</summary>
    Guard,

    /// <summary>Heavy robots that hold their ground.</summary>
    Heavy,

    /// <summary>A point the player reaches: a package to pick up, to deliver, or a safe place.</summary>
    Point,

    /// <summary>A passenger waiting at the kerb, and the pick-up point on the lane beside them.</summary>
    PickPassenger,

    /// <summary>The drop-off point on the lane beside a place.</summary>
    DropPassenger,

    /// <summary>A runner who bolts when the player comes near.</summary>
    Runner,
}

/// <summary>
/// Targets of one kind at a named place of the district: <paramref name="Count"/> robots spread over
/// <paramref name="Spread"/> metres around it (along the kerb for a street place), a point with its
/// tag, a passenger or a runner.
/// </summary>
internal sealed record TargetPlan(TargetKind Kind, string Place, int Count = 1, RobotTuning? Robot = null, float Spread = 0f,
    string PointTag = "", PassengerLook? Passenger = null, RunnerTuning? Runner = null)
{
    public static TargetPlan Drop(string zone, int count, RobotTuning robot) => new(TargetKind.Drop, zone, count, robot, Formation.DropRing);

    public static TargetPlan Patrol(string place, int count, RobotTuning robot, float spread = Formation.Street) => new(TargetKind.Patrol, place, count, robot, spread);

    public static TargetPlan Guard(string place, int count, RobotTuning robot, float spread = Formation.Close) => new(TargetKind.Guard, place, count, robot, spread);

    public static TargetPlan Heavy(string place, int count, RobotTuning robot, float spread = Formation.Close) => new(TargetKind.Heavy, place, count, robot, spread);

    public static TargetPlan PickPackage(string place) => new(TargetKind.Point, place, PointTag: GameTags.PickPackage);

    public static TargetPlan DropPackage(string place) => new(TargetKind.Point, place, PointTag: GameTags.DropPackage);

    public static TargetPlan SafePoint(string place) => new(TargetKind.Point, place, PointTag: GameTags.SafeLocation);

    public static TargetPlan PickUp(PassengerLook passenger, string place) => new(TargetKind.PickPassenger, place, Passenger: passenger);

    public static TargetPlan DropOff(string place) => new(TargetKind.DropPassenger, place);

    public static TargetPlan Fleeing(string place, RunnerTuning runner) => new(TargetKind.Runner, place, Runner: runner);
}

/// <summary>How far apart robots of one target stand, in metres.</summary>
internal static class Formation
{
    /// <summary>Guards shoulder to shoulder at a door or a crane.</summary>
    public const float Close = 5f;

    /// <summary>Patrols spread along a street.</summary>
    public const float Street = 24f;

    /// <summary>Patrols spread along the whole harbour walk.</summary>
    public const float Wide = 32f;

    /// <summary>Canopies land on a ring this far from the centre of a drop zone.</summary>
    public const float DropRing = 2.8f;

    /// <summary>The first canopy opens this high; each next one a little higher, so they land one by one.</summary>
    public const float DropHeight = 22f;

    public const float DropStagger = 3f;
}
