/*
 * Checks that a vehicle's sounds follow its driving: engine pitch with revs, tyre screech with
 * sliding, and a thud on impact. DriveRig supplies a drivable car, and the tests feed its Input,
 * run until the drive reaches a given state, and then read the audio sources on the car or the
 * simulation's count of sounds played.
 */
using System.Numerics;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

public class VehicleAudioTests
{
    /// <summary>
    /// Looks the source up by the name of the child object under the vehicle. A wrong name ends in
    /// a null reference exception here, not in a failed assertion.
    /// </summary>
    private static AudioSource Source(DriveRig rig, string name) => rig.Vehicle.Transform.Find(name)!.Owner.GetComponent<AudioSource>()!;

    [Fact]
    public void Engine_IsSilentParked_AndRevsUpWithTheThrottleWhenDriven()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim);
        AudioSource engine = Source(rig, "Engine sound");
        rig.Ai.PlayerDriven = false;
        sim.RunFor(0.5f);
        Assert.False(engine.IsPlaying);

        rig.Ai.PlayerDriven = true;
        sim.RunFor(0.3f);
        Assert.True(engine.IsPlaying);
        // The idle pitch is read before the throttle opens, so the later check measures a rise and
        // does not depend on the pitch the car idles at.
        float idle = engine.Pitch;
        rig.Input.AccelForward = 1f;
        Assert.True(sim.RunUntil(() => rig.Drive.EngineRpm > 4500f, 10f));
        // One more step lets the sound catch up with the revs just reached.
        sim.Step();
        Assert.True(engine.Pitch > idle + 0.5f, $"pitch {engine.Pitch:0.00} from {idle:0.00}");
    }

    [Fact]
    public void Tyres_Screech_OnlyWhileTheCarSlides()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim);
        AudioSource tyres = Source(rig, "Tyre sound");
        rig.Input.AccelForward = 1f;
        Assert.True(sim.RunUntil(() => rig.Drive.CurrentSpeed > 70f, 30f));
        // Fast but straight driving must stay silent, which shows that the screech comes from
        // sliding and not from speed.
        Assert.False(tyres.IsPlaying);
        rig.Input.AccelForward = 0f;
        rig.Input.HandBrake = true;
        rig.Input.SteerAmount = 1f;
        Assert.True(sim.RunUntil(() => tyres.IsPlaying, 1.5f), "no screech in the slide");
        rig.Input.HandBrake = false;
        rig.Input.SteerAmount = 0f;
        Assert.True(sim.RunUntil(() => !tyres.IsPlaying, 6f), "still screeching after the slide");
    }

    [Fact]
    public void Knock_Thuds_WhenTheCarRunsIntoAWall()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim, extra: _ =>
        {
            var wall = new SceneObject("Wall");
            // The wall is 1 m thick, so its near face is at z = 29.5, which leaves the car room to
            // gather more than the 5 speed checked below.
            wall.Transform.Position = new Vector3(0f, 1.5f, 30f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        });
        rig.Input.AccelForward = 1f;
        Assert.True(sim.RunUntil(() => rig.Drive.ImpactCount > 0, 15f), "never hit the wall");
        sim.Step(2);
        Assert.True(sim.Audio.CountOf("Vehicle knock") >= 1);
        Assert.True(rig.Drive.LastImpactSpeed > 5f);
    }
}
