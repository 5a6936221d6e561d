using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Player;

/// <summary>
/// The character on foot: action buttons, weapons, shooting mode, hit-scan shots from the player
/// camera and the upper-body aim. Walking is the character motor's, the orbit the player camera's.
/// </summary>
public sealed class PlayerController : Behaviour, IShootingTarget
{
    /// <summary>A shot always deals this much to a civilian, whatever the weapon.</summary>
    private const float CivilianShotDamage = 10f;

    public AnimationController? anim;
    public PlayerCamera? playerCam;
    public SceneObject? shootingControls;
    public Vector3 uperArmRotation;
    public Vector3 uperBodyRotation;
    public Transform? playerUperArm;
    public Transform? playerUperBody;
    public Transform? dummyUperRotation;
    public Transform? mainCharacter;
    public Transform? flyingTargetCam;
    public Transform? activeWeapon;
    public Transform[] weaponsList = [];
    public int weaponCounter;
    public float fireRate = 0.2f;
    public float soundRate = 0.2f;
    public float bulletDamage = 5f;
    public float nextFireTime;
    public float nextSoundTime;
    public float tempX;
    public float tempY;
    public float orbitX;
    public float orbitY;
    public float minOrbitY = 20f;
    public float maxOrbitY = 80f;
    public float lerpSmoothing = 0.2f;
    public float touchSmoothing = 0.02f;
    public bool bodyEffect;
    public bool firing;
    public bool rotateUpperBody;
    public bool shootModeStatus;
    public bool actionInProcess;
    public AudioClip? bulletsClip;
    public ParticleEffect? muzzleParticle;
    public ParticleEffect? bulletShellsParticle;
    public ParticleEffect? ps_Wood;
    public ParticleEffect? ps_Dirt;
    public ParticleEffect? ps_Metal;
    public ParticleEffect? ps_Concrete;
    public Transform? targetHitPoint;
    public AudioSource? myAudio;
    public SceneObject? punchCollider;
    public SceneObject? kickCollider;
    public SceneObject? mobilePhone;
    public SceneObject? cashCivilian;
    public SceneObject? camShoulder;
    public AudioClip? meleeAttackSwap;
    public bool enableShooting = true;

    bool IShootingTarget.InShootingMode => shootModeStatus;

    void IShootingTarget.SetShootingEnabled(bool enabled) => enableShooting = enabled;

    /// <summary>The per-frame input step: one action button, the fire step, then the aim drag.</summary>
    public void CheckActionInput()
    {
        // Only the first button pressed this frame acts.
        if (InputLayer.GetButtonDown(InputNames.Punch))
        {
            actionInProcess = true;
            bodyEffect = false;
            CheckIsShooting(1f);
            Invoke(nameof(DisableCollider), 2f);
            SetActive(punchCollider, true);
            Trigger(AnimationNames.Punch);
        }
        else if (InputLayer.GetButtonDown(InputNames.Kick))
        {
            actionInProcess = true;
            bodyEffect = false;
            CheckIsShooting(2f);
            Invoke(nameof(DisableCollider), 3f);
            SetActive(kickCollider, true);
            Trigger(AnimationNames.Kick);
        }
        else if (InputLayer.GetButtonDown(InputNames.RollJump))
        {
            actionInProcess = true;
            bodyEffect = false;
            CheckIsShooting(2f);
            Trigger(AnimationNames.RollJump);
        }
        else if (InputLayer.GetButtonDown(InputNames.Jump))
        {
            actionInProcess = true;
            bodyEffect = false;
            CheckIsShooting(1f);
            GameControl.jump = true;
        }
        else if (InputLayer.GetButtonDown(InputNames.ShowShootingMode) || (InputLayer.GetButtonDown(InputNames.Aim) && !shootModeStatus))
        {
            actionInProcess = true;
            bodyEffect = false;
            ShowShootingMode();
        }
        else if (InputLayer.GetButtonDown(InputNames.SwitchWeapon))
        {
            SwitchWeapon();
        }

        // Letting go of the held aim button lowers the weapon whatever else was pressed this frame.
        if (InputLayer.GetButtonUp(InputNames.Aim) && shootModeStatus)
        {
            ShowShootingMode();
        }

        FireStep();

        if (shootModeStatus && !actionInProcess)
        {
            TouchSwipes();
            bool moving = InputLayer.GetAxis(InputNames.HorizontalJoystick) != 0f || InputLayer.GetAxis(InputNames.VerticalJoystick) != 0f;

            // Strafing with the mouse keeps the gun up; on the touch path moving lowers it.
            bool raised = !moving || Scenes.Hud.HudSettings.StrafeAiming;
            SetLayerWeight(raised ? 1f : 0f);
            bodyEffect = raised;
        }
    }

    /// <summary>Toggles shooting mode: controls, weapon, the upper-body layer and the animation flag.</summary>
    public void ShowShootingMode()
    {
        if (shootModeStatus)
        {
            shootModeStatus = false;
            SetActive(shootingControls, false);
            SetBool(AnimationNames.ShootingMode, false);
            SetLayerWeight(0f);
            actionInProcess = true;
            ActivateWeapon(false);
        }
        else
        {
            shootModeStatus = true;
            SetActive(shootingControls, true);
            SetLayerWeight(1f);
            SetBool(AnimationNames.ShootingMode, true);
            actionInProcess = false;
            ActivateWeapon(true);
        }
    }

