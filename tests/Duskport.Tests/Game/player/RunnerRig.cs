using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.UI;

namespace Duskport.Tests.Game.Player;

/// <summary>A runner on its layer: kinematic body, capsule, the "Player" trigger, a health bar and a map marker.</summary>
internal static class RunnerRig
{
    public static SpookyRunner Runner(Vector3 at, float health, string name = "Runner")
    {
        var o = new SceneObject(name) { Layer = GameLayers.Runners };
        o.Transform.Position = at;
        o.AddComponent<AnimationController>();
        RigidBody body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.FreezeRotation = true;
        CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        SphereCollider notice = o.AddComponent<SphereCollider>();
        notice.IsTrigger = true;
        notice.Radius = 8f;
        o.AddComponent<MinimapMarker>();
        var canvas = new SceneObject("Health bar", o.Transform);
        UISlider slider = canvas.AddComponent<UISlider>();
        slider.MinValue = 0f;
        slider.MaxValue = health;
        slider.Value = health;
        SpookyRunner runner = o.AddComponent<SpookyRunner>();
        runner.enemyHealth = health;
        runner.mainCanvas = canvas;
        runner.healthSlider = slider;
        return runner;
    }
}
