using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.City;
using Duskport.Game.Shared;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Chapters;

/// <summary>
/// Puts chapters together at the district's named places: the chapter object with its record,
/// objectives (whose children are their targets), robots copied from the templates, guarding gunmen,
/// passengers, runners and the mission call's voice lines. Gunmen belong to the chapter, not to an
/// objective, so they never hold an objective open.
/// </summary>
internal sealed class ChapterKit
{
    private static readonly Color ObjectiveColor = Color.FromHex(0xFFC23A);

    private readonly Transform _levels;
    private readonly EnemyTemplates _templates;
    private readonly Transform _playerAim;

    private Vector3[]? _streetPoints;

    public ChapterKit(Transform levels, EnemyTemplates templates, Transform playerAim, District district)
    {
        _levels = levels;
        _templates = templates;
        _playerAim = playerAim;
        District = district;
    }

    /// <summary>Radius of the trigger of a pick-up, drop-off or safe point.</summary>
    public const float PointRadius = 2f;

    /// <summary>A passenger point on the road reaches over both lanes, whichever way the car comes.</summary>
    public const float KerbsideRadius = 4f;

    /// <summary>The light column over a point to reach: width and height in metres, and how see-through it is.</summary>
    public const float BeaconWidth = 1.2f;

    public const float BeaconHeight = 14f;

    public const float BeaconAlpha = 0.35f;

    public District District { get; }

    /// <summary>A chapter object with its record, inactive until its mission call ends; it comes after the chapters made before it.</summary>
    public LevelStats Chapter(string title, int cashReward)
    {
        var chapter = new SceneObject("Chapter " + (_levels.ChildCount + 1) + ": " + title, _levels);
        LevelStats stats = chapter.AddComponent<LevelStats>();
        stats.cashReward = cashReward;
        chapter.SetActive(false);
        return stats;
    }

    /// <summary>An objective at a place, shown on the map while it is in play.</summary>
    public SceneObject Objective(LevelStats chapter, string name, Vector3 centre, string instruction)
    {
        var objective = new SceneObject(name, chapter.Transform);
        objective.Transform.Position = centre;
        MinimapMarker marker = objective.AddComponent<MinimapMarker>();
        marker.Kind = MinimapMarkerKind.Objective;
        marker.Color = ObjectiveColor;
        marker.Size = 14f;
        AddObjective(chapter, objective, instruction);
        return objective;
    }

    // The next objective of the chapter, inactive until it comes into play, with its instruction.
    private static void AddObjective(LevelStats chapter, SceneObject objective, string instruction)
    {
        objective.SetActive(false);
        chapter.mainObjectives = [.. chapter.mainObjectives, objective];
        chapter.objectiveInstructions = [.. chapter.objectiveInstructions, instruction];
    }

    /// <summary>A robot that walks the enemy waypoints until it sees the player, then hunts them.</summary>
    public EnemyRobotShooter Patrol(SceneObject objective, Vector3 at, float health, float bulletRate)
        => Robot(_templates.Robot, objective, at, Vector3.UnitZ, health, bulletRate, walker: true);

    /// <summary>A robot that holds its ground and fires at the player once they come close.</summary>
    public EnemyRobotShooter Guard(SceneObject objective, Vector3 at, Vector3 facing, float health, float bulletRate, bool heavy = false)
    {
        EnemyRobotShooter robot = Robot(heavy ? _templates.HeavyRobot : _templates.Robot, objective, at, facing, health, bulletRate, walker: false);

        // A guard shoots from further off, since it never closes in.
        NavigationAgent? agent = robot.GetComponent<NavigationAgent>();
        if (agent != null)
        {
            agent.StoppingDistance = 12f;
        }

        return robot;
    }

    /// <summary>A robot parachuting down from <paramref name="height"/> metres above <paramref name="landing"/>.</summary>
    public EnemyRobotShooter Drop(SceneObject objective, Vector3 landing, float height, float health, float bulletRate)
        => Robot(_templates.ParachuteRobot, objective, landing + new Vector3(0f, height, 0f), Vector3.UnitZ, health, bulletRate, walker: true);

