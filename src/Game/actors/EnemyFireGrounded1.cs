using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Actors;

/// <summary>
/// A gunman standing at a fixed place: fires bullet copies and a hit-scan ray at its target while it
/// is in range, breaks off now and then to reload, hide, walk or look around, and dies once.
/// </summary>
public sealed class EnemyFireGrounded1 : Behaviour, IDamageable
{
    /// <summary>Re-picks one firing cycle may make before it gives up and just keeps firing.</summary>
    internal const int MaxRepicks = 32;

    public SceneObject? bullet;
    public Transform? bulletSpawnLocation;
    public float fireRate;
    public float fireRateSound;
    public AudioClip? gunSound;
    public float maxRange;
    public int damageValue;
    public Transform? target;
    public float enemyHealth;
    public SceneObject? mainCanvas;
    public UISlider? Slider;
    public SceneObject? blast;
    public int animLength;
    public int layerMask = GameLayers.Mask(GameLayers.SeeThrough);
    public float reloadingTime = 2f;
    public float hideTime = 2f;
    public float walkTime = 2f;
    public Transform? detectionPt;
    public int l_M;
    public bool reLoad;
    public bool hide;
    public bool walk;
    public bool startFire;
    public float nextFireTime;
    public float nextFireTimeSound;
    public AudioSource? audioSource;
    public AnimationController? anime;
    public Vector3 playerPos;
    public bool isInRange;
    public bool dead;
    public RaycastHit hit;
    public bool triggerAnime = true;
    public int randomAnim;
    public RaycastHit hit_Detection;
    public bool hitting_Objects;
    public bool raycasting = true;
    public Transform? ragdollDummy;
    public Transform? myParent;

    private int _repicks;

    // The last levelling of the gunman and of its muzzle, so an unturned one is levelled without the trig.
    private LevelMemo _levelBody;
    private LevelMemo _levelMuzzle;

    protected override void OnStart()
    {
        myParent = Transform.Parent;
        audioSource = GetComponent<AudioSource>();
        anime = GetComponent<AnimationController>();
        layerMask = ~layerMask;
    }

    protected override void OnUpdate()
    {
        GameManager? manager = GameManager.instance;
        if (manager != null && manager.gameOver)
        {
            StopAnimation();
            return;
        }

        if (dead)
        {
            if (audioSource != null)
            {
                audioSource.Volume -= 0.1f * GameTime.DeltaTime;
            }

            return;
        }

        Transform? aim = target;
        if (aim == null)
        {
            isInRange = false;
            StopAnimation();
            return;
        }

        playerPos = aim.Position - Transform.Position;
        isInRange = playerPos.LengthSquared() < maxRange;
        if (!isInRange)
        {
            StopAnimation();
            return;
        }

        Level(Transform, ref _levelBody);
        if (startFire)
        {
            FireTicks(aim, manager);
        }

        if (triggerAnime)
        {
            triggerAnime = false;
            StartAnimation();
        }
    }

    private void FireTicks(Transform aim, GameManager? manager)
    {
        Transform? muzzle = bulletSpawnLocation;
        if (muzzle != null)
        {
            muzzle.LookAt(aim.Position);
            Level(muzzle, ref _levelMuzzle);
        }

        float now = GameTime.Time;
        if (now > nextFireTime + fireRate)
        {
            nextFireTime = now;
            if (muzzle != null)
            {
                if (bullet != null)
                {
                    Instantiate(bullet, muzzle.Position, muzzle.Rotation);
                }

                muzzle.LookAt(aim.Position);
                if (Physics.Raycast(muzzle.Position, muzzle.Forward, out hit, float.PositiveInfinity, layerMask)
                    && HitsPlayer(hit))
                {
                    Log.Debug("ShootingNow");
                    if (manager != null)
                    {
                        HitFeedback.Hurt(Transform.Position);
                        manager.ReducePlayerHealth(damageValue);
                    }
                }
            }

            nextFireTime += fireRate;
        }

        if (now > nextFireTimeSound + fireRateSound)
        {
            nextFireTimeSound = now;
            if (audioSource != null)
            {
                audioSource.PlayOneShot(gunSound);
            }

            nextFireTimeSound += fireRateSound;
        }
    }

    /// <summary>The player's object, or a collider on a child of the player's body.</summary>
    private static bool HitsPlayer(RaycastHit hit) => hit.Owner.CompareTag(GameTags.Player) || hit.BodyOwner.CompareTag(GameTags.Player);

    /// <summary>
    /// Keeps the heading and drops pitch and roll. The levelled rotation depends on the rotation alone,
    /// so one the memo saw last time is set again as it was worked out then.
    /// </summary>
    private static void Level(Transform t, ref LevelMemo memo)
    {
        Quaternion from = t.Rotation;
        if (!memo.Known || !SameBits(from, memo.From))
        {
            Vector3 e = Rotations.ToEuler(from);
            memo.To = Rotations.Euler(new Vector3(0f, e.Y, 0f));
            memo.From = from;
            memo.Known = true;
        }

        t.Rotation = memo.To;
    }

    // Bit for bit, so a zero of the other sign (which can turn an angle's result) is a different rotation.
    private static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
            && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public void StopAnimation()
    {
        startFire = false;
        if (anime != null)
        {
            anime.SetBool(AnimationNames.Shoot, false);
        }

        triggerAnime = true;
    }

