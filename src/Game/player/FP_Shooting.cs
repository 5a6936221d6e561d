using System.Collections;
using Duskport.Platform.Core;
using Duskport.Platform.Input;

namespace Duskport.Game.Player;

/// <summary>A simple projectile launcher: while the primary mouse button is held, one projectile copy per cool-down.</summary>
public sealed class FP_Shooting : Behaviour
{
    public float ShootingSlowness;
    public SceneObject? SpawnPositionCar;
    public SceneObject? Cardridge;
    public float carimpulse = 20f;
    public bool beingHandled;

    protected override void OnUpdate()
    {
        // Without a spawn point or a projectile there is nothing to launch, so no cycle starts.
        if (Mouse.GetButton(MouseButton.Left) && !beingHandled && SpawnPositionCar != null && Cardridge != null)
        {
            StartSequence(Shooting());
        }
    }

    private IEnumerator Shooting()
    {
        beingHandled = true;
        Transform spawn = SpawnPositionCar!.Transform;
        Instantiate(Cardridge!, spawn.Position + spawn.Right, spawn.Rotation);
        yield return Wait.Seconds(ShootingSlowness);
        beingHandled = false;
    }
}