    /// <summary>A point the player reaches (a package to pick up or drop, a safe place): a trigger tagged for its kind, on the map.</summary>
    public SceneObject Point(SceneObject objective, string tag, Spot spot, float radius = PointRadius)
    {
        var point = new SceneObject(tag, objective.Transform) { Tag = tag };
        point.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        SphereCollider trigger = point.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = radius;
        trigger.Center = new Vector3(0f, 1f, 0f);
        MinimapMarker marker = point.AddComponent<MinimapMarker>();
        marker.Kind = MinimapMarkerKind.Objective;
        marker.Color = ObjectiveColor;
        marker.Size = 12f;

        // A column of light over the point, seen down the street and over the roofs of cars, so a
        // player finds the spot without the map; it goes with the point when the objective closes.
        ShapeRenderer beacon = point.AddComponent<ShapeRenderer>();
        beacon.Shape = ShapeKind.Cylinder;
        beacon.Size = new Vector3(BeaconWidth, BeaconHeight, BeaconWidth);
        beacon.Offset = new Vector3(0f, BeaconHeight * 0.5f, 0f);
        beacon.Color = ObjectiveColor.WithAlpha(BeaconAlpha);
        beacon.Unlit = true;
        return point;
    }

    /// <summary>
    /// A passenger waiting on the sidewalk at a place, and the pick-up point on the lane beside it that
    /// the car is stopped on; the passenger is the point's first child, as the pick-up looks for it.
    /// </summary>
    public SceneObject PassengerPickUp(SceneObject objective, Spot spot, SceneObject passengerTemplate)
    {
        SceneObject point = KerbsidePoint(objective, GameTags.PickPassenger, spot);
        EngineObject.Instantiate(passengerTemplate, spot.Position, Rotations.LookRotation(point.Transform.Position - spot.Position), point.Transform);
        return point;
    }

    /// <summary>The drop-off point on the lane beside a place.</summary>
    public SceneObject PassengerDrop(SceneObject objective, Spot spot) => KerbsidePoint(objective, GameTags.DropPassenger, spot);

    // A point on the near lane of the street the place faces, right in front of it, turned the way
    // traffic drives there (on the right, so the kerb and the passenger door are on the car's right).
    // It is where the passenger stands and the map marks the place, whether or not traffic runs on
    // that street: a car pulled up beside the passenger is always on it.
    private SceneObject KerbsidePoint(SceneObject objective, string tag, Spot spot)
    {
        bool crossesZ = MathF.Abs(spot.Facing.Z) >= MathF.Abs(spot.Facing.X);
        float sign = (crossesZ ? spot.Facing.Z : spot.Facing.X) < 0f ? -1f : 1f;
        float here = crossesZ ? spot.Position.Z : spot.Position.X;
        float[] lines = crossesZ ? DistrictLayout.StreetZ : DistrictLayout.AvenueX;
        float centre = float.NaN;
        float nearest = float.MaxValue;
        for (int i = 0; i < lines.Length; i++)
        {
            float ahead = (lines[i] - here) * sign;
            if (ahead > 0f && ahead < nearest)
            {
                nearest = ahead;
                centre = lines[i];
            }
        }

        if (float.IsNaN(centre))
        {
            return Point(objective, tag, spot, KerbsideRadius);
        }

        float lane = centre - (sign * DistrictLayout.LaneOffset);
        Vector3 at = crossesZ ? new Vector3(spot.Position.X, 0f, lane) : new Vector3(lane, 0f, spot.Position.Z);
        Vector3 across = crossesZ ? new Vector3(0f, 0f, sign) : new Vector3(sign, 0f, 0f);
        var along = new Vector3(across.Z, 0f, -across.X);
        return Point(objective, tag, new Spot(tag, at, along), KerbsideRadius);
    }

    /// <summary>A runner waiting at a place; it bolts along the sidewalks when the player comes near.</summary>
    public SpookyRunner Runner(SceneObject objective, Spot spot, float health)
    {
        SceneObject copy = EngineObject.Instantiate(_templates.Runner, spot.Position, spot.Rotation, objective.Transform);
        SpookyRunner runner = copy.GetComponent<SpookyRunner>()!;
        RunnerTemplate.SetHealth(runner, runner.healthSlider, health);
        RunnerFlight? flight = copy.GetComponent<RunnerFlight>();
        if (flight != null)
        {
            flight.fleePoints = StreetPoints();
        }

        return runner;
    }

