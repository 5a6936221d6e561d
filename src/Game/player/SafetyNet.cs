using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Player;

/// <summary>
/// The last guard against falling out of the world: a character or vehicle that ends up below the
/// world's floor is put back on the nearest street, at rest; when it is the one the player controls,
/// the screen dips to black and clears so the jump is not seen.
/// </summary>
public sealed class SafetyNet : Behaviour
{
    /// <summary>Anything whose position drops below this height is lost.</summary>
    public float floorHeight = -10f;

    /// <summary>Points on the streets (lane centres) a lost body is put back at.</summary>
    public Vector3[] streetPoints = [];

    /// <summary>Height above the street point at which it is set down.</summary>
    public float dropHeight = 0.5f;

    public float fadeSeconds = 0.8f;

    private readonly List<CarController> _cars = [];

    private readonly List<MotorbikeController> _bikes = [];

    /// <summary>How many bodies it has brought back.</summary>
    public int Rescues { get; private set; }

    protected override void OnFixedUpdate()
    {
        GameManager? game = GameManager.instance;
        if (game != null)
        {
            Check(game.activePlayer, game);
            Transform? players = game.mainPlayers;
            if (players != null)
            {
                for (int i = 0; i < players.ChildCount; i++)
                {
                    Check(players.GetChild(i).Owner, game);
                }
            }
        }

        for (int i = 0; i < _cars.Count; i++)
        {
            if (_cars[i] != null)
            {
                Check(_cars[i].Owner, game);
            }
        }

        for (int i = 0; i < _bikes.Count; i++)
        {
            if (_bikes[i] != null)
            {
                Check(_bikes[i].Owner, game);
            }
        }

        // Traffic comes and goes with the spawner; its drivers keep their own list.
        IReadOnlyList<TrafficDriver> traffic = TrafficDriver.All;
        for (int i = 0; i < traffic.Count; i++)
        {
            Check(traffic[i].Owner, game);
        }
    }

    /// <summary>The vehicles standing in the scene when it starts (parked cars, the bike, the showroom's).</summary>
    protected override void OnStart()
    {
        FindObjectsOfType(_cars);
        FindObjectsOfType(_bikes);
    }

    private void Check(SceneObject? obj, GameManager? game)
    {
        if (obj == null || !obj.ActiveInHierarchy || obj.Transform.Position.Y >= floorHeight || streetPoints.Length == 0)
        {
            return;
        }

        Vector3 from = obj.Transform.Position;
        Vector3 street = Nearest(from);
        float yaw = obj.Transform.EulerAngles.Y;
        obj.Transform.SetPositionAndRotation(street + new Vector3(0f, dropHeight, 0f), Rotations.Euler(0f, yaw, 0f));
        RigidBody? body = obj.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        Rescues++;
        Log.Info("Brought " + obj.Name + " back to the street from below the world");
        if (game != null && game.activePlayer == obj)
        {
            ScreenFader? fader = ScreenFader.Instance;
            if (fader != null)
            {
                fader.SetAlpha(1f);
                fader.FadeIn(fadeSeconds);
            }
        }
    }

    private Vector3 Nearest(Vector3 from)
    {
        Vector3 best = streetPoints[0];
        float bestDistance = float.MaxValue;
        for (int i = 0; i < streetPoints.Length; i++)
        {
            float dx = streetPoints[i].X - from.X;
            float dz = streetPoints[i].Z - from.Z;
            float d = (dx * dx) + (dz * dz);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = streetPoints[i];
            }
        }

        return best;
    }
}