    /// <summary>Moves to the next weapon of the list (wrapping to the first) and shows it.</summary>
    public void SwitchWeapon()
    {
        if (weaponCounter >= weaponsList.Length - 1)
        {
            weaponCounter = 0;
        }
        else if (isWeaponLocked(weaponCounter + 1))
        {
            weaponCounter++;
        }

        ActivateWeapon(true);
    }

    /// <summary>Shows the selected weapon and takes over its record, or hides the one shown.</summary>
    public void ActivateWeapon(bool show)
    {
        if (!show)
        {
            if (activeWeapon != null)
            {
                activeWeapon.Owner.SetActive(false);
            }

            return;
        }

        if (activeWeapon != null)
        {
            activeWeapon.Owner.SetActive(false);
        }

        // A counter past the list (an empty list) leaves no weapon shown rather than failing.
        if ((uint)weaponCounter >= (uint)weaponsList.Length || weaponsList[weaponCounter] == null)
        {
            return;
        }

        Transform weapon = weaponsList[weaponCounter];
        activeWeapon = weapon;
        weapon.Owner.SetActive(true);
        bulletShellsParticle = weapon.ChildCount > 0 ? weapon.GetChild(0).Owner.GetComponent<ParticleEffect>() : null;
        muzzleParticle = weapon.ChildCount > 1 ? weapon.GetChild(1).Owner.GetComponent<ParticleEffect>() : null;
        WeaponStats? stats = weapon.Owner.GetComponent<WeaponStats>();
        if (stats != null)
        {
            bulletsClip = stats.bulletSFX;
            fireRate = stats.fireRate;
            soundRate = stats.soundRate;
        }
    }

    /// <summary>Drops a cash copy where a civilian was.</summary>
    public void InstantiateCash(Transform civilianPos)
    {
        if (cashCivilian != null && civilianPos != null)
        {
            Instantiate(cashCivilian, civilianPos.Position, civilianPos.Rotation);
        }
    }

    public void PlayMeleeAttackSound()
    {
        if (myAudio != null)
        {
            myAudio.PlayOneShot(meleeAttackSwap);
        }
    }

    protected override void OnStart()
    {
        anim = GetComponent<AnimationController>();
        myAudio = GetComponent<AudioSource>();
        WireVehiclePackage();
    }

    protected override void OnUpdate() => CheckActionInput();

    protected override void OnLateUpdate()
    {
        // Runs after the animation pass, so the bend replaces the animated pose of the bone.
        if (!bodyEffect || !firing || playerCam == null || dummyUperRotation == null || playerUperBody == null)
        {
            return;
        }

        float p = playerCam.Transform.EulerAngles.X;
        float q = dummyUperRotation.Rotation.Y; // the quaternion component, used as degrees
        uperBodyRotation = rotateUpperBody
            ? new Vector3(p, q, uperBodyRotation.Z)
            : new Vector3(uperBodyRotation.X, q, -p);
        playerUperBody.LocalEulerAngles = uperBodyRotation;
    }

    /// <summary>Applies what a shot struck, by the physics layer of the collider hit.</summary>
    internal void ApplyShotHit(Collider collider, Vector3 point)
    {
        SceneObject target = collider.Owner;
        switch (target.Layer)
        {
            case GameLayers.Dirt:
                SpawnImpact(ps_Dirt, point);
                break;
            case GameLayers.Wood:
                SpawnImpact(ps_Wood, point);
                break;
            case GameLayers.Metal:
                SpawnImpact(ps_Metal, point);
                break;
            case GameLayers.Concrete:
                SpawnImpact(ps_Concrete, point);
                break;
            case GameLayers.Robots:
                if (Damage.Deal(collider, DamageClass.Robot, bulletDamage))
                {
                    HitFeedback.Landed();
                }

                break;
            case GameLayers.Runners:
                if (Damage.Deal(collider, DamageClass.Runner, bulletDamage))
                {
                    HitFeedback.Landed();
                }

                break;
            case GameLayers.Civilians:
                if (Damage.Deal(collider, DamageClass.Civilian, CivilianShotDamage))
                {
                    HitFeedback.Landed();
                }

                break;
        }
    }

    private static void SetActive(SceneObject? obj, bool value)
    {
        if (obj != null)
        {
            obj.SetActive(value);
        }
    }

    private static void Stop(ParticleEffect? effect)
    {
        if (effect != null)
        {
            effect.Stop();
        }
    }

    private static void Play(ParticleEffect? effect)
    {
        if (effect != null)
        {
            effect.Play();
        }
    }

    private static void SpawnImpact(ParticleEffect? template, Vector3 point)
    {
        if (template != null)
        {
            Instantiate(template.Owner, point, template.Transform.Rotation);
        }
    }

