using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Actors;

/// <summary>
/// Removes a spawned pedestrian or vehicle once it is far from the player and no world camera sees
/// it, and tells the traffic manager one fewer is alive. It counts down once: after its removal the
/// checks stop, even if its object lives on.
/// </summary>
public sealed class DestroyGameObject : Behaviour
{
    public float clearDistance = 150f;
    public SceneObject? myRoot;

    /// <summary>The drawn body tested for visibility: a shape renderer or a figure.</summary>
    public Behaviour? myBody;
    public bool human;
    public bool vehicle;

    private bool _removed;

    private bool _toldNoBody;

    protected override void OnStart() => InvokeRepeating(nameof(CheckDestroy), 2f, 3f);

    /// <summary>The clean-up test, every 3 s from 2 s after the start.</summary>
    public void CheckDestroy()
    {
        if (_removed)
        {
            return;
        }

        TrafficManager? manager = TrafficManager.Instance;
        if (manager == null || manager.PlayerObject == null)
        {
            return;
        }

        if (Vector3.Distance(Transform.Position, manager.PlayerObject.Transform.Position) <= clearDistance)
        {
            return;
        }

        if (myBody == null)
        {
            // Without a body there is nothing to test; say so once and keep the object.
            if (!_toldNoBody)
            {
                _toldNoBody = true;
                Log.Error("DestroyGameObject on " + Name + " has no body to test for visibility");
            }

            return;
        }

        if (Visibility.IsSeenByWorldCamera(myBody))
        {
            return;
        }

        _removed = true;
        CancelInvoke(nameof(CheckDestroy));
        Destroy(myRoot);
        if (human)
        {
            manager.LivePedestrians--;
        }

        if (vehicle)
        {
            manager.LiveVehicles--;
        }
    }
}
