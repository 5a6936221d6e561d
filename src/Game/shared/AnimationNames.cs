namespace Duskport.Game.Shared;

/// <summary>
/// The animation parameters, triggers and controller layers that the game's components set and the
/// figures' pose tables read, spelled once.
/// </summary>
public static class AnimationNames
{
    // The character.

    /// <summary>Triggers (and the actions they start) of the character's moves.</summary>
    public const string Punch = "Punch";
    public const string Kick = "Kick";
    public const string RollJump = "RollJump";
    public const string Jump = "Jump";

    /// <summary>The character's death trigger.</summary>
    public const string Death = "Death";

    /// <summary>Bool: the character holds a gun up.</summary>
    public const string ShootingMode = "ShootingMode";

    /// <summary>Bool: the character fires.</summary>
    public const string Fire = "Fire";

    /// <summary>Bool: the phone is at the character's ear.</summary>
    public const string AttendCall = "AttendCall";

    /// <summary>The upper-body shooting layer of the character's controller.</summary>
    public const int ShootingLayer = 2;

    /// <summary>The phone layer of the character's controller.</summary>
    public const int PhoneLayer = 3;

    // Robots and gunmen.

    /// <summary>The death trigger of robots and gunmen.</summary>
    public const string Dead = "Dead";

    /// <summary>Bool: aiming and firing.</summary>
    public const string Shoot = "Shoot";

    /// <summary>Bool: changing the magazine.</summary>
    public const string Reload = "Reload";

    /// <summary>Bool: a robot walks to its next patrol point.</summary>
    public const string StartWalk = "StartWalk";

    /// <summary>Float: a robot's walk blend, 1 while walking.</summary>
    public const string Move = "Move";

    /// <summary>Float: a robot's idle sway.</summary>
    public const string Idle = "Idle";

    /// <summary>Bool: a robot shakes from a shock.</summary>
    public const string Electricuted = "Electricuted";

    /// <summary>Bool: a robot floats down under its canopy.</summary>
    public const string Parachute = "Parachute";

    /// <summary>Bools of a gunman's breaks between bursts.</summary>
    public const string Hide = "Hide";
    public const string Walk = "Walk";
    public const string Look = "Look";

    /// <summary>Bool: a civilian runs from danger.</summary>
    public const string IsRun = "isRun";

    /// <summary>Bool: a runner flees (the hiding objective of chapter index 6, the courier of the last chapter).</summary>
    public const string RunNow = "RunNow";

    /// <summary>Bool: a civilian near the player walks its path.</summary>
    public const string CivilianWalk = "walk";

    /// <summary>Trigger: a passenger runs to the car's door and gets in.</summary>
    public const string RunToCar = "RunToCar";

    /// <summary>Trigger: a passenger climbs out of the car.</summary>
    public const string ExitCar = "ExitCar";
}