    /// <summary>Starts a firing cycle and picks the action that will break it off.</summary>
    public void StartAnimation()
    {
        _repicks = 0;
        RunCycle();
    }

    private void RunCycle()
    {
        startFire = true;
        if (anime != null)
        {
            ClearIfSet(anime, AnimationNames.Reload);
            ClearIfSet(anime, AnimationNames.Hide);
            ClearIfSet(anime, AnimationNames.Walk);
            ClearIfSet(anime, AnimationNames.Look);
            anime.SetBool(AnimationNames.Shoot, true);
            if (reLoad || hide || walk)
            {
                randomAnim = GameRandom.Range(0, animLength);
            }
        }

        if (reLoad && randomAnim == 0)
        {
            Invoke(nameof(Reloading), reloadingTime);
        }

        if (!reLoad && randomAnim == 0 && Repick())
        {
            RunCycle();
        }

        if (hide && randomAnim == 1)
        {
            Invoke(nameof(Hide), hideTime);
        }

        if (!hide && randomAnim == 1 && Repick())
        {
            RunCycle();
        }

        if (!walk && randomAnim == 2)
        {
            if (Repick())
            {
                RunCycle();
            }

            return;
        }

        if (walk && randomAnim == 2)
        {
            ProbeForWalk();
        }
    }

    /// <summary>
    /// A re-pick is only worth making when a fresh pick can name an enabled action (or none at all);
    /// otherwise the cycle would re-run for ever, so the enemy just keeps firing. The count bounds
    /// the unlucky streaks of a pick that can end.
    /// </summary>
    private bool Repick()
    {
        if (_repicks >= MaxRepicks || !PickCanEnd())
        {
            return false;
        }

        _repicks++;
        return true;
    }

    private bool PickCanEnd()
    {
        if (anime == null || !(reLoad || hide || walk))
        {
            return false; // no fresh pick is made: the value that led here comes back every time
        }

        for (int v = 0; v < animLength; v++)
        {
            if (v >= 3 || (v == 0 && reLoad) || (v == 1 && hide) || (v == 2 && walk))
            {
                return true;
            }
        }

        return false;
    }

    private void ProbeForWalk()
    {
        Transform? probe = detectionPt;
        if (probe == null)
        {
            return;
        }

        if (Physics.Raycast(probe.Position, probe.Forward, out hit_Detection, 1000f, Physics.DefaultRaycastLayers))
        {
            if (hit_Detection.Owner.CompareTag(GameTags.Seat))
            {
                Invoke(nameof(StopAnimation1), 2f);
            }
            else
            {
                Invoke(nameof(Walk), walkTime);
            }
        }
    }

    private static void ClearIfSet(AnimationController controller, string parameter)
    {
        if (controller.GetBool(parameter))
        {
            controller.SetBool(parameter, false);
        }
    }

    public void Reloading() => BreakOff(AnimationNames.Reload, nameof(StartAnimation), 2f);

    public void Hide() => BreakOff(AnimationNames.Hide, nameof(StartAnimation), 2.5f);

    public void Walk() => BreakOff(AnimationNames.Walk, nameof(StartAnimation), 2f);

    public void StopAnimation1() => BreakOff(AnimationNames.Look, nameof(TriggerAnim), 2f);

    public void TriggerAnim() => triggerAnime = true;

    public void DisableComplete() => Owner.SetActive(false);

    private void BreakOff(string parameter, string next, float delay)
    {
        startFire = false;
        if (anime != null)
        {
            anime.SetBool(parameter, true);
        }

        // One pick may schedule the same action more than once, and each of those runs; but only
        // one restart is kept pending, or the doubled chains would multiply without end.
        if (!IsInvoking(next))
        {
            Invoke(next, delay);
        }
    }

    // Gunmen stand on the robots' layer and take the player's hits as robots do.
    DamageClass IDamageable.DamageClass => DamageClass.Robot;

    void IDamageable.TakeDamage(float amount) => ReduceEnemy(amount);

    /// <summary>Takes a hit; the bar follows every hit, the death happens once.</summary>
    public void ReduceEnemy(float damage)
    {
        enemyHealth = EnemyHealth.Lower(enemyHealth, damage, Slider);

        if (enemyHealth > 0f || dead)
        {
            return;
        }

        dead = true;
        if (anime != null)
        {
            anime.SetTrigger(AnimationNames.Dead);
        }

        CapsuleCollider? body = GetComponent<CapsuleCollider>();
        if (body != null)
        {
            body.Enabled = false;
        }

        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).Owner.SetActive(false);
        }

        if (ragdollDummy != null)
        {
            SceneObject ragdoll = Instantiate(ragdollDummy.Owner, Transform.Position, Transform.Rotation);
            Destroy(ragdoll, 5f);
        }

        if (anime != null)
        {
            Invoke(nameof(DisableComplete), 6f);
        }

        if (blast != null)
        {
            SceneObject effect = Instantiate(blast, Transform.Position, Transform.Rotation);
            Destroy(effect, 1f);
        }
    }

    private struct LevelMemo
    {
        public bool Known;
        public Quaternion From;
        public Quaternion To;
    }
}
