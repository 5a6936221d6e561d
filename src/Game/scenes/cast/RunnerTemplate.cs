using Duskport.Game.Actors;
using Duskport.Game.Scenes.Hud;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// The runner: a courier in a pale hoodie on the runners' layer, with a wide trigger that notices the
/// player, a health bar over its head, its flight along the streets and a mark on the map.
/// </summary>
internal static class RunnerTemplate
{
    /// <summary>How close the player gets before the runner bolts.</summary>
    public const float NoticeRadius = 12f;

    /// <summary>A little slower than the player's run, so a chase on foot can be won.</summary>
    public const float FleeSpeed = 4.3f;

    public const float Health = 60f;

    public static SceneObject Make()
    {
        SceneObject runner = SceneObject.CreateTemplate("Runner");
        runner.Layer = GameLayers.Runners;
        AnimationController anim = PersonParts.KinematicBody(runner, 1.2f, 0.35f, 1.8f, out RigidBody body);
        body.Mass = 70f;
        SphereCollider notice = runner.AddComponent<SphereCollider>();
        notice.IsTrigger = true;
        notice.Radius = NoticeRadius;
        NavigationAgent agent = runner.AddComponent<NavigationAgent>();
        agent.Speed = FleeSpeed;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.4f;
        runner.AddComponent<RunnerFlight>();

        FigureMarker figure = PersonParts.Figure(
            runner, Color.FromHex(0xD9D4C7), Color.FromHex(0x3B4A5E), Color.FromHex(0xD7A07A), Color.FromHex(0x1C1410), 1.76f);
        FigurePoses.DeclareRunner(anim);
        figure.BindPose(FigurePoses.Runner, anim);

        UISlider slider = EnemyTemplates.HealthBar(runner.Transform, 2.15f, 0.8f, HudPalette.Danger);
        SpookyRunner spooky = runner.AddComponent<SpookyRunner>();
        SetHealth(spooky, slider, Health);
        spooky.mainCanvas = slider.Owner;
        EnemyTemplates.Marker(runner);
        return runner;
    }

    /// <summary>Sets a runner copy's health and its bar together.</summary>
    public static void SetHealth(SpookyRunner runner, UISlider? slider, float health)
    {
        runner.enemyHealth = health;
        runner.healthSlider = slider;
        if (slider != null)
        {
            slider.MaxValue = health;
            slider.Value = health;
        }
    }
}
