/*
 * Follows one cash bundle from a gunman's fall to the moment the character walks into it and gains
 * 50. The bundle has to survive a wait of 3.5 seconds in between, and be gone afterwards.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Tests.Game.Player;

namespace Duskport.Tests.Game.Scenes;

public sealed class CashDropTests
{
    [Fact]
    public void FallenGunman_LeavesOneTurningBundle_ThatTheCharacterPicksUpForFifty()
    {
        using var sim = new Simulation();
        var templates = EnemyTemplates.Build();
        DetectorRig rig = DetectorRig.Build(sim);
        SceneObject gunman = EngineObject.Instantiate(templates.Gunman, new Vector3(0f, 0f, 12f), Quaternion.Identity);
        gunman.AddComponent<CashDrop>().cashTemplate = templates.Cash;
        // Health of 10 is below the 20 dealt, so a single hit is enough.
        EnemyTemplates.SetGunmanHealth(gunman.GetComponent<EnemyFireGrounded1>()!, 10f);
        sim.Step(2);

        Assert.True(Damage.Deal(gunman.GetComponent<Collider>()!, DamageClass.Robot, 20f));
        sim.Step(2);
        var bundles = new List<CashSpin>();
        EngineObject.FindObjectsOfType(bundles);
        CashSpin bundle = Assert.Single(bundles);
        // The spinning part is a child; its parent carries the layer and is the object destroyed
        // on pick-up.
        SceneObject cash = bundle.Transform.Parent!.Owner;
        Assert.Equal(GameLayers.Cash, cash.Layer);
        Assert.True(Vector3.Distance(cash.Transform.Position, new Vector3(0f, 0f, 12f)) < 0.5f);

        // It turns as it waits.
        Quaternion before = bundle.Transform.LocalRotation;
        sim.RunFor(0.5f);
        Assert.True(Rotations.Angle(before, bundle.Transform.LocalRotation) > 10f);
        sim.RunFor(3f);
        EngineObject.FindObjectsOfType(bundles);
        // Still one after the wait: the bundle has not expired and the fallen gunman has not
        // dropped another.
        Assert.Single(bundles);

        // Stopping half a unit short of where the gunman stood is close enough to collect.
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, 11.5f));
        Assert.Equal(50, rig.UI.inGameCashCount);
        Assert.True(cash.IsDestroyed);
    }
}