    /// <summary>
    /// An objective that is a runner: the runner's own object carries the objective's name, is shown on
    /// the map, and completes the objective when it falls.
    /// </summary>
    public SpookyRunner RunnerObjective(LevelStats chapter, string name, Spot spot, string instruction, float health)
    {
        SpookyRunner runner = Runner(chapter.Owner, spot, health);
        SceneObject objective = runner.Owner;
        objective.Name = name;
        AddObjective(chapter, objective, instruction);
        return runner;
    }

    /// <summary>Every point of the district's walking loops: where a runner may flee to.</summary>
    private Vector3[] StreetPoints()
    {
        if (_streetPoints is null)
        {
            var all = new List<Vector3>();
            for (int i = 0; i < District.WaypointLoops.Count; i++)
            {
                all.AddRange(District.WaypointLoops[i].Points);
            }

            _streetPoints = [.. all];
        }

        return _streetPoints;
    }

    /// <summary>A gunman at a guard post behind cover, aiming at the player's character; he drops cash when he falls.</summary>
    public EnemyFireGrounded1 Gunman(LevelStats chapter, CoverPost post, float health, float fireRate, int damage, float range, bool dropsCash = true)
    {
        SceneObject copy = EngineObject.Instantiate(_templates.Gunman, post.Position, post.Rotation, chapter.Transform);
        if (dropsCash)
        {
            copy.AddComponent<CashDrop>().cashTemplate = _templates.Cash;
        }

        EnemyFireGrounded1 gunman = copy.GetComponent<EnemyFireGrounded1>()!;
        gunman.target = _playerAim;
        gunman.fireRate = fireRate;
        gunman.fireRateSound = fireRate;
        gunman.damageValue = damage;

        // The range is compared with the squared distance.
        gunman.maxRange = range * range;
        EnemyTemplates.SetGunmanHealth(gunman, health);
        return gunman;
    }

    /// <summary>The mission call: each line in its speaker's voice, as long as its subtitle takes to say plus its pause.</summary>
    public static void Call(LevelStats chapter, int index, VoiceLine[] lines)
    {
        var voice = new AudioClip[lines.Length];
        var subtitles = new string[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            subtitles[i] = lines[i].Subtitle;
            voice[i] = CallLine(index, i, lines[i]);
        }

        chapter.voiceOver = voice;
        chapter.subtitles = subtitles;
    }

    /// <summary>Renders the voice of every chapter's call now (on the caller's thread), the clips <see cref="Call"/> hands out.</summary>
    public static void PrepareCalls(IReadOnlyList<ChapterPlan> chapters)
    {
        for (int index = 0; index < chapters.Count; index++)
        {
            VoiceLine[] lines = chapters[index].Call;
            for (int i = 0; i < lines.Length; i++)
            {
                CallLine(index, i, lines[i]).Render();
            }
        }
    }

    private static AudioClip CallLine(int index, int line, VoiceLine l) =>
        SoundBank.Voice("Chapter " + (index + 1) + " call line " + (line + 1), l.Subtitle, l.Speaker.Pitch, l.Pause);

    /// <summary>The first guard post of an area (in the order the district lists them).</summary>
    public CoverPost Post(string area, int nth = 0)
    {
        int seen = 0;
        for (int i = 0; i < District.EnemyPosts.Count; i++)
        {
            if (District.EnemyPosts[i].Area == area && seen++ == nth)
            {
                return District.EnemyPosts[i];
            }
        }

        throw new ArgumentException("The district has no post " + nth + " in " + area, nameof(area));
    }

    /// <summary>A named place of the district (a mission spot or a drop zone's centre).</summary>
    public Spot Place(string name) => District.Place(name);

    private static EnemyRobotShooter Robot(SceneObject template, SceneObject objective, Vector3 at, Vector3 facing, float health, float bulletRate, bool walker)
    {
        SceneObject copy = EngineObject.Instantiate(template, at, Rotations.LookRotation(facing), objective.Transform);
        EnemyRobotShooter shooter = copy.GetComponent<EnemyRobotShooter>()!;
        shooter.isWalker = walker;
        shooter.bulletRate = bulletRate;

        EnemyTemplates.SetRobotHealth(copy, health);
        return shooter;
    }
}
