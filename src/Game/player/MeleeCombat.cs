using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Game.Player;

/// <summary>A melee hit volume (punch, kick): deals its damage once per contact with a robot body or a civilian.</summary>
public sealed class MeleeCombat : Behaviour
{
    public float meleeAttackDamageAmt;
    public AudioClip? kickHit_SFX;

    protected override void OnTriggerEnter(Collider other)
    {
        // A blow lands on bodies: another trigger (a robot's wide notice sphere) is not within reach.
        if (other.IsTrigger)
        {
            return;
        }

        SceneObject target = other.Owner;

        // The tag comes first: a robot body on the civilian layer is still a robot.
        if (target.CompareTag(GameTags.Flesh))
        {
            if (Damage.Deal(other, DamageClass.Robot, meleeAttackDamageAmt))
            {
                HitFeedback.Landed();
            }
        }
        else if (target.Layer == GameLayers.Civilians)
        {
            if (Damage.Deal(other, DamageClass.Civilian, meleeAttackDamageAmt))
            {
                HitFeedback.Landed();
            }
        }
        else
        {
            return;
        }

        AudioSource? source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.PlayOneShot(kickHit_SFX);
        }
    }
}
