using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.City;
using Duskport.Game.Scenes.Hud;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Render;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Story;

/// <summary>
/// Builds the opening story: two scenes of camera shots framed on the district's places, over the
/// harbour and the plaza, where the first robots come down, and after them the story's own overlay (letterbox, typed caption, skip
/// button), which sits last so the story sequence never switches it and it shows with the story.
/// </summary>
internal static class StoryBuilder
{
    public static Transform Build(SceneBuildContext context, UIManager ui, District district)
    {
        SceneObject story = context.Create("Story");

        // The harbour first, from the water past the end of the pier and along the quay to the crane.
        Vector3 pier = district.Place("Pier end").Position;
        Vector3 crane = district.Place("Docks crane").Position;
        Vector3 gate = district.Place("Docks gate").Position;
        Vector3 craneTop = crane + new Vector3(0f, 6f, -2f);
        SceneObject harbour = StoryScene(story, "Story: the harbour", "Duskport. A harbour that never sleeps, and never quite stays honest...");
        SceneObject docks = Shot(harbour, "Shot: harbour from the water", pier + new Vector3(19.5f, 8.9f, -11.5f), pier + new Vector3(7.5f, 7.4f, -3.5f), craneTop, 3f);
        SceneObject quay = Shot(harbour, "Shot: along the quay", gate + new Vector3(-22f, 2.2f, -3.5f), gate + new Vector3(-12f, 2.6f, -2.5f), craneTop + new Vector3(0f, -2.5f, -1f), 2.5f);
        Shots(harbour, [docks, quay], [3f, 2.5f]);

        // Then the plaza, and the first canopies coming down over its drop zone.
        Vector3 plazaCentre = district.PlazaCentre;
        Vector3 landing = district.Place("Plaza").Position;
        SceneObject arrival = StoryScene(story, "Story: the machines", "...until tonight, when Kessler's machines started falling out of the sky.");
        SceneObject plaza = Shot(arrival, "Shot: the plaza", plazaCentre + new Vector3(-7f, 7.8f, -25f), plazaCentre + new Vector3(-3f, 6.3f, -21f), plazaCentre + new Vector3(0f, 2.3f, 0f), 2.5f);
        SceneObject drop = Shot(arrival, "Shot: the drop", plazaCentre + new Vector3(11f, 2.4f, -13f), plazaCentre + new Vector3(9f, 2.7f, -10f), landing + new Vector3(-1f, 15f, 0f), 3f);
        Falling(drop, landing + new Vector3(-2f, 20f, 0f), 7f);
        Falling(drop, landing + new Vector3(3.5f, 23f, 3f), 7f);
        Falling(drop, landing + new Vector3(-6f, 25f, -4f), 7.5f);
        Shots(arrival, [plaza, drop], [2.5f, 3f]);

        Overlay(story, ui);
        story.SetActive(false);
        return story.Transform;
    }

    private static SceneObject StoryScene(SceneObject story, string name, string caption)
    {
        var scene = new SceneObject(name, story.Transform);
        scene.AddComponent<StoryCaption>().Caption = caption;
        scene.SetActive(false);
        return scene;
    }

    private static void Shots(SceneObject scene, SceneObject[] shots, float[] seconds)
    {
        AnimScenes record = scene.AddComponent<AnimScenes>();
        record.cameraScenes = shots;
        record.camSwitchTime = seconds;
    }

    private static SceneObject Shot(SceneObject scene, string name, Vector3 from, Vector3 to, Vector3 lookAt, float seconds)
    {
        var shot = new SceneObject(name, scene.Transform);
        Camera cam = shot.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        cam.FarClip = 700f;
        cam.Depth = 1f;
        ShotMotion move = shot.AddComponent<ShotMotion>();
        move.From = from;
        move.To = to;
        move.Duration = seconds;
        move.LookAtTarget = true;
        move.LookAt = lookAt;
        shot.Transform.Position = from;
        shot.Transform.LookAt(lookAt);
        shot.SetActive(false);
        return shot;
    }

    // A robot under its canopy, for the shot only: no body, no behaviour but the drift down.
    private static void Falling(SceneObject shot, Vector3 from, float drop)
    {
        var robot = new SceneObject("Falling robot", shot.Transform);
        FigureMarker f = robot.AddComponent<FigureMarker>();
        f.Kind = FigureKind.Robot;
        f.PrimaryColor = EnemyLooks.RobotPlate;
        f.SecondaryColor = EnemyLooks.RobotJoint;
        f.Height = 1.95f;
        f.Stance = FigureStance.Parachute;
        ShotMotion move = robot.AddComponent<ShotMotion>();
        move.From = from;
        move.To = from - new Vector3(0f, drop, 0f);
        move.Duration = 3f;
        robot.Transform.Position = from;
        robot.Transform.Rotation = Rotations.Euler(0f, 200f, 0f);
    }

    private static void Overlay(SceneObject story, UIManager ui)
    {
        var overlay = new SceneObject("Story overlay", story.Transform);
        overlay.AddComponent<Canvas>().SortOrder = 10;
        Bar(overlay.Transform, "Top bar", top: true, 84f);
        SceneObject bottom = Bar(overlay.Transform, "Bottom bar", top: false, 116f);

        UIText caption = UiKit.Label("Caption", bottom.Transform, UiKit.Centre, new Vector2(-60f, 0f), new Vector2(960f, 80f), string.Empty, 25f, HudPalette.Text);
        AudioSource typing = caption.Owner.AddComponent<AudioSource>();
        typing.Clip = SoundBank.Typing;
        typing.Volume = 0.5f;
        ui.storyTxtBox = caption;

        UIButton skip = UiKit.TextButton("Skip story", bottom.Transform, new Vector2(1f, 0.5f), new Vector2(-96f, 0f), new Vector2(140f, 50f), "SKIP", false, ui.SkipStory, Key.Enter);
        ui.skipStoryButton = skip.Owner;

        // While the story plays the pointer is free to click the skip button.
        skip.GetComponent<UIRect>()!.FreesPointer = true;
    }

    private static SceneObject Bar(Transform parent, string name, bool top, float height)
    {
        var bar = new SceneObject(name, parent);
        UIRect r = bar.AddComponent<UIRect>();
        r.AnchorMin = new Vector2(0f, top ? 0f : 1f);
        r.AnchorMax = new Vector2(1f, top ? 0f : 1f);
        r.Pivot = new Vector2(0.5f, top ? 0f : 1f);
        r.Size = new Vector2(0f, height);
        UiKit.Image(bar, Color.Black);
        return bar;
    }
}
