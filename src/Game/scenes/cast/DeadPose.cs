using Duskport.Platform.Animation;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Cast;

/// <summary>Lays a ragdoll copy down: its figure plays the fall and stays on the ground.</summary>
public sealed class DeadPose : Behaviour
{
    protected override void OnCreate()
    {
        AnimationController? anim = GetComponent<AnimationController>();
        if (anim != null)
        {
            anim.SetBool("Dead", true);
        }
    }
}
