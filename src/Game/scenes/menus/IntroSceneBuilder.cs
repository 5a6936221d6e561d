/*
 * Assembles the title scene: the district is built first, because the camera viewpoints are worked
 * out from its plaza, sea edge and player spawn. CameraShots then flies the camera, while
 * StartNextScene and SceneSkip sit on a separate object and both lead to the main selection scene,
 * one after a delay and the other from the Skip button. The flight and the delay keep separate
 * clocks, tied together only by ShotSeconds and ShotCount.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes.City;
using Duskport.Game.Scenes.Hud;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Render;
using Duskport.Platform.UI;
using static Duskport.Game.Scenes.Hud.UiKit;

namespace Duskport.Game.Scenes.Menus;

/// <summary>
/// Build index 1: a short title sequence, three camera shots over the harbour district (the quay
/// from over the water, down onto the plaza, along the street from the start), then the main menu.
/// </summary>
public static class IntroSceneBuilder
{
    public const float ShotSeconds = 2.6f;
    public const int ShotCount = 3;

    public static void Build(SceneBuildContext context)
    {
        District district = DistrictBuilder.Build(context);
        Vector3 plaza = district.PlazaCentre;
        Vector3 seaA = district.SeaEdgeStart;
        Vector3 seaB = district.SeaEdgeEnd;
        Vector3 seaward = seaB - seaA;
        // Level unit vector from the plaza out over the water: the midpoint of the sea edge minus
        // the plaza centre, both at height 0. The two must not coincide, or there is no direction
        // to normalise.
        Vector3 outward = Vector3.Normalize(new Vector3(seaA.X + seaB.X, 0f, seaA.Z + seaB.Z) * 0.5f - new Vector3(plaza.X, 0f, plaza.Z));
        Vector3 spawn = district.PlayerSpawn.Position;
        Vector3 facing = district.PlayerSpawn.Facing;

        SceneObject cameraObject = context.Create("Intro camera");
        cameraObject.Tag = GameTags.MainCamera;
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 900f;
        CameraShots shots = cameraObject.AddComponent<CameraShots>();
        shots.ShotSeconds = ShotSeconds;
        Vector3 up = new(0f, 1f, 0f);
        // The four arrays run in parallel, one index per shot, and CameraShots plays only as many
        // as the shortest holds. The last shot closes in from 10 units behind the spawn to 4.
        shots.From = [seaA + (outward * 60f) + (up * 40f), plaza + new Vector3(-40f, 70f, -40f), spawn - (facing * 10f) + (up * 3f)];
        shots.To = [seaA + (seaward * 0.8f) + (outward * 45f) + (up * 28f), plaza + new Vector3(-18f, 24f, -18f), spawn - (facing * 4f) + (up * 2f)];
        shots.LookFrom = [seaA + (seaward * 0.3f), plaza, spawn + (facing * 20f) + (up * 1.5f)];
        shots.LookTo = [seaA + (seaward * 0.7f), plaza + new Vector3(0f, 2f, 0f), spawn + (facing * 30f) + (up * 2f)];

        SceneObject flow = context.Create("Intro");
        StartNextScene next = flow.AddComponent<StartNextScene>();
        next.mNextScene = GameBuildList.MainSelectionIndex;
        // 2.6 s times 3 shots gives 7.8 s, the moment the last move ends. ShotCount must follow
        // the array lengths, or the scene changes early or lingers on the final view.
        next.mPlaySceneInSeconds = ShotSeconds * ShotCount;
        SceneSkip skip = flow.AddComponent<SceneSkip>();
        skip.NextScene = GameBuildList.MainSelectionIndex;

        SceneObject canvas = MenuKit.Canvas(context, "Intro titles", navigable: false);
        Panel("Letterbox top", canvas.Transform, TopCentre, Vector2.Zero, new Vector2(1280f, 70f), Color.Black, 0f, new Vector2(0.5f, 0f));
        Panel("Letterbox bottom", canvas.Transform, BottomCentre, Vector2.Zero, new Vector2(1280f, 70f), Color.Black, 0f, new Vector2(0.5f, 1f));
        MenuKit.Title(canvas.Transform, Centre, new Vector2(0f, -40f), 86f);
        Label("Tagline", canvas.Transform, Centre, new Vector2(0f, 40f), new Vector2(900f, 40f), "A harbour city after dark", 26f, HudPalette.Text);
        TextButton("Skip", canvas.Transform, BottomRight, new Vector2(-100f, -35f), new Vector2(150f, 46f), "Skip", false, skip.Skip, Key.Enter);
    }
}
