using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.UI;

namespace Duskport.Game.Actors;

/// <summary>
/// The fleeing target of two chapters: it breaks into a run when the player comes near (or, in the
/// last chapter, when first hurt), takes damage only in its own chapters, and when its health is gone
/// it falls, leaves the map and completes the current objective at once.
/// </summary>
public sealed class SpookyRunner : Behaviour, IDamageable
{
    /// <summary>The chapter (index) in which the runner counts hits only while it is the objective itself.</summary>
    public const int NamedRunnerChapter = 6;

    /// <summary>The chapter (index) in which the first hit starts the run.</summary>
    public const int HurtRunsChapter = 9;

    public float enemyHealth;
    public AnimationController? anim;
    public SceneObject? mainCanvas;
    public UISlider? healthSlider;
    public SceneObject? blast;
    public AudioSource? audioSource;
    public bool dead;
    public bool lockToY = true;
    public bool triggerAnime = true;
    public int destroyPoints;
    public RigidBody? rb;

    DamageClass IDamageable.DamageClass => DamageClass.Runner;

    void IDamageable.TakeDamage(float amount) => ReduceEnemyHealth(amount);

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        anim = GetComponent<AnimationController>();
        rb = GetComponent<RigidBody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(GameTags.Player) && anim != null)
        {
            anim.SetBool(AnimationNames.RunNow, true);
        }
    }

    /// <summary>The runner's damage entry, for shots and vehicle impacts.</summary>
    public void ReduceEnemyHealth(float damage)
    {
        if (dead)
        {
            return;
        }

        GameManager? game = GameManager.instance;
        if (game != null && CountsHit(game))
        {
            enemyHealth = EnemyHealth.Lower(enemyHealth, damage, healthSlider);
        }

        if (enemyHealth <= 0f)
        {
            Die(game);
        }
    }

    private bool CountsHit(GameManager game)
    {
        if (game.levelNum == NamedRunnerChapter)
        {
            // With no objective in play (or one already removed) the hit does not count.
            SceneObject? objective = game.activeObjective;
            return objective != null && objective.Name == Owner.Name;
        }

        if (game.levelNum == HurtRunsChapter)
        {
            if (anim != null)
            {
                anim.SetBool(AnimationNames.RunNow, true);
            }

            return true;
        }

        return false;
    }

    private void Die(GameManager? game)
    {
        dead = true;
        if (mainCanvas != null)
        {
            mainCanvas.SetActive(false);
        }

        if (anim != null)
        {
            anim.SetTrigger(AnimationNames.Dead);
            anim.SetBool(AnimationNames.RunNow, false);
        }

        Enabled = false;
        if (game != null)
        {
            game.updateOnce = true;
        }

        MinimapMarker? marker = GetComponent<MinimapMarker>();
        marker?.Remove();
        if (game != null)
        {
            game.UpdateObjective();
        }

        if (rb != null)
        {
            rb.IsKinematic = false;
        }
    }
}
