using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Chapters;

/// <summary>A robot's health and the seconds between its bolts (more is gentler).</summary>
internal sealed record RobotTuning(float Health, float BulletRate);

/// <summary>A gunman's health, seconds between shots, damage per hit and range in metres.</summary>
internal sealed record GunmanTuning(float Health, float FireRate, int Damage, float Range);

/// <summary>A runner's health.</summary>
internal sealed record RunnerTuning(float Health);

/// <summary>How a passenger looks.</summary>
internal sealed record PassengerLook(string Name, Color Top, Color Bottom, Color Skin, Color Hair, float Height);

/// <summary>
/// The enemies and people of the chapters, from the gentlest to the hardest. The chapters pick from
/// these by name, so a fight is tuned in one place and grows harder along the story.
/// </summary>
internal static class Tuning
{
    /// <summary>The first robots a player meets: five hits, and a slow bolt every few seconds, so there is time to learn to aim.</summary>
    public static readonly RobotTuning RookieRobot = new(25f, 4.8f);

    public static readonly RobotTuning ScoutRobot = new(35f, 2.2f);

    public static readonly RobotTuning SoldierRobot = new(45f, 1.5f);

    public static readonly RobotTuning DocksRobot = new(60f, 1f);

    public static readonly RobotTuning VeteranRobot = new(70f, 1f);

    public static readonly RobotTuning HeavyRobot = new(90f, 1.1f);

    public static readonly RobotTuning EliteRobot = new(80f, 0.9f);

    /// <summary>Kessler's last machines.</summary>
    public static readonly RobotTuning BossHeavy = new(120f, 0.9f);

    /// <summary>Shoots seldom and softly.</summary>
    public static readonly GunmanTuning RookieGunman = new(30f, 2.2f, 2, 20f);

    public static readonly GunmanTuning Lookout = new(40f, 1.2f, 3, 22f);

    public static readonly GunmanTuning DocksGunman = new(50f, 0.75f, 3, 24f);

    public static readonly GunmanTuning Veteran = new(60f, 0.7f, 4, 24f);

    public static readonly GunmanTuning Marksman = new(70f, 0.6f, 4, 26f);

    /// <summary>Two or three hits bring him down: a chase is about catching up.</summary>
    public static readonly RunnerTuning Informant = new(40f);

    public static readonly RunnerTuning Courier = new(60f);

    public static readonly PassengerLook Lena = new("Lena", Color.FromHex(0xC0463C), Color.FromHex(0x2D3340), Color.FromHex(0xB98563), Color.FromHex(0x3A2316), 1.7f);

    public static readonly PassengerLook Ines = new("Ines", Color.FromHex(0xE8E2D0), Color.FromHex(0x46506A), Color.FromHex(0x8C5A3C), Color.FromHex(0x121010), 1.66f);
}
