using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.Chapters;
using Duskport.Game.Scenes.City;
using Duskport.Game.Scenes.Hud;
using Duskport.Game.Scenes.Story;
using Duskport.Game.Shared;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes;

/// <summary>
/// Builds the game scene ("GamePlay" and "GamePlay Duzoredu"): the district, the game manager with
/// its UI manager and music, the HUD and screens, the player characters and their camera, the
/// enemies' waypoints, the ten chapters and the opening story, all wired together.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The walking loops whose points the robots patrol: the harbour market down to the quay.</summary>
    public static readonly string[] PatrolLoops = ["Block C1", "Harbour walk", "Docks quay"];

    /// <summary>How far below the sea bed a body counts as fallen out of the world.</summary>
    public const float SafetyNetDepth = 5f;

    public static void Build(SceneBuildContext context)
    {
        IgnoreUnseenPairs();
        District district;
        using (context.Section("district"))
        {
            district = DistrictBuilder.Build(context);
        }

        DistrictNavigation navigation = context.Create("Navigation").AddComponent<DistrictNavigation>();
        navigation.DistrictSeed = DistrictStyle.Duskport.Seed;
        navigation.WarmUpFrom = district.PlayerSpawn.Position;
        navigation.WarmUpTo = district.PlazaCentre + new Vector3(0f, 0f, -7.5f);
        GameControl control = context.Create("Control bridge").AddComponent<GameControl>();
        control.controlMode = ControlMode.touch;
        PlayerCamera camera = MakePlayerCamera(context);

        SceneObject managerObject = context.Create("GameManager");
        UIManager ui = managerObject.AddComponent<UIManager>();
        GameManager game = managerObject.AddComponent<GameManager>();
        ui.myAudio = managerObject.AddComponent<AudioSource>();
        ui.clickSound = SoundBank.Click;
        ui.gameWinSFX = SoundBank.Win;
        ui.gameLoseSFX = SoundBank.Lose;
        ui.gameplayCool_SFX = Music("Music: cool", managerObject, SoundBank.Cool);
        ui.gameplayFlirty_SFX = Music("Music: flirty", managerObject, SoundBank.Flirty);
        ui.gameplayInAction_SFX = Music("Music: in action", managerObject, SoundBank.InAction);

        HudParts hud;
        using (context.Section("hud"))
        {
            hud = HudBuilder.Build(context, ui);
        }

        control.getInVehicle = hud.GetInButton;
        TrafficSpawner streets;
        using (context.Section("street life"))
        {
            streets = StreetLife.Build(context, district);
        }

        Traffic(context, streets.GetComponent<TrafficManager>()!, camera, control);
        EnemyTemplates templates;
        using (context.Section("enemy templates"))
        {
            templates = EnemyTemplates.Build();
        }


        // A passer-by who falls leaves a bundle of notes, as a gunman does.
        if (streets.Cast is StreetCast cast && cast.PedestrianTemplate != null)
        {
            cast.PedestrianTemplate.AddComponent<CashDrop>().cashTemplate = templates.Cash;
        }

        SceneObject players = context.Create("Players");
        SceneObject[] characters;
        using (context.Section("players"))
        {
            characters = PlayerBuilder.Build(players.Transform, district, camera, hud.ShootingControls, templates);
        }

        for (int i = 0; i < characters.Length; i++)
        {
            Driver(characters[i], control, hud.GetInButton);
        }

        // Gunmen aim at the character this visit brings into play, and that character's showroom
        // vehicle waits by the start.
        int selected = Math.Clamp(ProgressKeys.GetInt(ProgressKeys.PlayerSelected), 0, characters.Length - 1);
        using (context.Section("parked vehicles"))
        {
            ParkedVehicles.Build(context, district, selected);
        }


        // Until the story hands the character over, the camera waits just where it will follow it from.
        Transform first = characters[selected].Transform;
        camera.WaitBehind(first.Position, first.EulerAngles.Y);
        Transform aim = characters[selected].GetComponent<PlayerController>()!.targetHitPoint!;

        SceneObject chapters = context.Create("Chapters");
        using (context.Section("chapters"))
        {
            ChapterLoader.Build(new ChapterKit(chapters.Transform, templates, aim, district), ChapterTable.Chapters);
        }


        game.enemyWayPoints = WayPoints(context, district);
        game.mainPlayerCam = camera;
        game.mainCanvas = hud.Canvas;
        game.healthSlider = hud.HealthSlider;
        game.gameUiController = hud.GameUi;
        game.miniMapCanvas = hud.Minimap;
        game.mainLevels = chapters.Transform;
        game.mainPlayers = players.Transform;
        using (context.Section("story"))
        {
            game.storyAnimScenes = StoryBuilder.Build(context, ui, district);
        }

        game.objTextBox = hud.ObjectiveText;
        AddSafetyNet(context, district);
    }

    /// <summary>Anything that falls out of the world is put back on the nearest lane.</summary>
    private static void AddSafetyNet(SceneBuildContext context, District district)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < district.TrafficLoops.Count; i++)
        {
            points.AddRange(district.TrafficLoops[i].Points);
        }

        SafetyNet net = context.Create("Safety net").AddComponent<SafetyNet>();
        net.streetPoints = [.. points];
        net.floorHeight = district.Bounds.Min.Y - SafetyNetDepth;
    }

    /// <summary>
    /// Layer pairs that no rule of the game reacts to: a robot's notice sphere looks for the player,
    /// never for another robot or gunman or a cash pick-up, and robots walk on the grid, not on each other.
    /// Skipping them keeps the physics of a crowd linear.
    /// </summary>
    private static void IgnoreUnseenPairs()
    {
        Physics.IgnoreLayerCollision(GameLayers.Robots, GameLayers.Robots);
        Physics.IgnoreLayerCollision(GameLayers.Robots, GameLayers.Cash);
    }

    private static PlayerCamera MakePlayerCamera(SceneBuildContext context)
    {
        SceneObject o = context.Create("Player camera");
        o.Tag = GameTags.MainCamera;
        Camera cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 700f;
        PlayerCamera follow = o.AddComponent<PlayerCamera>();
        PlayerInputAxes.Bind(follow);
        return follow;
    }

    /// <summary>Hands the traffic manager the player camera, the vehicle camera and the bridge's requests.</summary>
    private static void Traffic(SceneBuildContext context, TrafficManager traffic, PlayerCamera playerCamera, GameControl control)
    {
        SceneObject o = context.Create("Vehicle camera");
        Camera cam = o.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.FarClip = 700f;
        cam.Enabled = false;
        VehicleCamera chase = o.AddComponent<VehicleCamera>();
        chase.lineOfSightMask = GameLayers.Mask(GameLayers.Default) | GameLayers.Mask(GameLayers.Dirt) | GameLayers.Mask(GameLayers.Wood)
            | GameLayers.Mask(GameLayers.Metal) | GameLayers.Mask(GameLayers.Concrete);
        control.vehicleCamera = chase;

        traffic.PlayerCamera = playerCamera.GetComponent<Camera>();
        traffic.VehicleCamera = cam;
        traffic.Requests = control;
    }

    /// <summary>What lets a character take vehicles: the drive-vehicle component and its blip on the big map.</summary>
    private static void Driver(SceneObject character, GameControl control, SceneObject getIn)
    {
        DriveVehicle drive = character.AddComponent<DriveVehicle>();
        drive.HandleTag = GameTags.HandleTrigger;
        drive.GetInButton = getIn;
        drive.Events = control;
        drive.ExitMask = Physics.DefaultRaycastLayers & ~GameLayers.Mask(GameLayers.IgnoreRaycast);
        MinimapMarker blip = character.AddComponent<MinimapMarker>();
        blip.Kind = MinimapMarkerKind.Player;
        blip.Color = Color.White;
    }

    private static SceneObject Music(string name, SceneObject parent, AudioClip clip)
    {
        var music = new SceneObject(name, parent.Transform);
        AudioSource source = music.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnEnable = true;
        source.Category = AudioCategory.Music;
        source.Volume = 0.75f;

        // Silent until the game manager picks the music for the moment.
        music.SetActive(false);
        return music;
    }

    private static Transform WayPoints(SceneBuildContext context, District district)
    {
        SceneObject points = context.Create("Enemy waypoints");
        for (int i = 0; i < PatrolLoops.Length; i++)
        {
            WaypointLoop? loop = district.FindLoop(PatrolLoops[i]);
            if (loop is null)
            {
                continue;
            }

            for (int k = 0; k < loop.Points.Count; k++)
            {
                var point = new SceneObject(loop.Name + " " + (k + 1), points.Transform);
                point.Transform.Position = loop.Points[k];
            }
        }

        return points.Transform;
    }
}
