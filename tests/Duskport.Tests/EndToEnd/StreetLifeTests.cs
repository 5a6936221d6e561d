/*
 * Loads the game scene afresh for each test, steps the simulation until the player's character
 * exists, then checks the civilians and traffic around it. One test follows the crowd from its
 * arrival through half a minute of walking, one inspects the single frame on which the character
 * appears, and one punches a civilian and follows the reaction through health, animation, sound
 * and speed. The session's simulation drives all time, so nothing changes between two steps and
 * positions read together belong to the same frame.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

public class StreetLifeTests
{
    [Fact]
    public void GameScene_FillsTheStreets_AStreetAwayFromThePlayer_AndThoseNearWalk()
    {
        using var session = new GameSceneSession();
        session.Load();
        Simulation sim = session.Sim;
        Assert.True(sim.RunUntil(() => session.Game.activePlayer != null, 40f), "the character was never placed");
        TrafficSpawner spawner = EngineObject.FindObjectOfType<TrafficSpawner>()!;
        TrafficManager manager = TrafficManager.Instance!;
        // The spawner must reach its full count first, or the distance check below would cover
        // only part of the crowd.
        Assert.True(sim.RunUntil(() => manager.LivePedestrians == spawner.MaxPedestrians, 30f), $"{manager.LivePedestrians} people");

        // Everyone still asleep stands where they came into the street: a street away from the player.
        var people = new List<CiviliansAI>();
        // Sleepers are the ones under test here, so inactive objects are asked for as well.
        EngineObject.FindObjectsOfType(people, includeInactive: true);
        Vector3 player = session.Game.activePlayer!.Transform.Position;
        int asleep = 0;
        foreach (CiviliansAI c in people)
        {
            if (!c.Enabled)
            {
                asleep++;
                // Half a metre of slack is allowed: with a MinDistance of 40, a sleeper at 39.5 m
                // still passes.
                Assert.True(Vector3.Distance(c.Transform.Position, player) >= spawner.MinDistance - 0.5f, $"{c.Name} came in too near");
            }
        }

        // Without a single sleeper the loop above would have asserted nothing.
        Assert.True(asleep > 0);

        // Those the player's wake zone reaches walk their paths.
        sim.RunFor(30f);
        EngineObject.FindObjectsOfType(people, includeInactive: true);
        int awake = 0;
        int walked = 0;
        foreach (CiviliansAI c in people)
        {
            Assert.True(c.Transform.Position.Y > -0.2f, c.Name + " fell below the street");
            if (c.Enabled)
            {
                awake++;
                // A path counter that has left its starting point is the sign of having walked;
                // being awake alone does not count.
                walked += c.counter != c.startingPoint ? 1 : 0;
            }
        }

        // Integer division rounds down, yet this still demands a strict majority: 3 of 5 awake, or
        // 3 of 4.
        Assert.True(awake > 0 && walked > awake / 2, $"{walked} of {awake} awake walked on");
        Assert.Equal(0, sim.World.ErrorCount);
    }

    [Fact]
    public void GameScene_OpensOnALivingStreet_PeopleAndCarsInViewFromTheFirstFrames()
    {
        using var session = new GameSceneSession();
        session.Load();
        Simulation sim = session.Sim;
        // Checked on the very frame the character is placed: the one the player first sees.
        Assert.True(sim.RunUntil(() => session.Game.activePlayer != null, 40f), "the character was never placed");

        Vector3 player = session.Game.activePlayer!.Transform.Position;
        var people = new List<CiviliansAI>();
        EngineObject.FindObjectsOfType(people, includeInactive: true);
        var hits = new List<Collider>();
        int seen = 0;
        foreach (CiviliansAI c in people)
        {
            Vector3 at = c.Transform.Position;
            // Both conditions must hold: near enough to notice, and seen by the world camera, so
            // people behind the view do not count.
            if (Vector3.Distance(at, player) < 40f && Visibility.IsSeenByWorldCamera(c.GetComponent<FigureMarker>()))
            {
                seen++;
            }

            // Nobody starts inside a wall, a bench, a car or another person.
            Physics.OverlapSphere(at + new Vector3(0f, 0.9f, 0f), CivilianTemplates.Radius, hits);
            // The sphere sits 0.9 m above the feet and has a civilian's own radius, so it finds
            // whatever shares the body's space. The civilian's own collider is expected among the
            // hits.
            foreach (Collider hit in hits)
            {
                Assert.True(hit.Owner == c.Owner, $"{c.Name} starts inside {hit.Owner.Name} at {at}");
            }
        }

        int cars = 0;
        foreach (TrafficDriver car in TrafficDriver.All)
        {
            // Cars count by distance alone, whether or not the camera sees them.
            cars += Vector3.Distance(car.Transform.Position, player) < 60f ? 1 : 0;
        }

        Assert.True(seen >= 4, $"only {seen} people in view at the start, {people.Count} in all");
        Assert.True(cars >= 3, $"only {cars} cars near at the start");
    }

    [Fact]
    public void PunchedPasserBy_Screams_AndRunsOff()
    {
        using var session = new GameSceneSession();
        session.Load();
        Simulation sim = session.Sim;
        Assert.True(sim.RunUntil(() => session.Game.activePlayer != null, 40f), "the character was never placed");
        Assert.True(sim.RunUntil(() => EngineObject.FindObjectOfType<CiviliansAI>() != null, 10f), "nobody came");
        sim.RunFor(1f);

        // A passer-by steps right in front of the player, and so into the player's wake zone.
        SceneObject player = session.Game.activePlayer!;
        // The search takes in inactive ones, so this may be a sleeper and not the one the wait
        // above found.
        CiviliansAI civilian = EngineObject.FindObjectOfType<CiviliansAI>(includeInactive: true)!;
        civilian.Transform.Position = player.Transform.Position + (player.Transform.Forward * 0.9f);
        // The agent is needed for the warp below, so the wait covers it as well as the waking.
        Assert.True(sim.RunUntil(() => civilian.Enabled && civilian.agent != null, 1f), "the passer-by was never woken");
        // Placed again through the agent, since the civilian may have moved during the wait and
        // the punch needs it within reach.
        civilian.agent!.Warp(player.Transform.Position + (player.Transform.Forward * 0.9f));
        sim.Step();
        sim.Tap(InputNames.Punch);
        Assert.True(sim.RunUntil(() => civilian.health < 100f, 2f), "the punch never landed");
        Assert.True(civilian.GetComponent<Duskport.Platform.Animation.AnimationController>()!.GetBool(AnimationNames.IsRun));
        // Exactly one: a scream repeated on later frames would fail here.
        Assert.Equal(1, sim.Audio.CountOf("Scream"));

        // Heard loud and clear from right in front, over the footsteps of the walkers all round.
        float scream = 0f;
        float steps = 0f;
        int stepCount = 0;
        foreach (var played in sim.Audio.History)
        {
            // Stays at zero if no scream is in the history, which fails the volume check below;
            // with several, the last one counts.
            scream = played.Clip.Name == "Scream" ? played.Volume : scream;
            if (played.Clip == CivilianTemplates.LeftStep || played.Clip == CivilianTemplates.RightStep)
            {
                steps += played.Volume;
                stepCount++;
            }
        }

        Assert.True(scream > 0.8f, $"the scream played at {scream:F2}");
        // More than 20 steps are required so the average means something: 30 steps adding up to 6
        // give 0.2 and pass. The Math.Max only keeps the message from dividing by zero.
        Assert.True(stepCount > 20 && steps / stepCount < 0.3f, $"{stepCount} footsteps at {steps / Math.Max(1, stepCount):F2} on average");
        sim.RunFor(1.5f);
        // Measured after a second and a half, which leaves time to turn and pick up speed; the
        // bound is on actual velocity, not the agent's set speed.
        Assert.True(civilian.agent.Velocity.Length() > 2.5f, $"walking off at {civilian.agent.Velocity.Length():F1} m/s, ai {civilian.Enabled}, agent {civilian.agent.Enabled} stopped {civilian.agent.IsStopped} speed {civilian.agent.Speed} target {civilian.target?.Position}");
        Assert.False(civilian.isDead);
    }
}