    /// <summary>
    /// The vehicle package reaches the game only through its seams; the character's motor and the
    /// player camera get the control bridge unless the scene already gave them one.
    /// </summary>
    private void WireVehiclePackage()
    {
        GameControl? bridge = GameControl.manager;
        if (bridge == null)
        {
            return;
        }

        CharacterMotor? motor = GetComponent<CharacterMotor>();
        if (motor != null && motor.Requests is null)
        {
            motor.Requests = bridge;
        }

        if (playerCam != null && playerCam.Rules is null)
        {
            playerCam.Rules = bridge;
        }
    }

    private void FireStep()
    {
        if (!enableShooting)
        {
            InputLayer.SetButtonUp(InputNames.FireBullet);
            Stop(muzzleParticle);
            Stop(bulletShellsParticle);
            SetBool(AnimationNames.Fire, false);
            firing = false;
        }
        else if (InputLayer.GetButton(InputNames.FireBullet))
        {
            SetBool(AnimationNames.Fire, true);
            firing = true;
            float time = GameTime.Time;
            if (time > nextFireTime + fireRate)
            {
                // The gate adds the rate to a time that already had it added: shots come more than twice the rate apart.
                nextFireTime = time;
                Play(muzzleParticle);
                Play(bulletShellsParticle);
                nextFireTime += fireRate;
                RaycastBullet();
            }

            PlayBulletAudio();
        }
        else if (anim != null && anim.GetBool(AnimationNames.Fire))
        {
            Stop(muzzleParticle);
            Stop(bulletShellsParticle);
            anim.SetBool(AnimationNames.Fire, false);
            firing = false;
        }
    }

    private void PlayBulletAudio()
    {
        float time = GameTime.Time;
        if (time > nextSoundTime + soundRate)
        {
            nextSoundTime = time + soundRate;
            if (myAudio != null)
            {
                myAudio.PlayOneShot(bulletsClip);
            }
        }
    }

    private void RaycastBullet()
    {
        if (playerCam == null)
        {
            return;
        }

        // The shot follows the view line through the crosshair, so it lands where the player aims. It
        // starts level with the shooter, not at the camera over his shoulder: a lamp post or planter
        // between the camera and his back is behind him and takes nothing. The view line can pass
        // through the character's own body (the camera comes in close by walls): a shot never strikes
        // the one who fires it.
        Transform view = playerCam.Transform;
        Vector3 origin = view.Position;
        Vector3 forward = view.Forward;
        Vector3 shooter = Transform.Position + new Vector3(0f, playerCam.PivotHeight, 0f);
        float behind = Vector3.Dot(shooter - origin, forward);
        if (behind > 0f)
        {
            origin += forward * behind;
        }

        if (Physics.Raycast(origin, forward, out RaycastHit hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, Owner))
        {
            ApplyShotHit(hit.Collider, hit.Point);
        }
    }

    private void TouchSwipes()
    {
        float ax = InputLayer.GetAxis(InputNames.CameraX);
        float ay = InputLayer.GetAxis(InputNames.CameraY);
        float dt = GameTime.DeltaTime;
        tempX = orbitX + (ax * touchSmoothing);
        orbitX = Mathx.Lerp(orbitX, tempX, lerpSmoothing * dt);
        tempY = orbitY - (ay * touchSmoothing);
        orbitY = Mathx.Lerp(orbitY, tempY, lerpSmoothing * dt);
        orbitY = Mathx.Clamp(orbitY, minOrbitY, maxOrbitY);
        if (dummyUperRotation != null)
        {
            Vector3 e = dummyUperRotation.EulerAngles;
            dummyUperRotation.EulerAngles = new Vector3(orbitY, e.Y, e.Z);
        }
    }

    private void CheckIsShooting(float delay)
    {
        if (!shootModeStatus)
        {
            return;
        }

        SetLayerWeight(0f);
        Invoke(nameof(ResetLayerWeight), delay);
    }

    private void ResetLayerWeight()
    {
        SetLayerWeight(1f);
        actionInProcess = false;
        bodyEffect = true;
    }

    private void DisableCollider()
    {
        SetActive(kickCollider, false);
        SetActive(punchCollider, false);
    }

    private void ResetCam()
    {
        if (playerCam != null)
        {
            playerCam.Target = mainCharacter;
        }
    }

    /// <summary>Stores the mark of weapon <paramref name="weaponNum"/> and reads it back; true lets it be selected.</summary>
    private bool isWeaponLocked(int weaponNum)
    {
        string key = ProgressKeys.WeaponUnlocked(weaponNum);
        ProgressKeys.SetInt(key, 1);
        return ProgressKeys.GetInt(key) == 1;
    }

    private void Trigger(string name)
    {
        if (anim != null)
        {
            anim.SetTrigger(name);
        }
    }

    private void SetBool(string name, bool value)
    {
        if (anim != null)
        {
            anim.SetBool(name, value);
        }
    }

    private void SetLayerWeight(float weight)
    {
        if (anim != null)
        {
            anim.SetLayerWeight(AnimationNames.ShootingLayer, weight);
        }
    }
}
