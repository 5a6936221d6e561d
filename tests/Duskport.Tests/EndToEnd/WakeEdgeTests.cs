/*
 * Checks over 90 simulated seconds that no two living civilians are disabled, which here means
 * asleep, less than 0.6 m apart on the level. After each second the one test compares all pairs,
 * counts the close ones and keeps the first for the failure message.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;

namespace Duskport.Tests.EndToEnd;

public class WakeEdgeTests
{
    [Fact]
    public void WalkersLeavingThePlayersZone_NeverFallAsleepInsideEachOther()
    {
        using var session = new GameSceneSession();
        session.Load();
        Simulation sim = session.Sim;
        Assert.True(sim.RunUntil(() => session.Game.activePlayer != null, 40f), "the character was never placed");

        // The player stands still while the streets around walk off across the edge of the zone.
        var people = new List<CiviliansAI>();
        int asleepTogether = 0;
        int checks = 0;
        string first = string.Empty;
        for (int second = 0; second < 90; second++)
        {
            sim.RunFor(1f);
            // Inactive civilians are asked for too, so a sleeper is not missed for being switched
            // off.
            EngineObject.FindObjectsOfType(people, includeInactive: true);
            for (int i = 0; i < people.Count; i++)
            {
                for (int j = i + 1; j < people.Count; j++)
                {
                    CiviliansAI a = people[i];
                    CiviliansAI b = people[j];
                    // A pair counts only when both are alive and both asleep; one waking walker is
                    // enough to skip it.
                    if (a.isDead || b.isDead || a.Enabled || b.Enabled)
                    {
                        continue;
                    }

                    Vector3 d = a.Transform.Position - b.Transform.Position;
                    d.Y = 0f;
                    checks++;
                    if (d.Length() < 0.6f)
                    {
                        asleepTogether++;
                        first = first.Length > 0 ? first : $"{a.Name} and {b.Name} asleep {d.Length():F2} m apart at {a.Transform.Position} after {second} s";
                    }
                }
            }
        }

        // Without a sleeping pair to compare, the next assertion would pass having tested nothing.
        Assert.True(checks > 0);
        Assert.True(asleepTogether == 0, $"{asleepTogether} pairs: {first}");
    }
}
