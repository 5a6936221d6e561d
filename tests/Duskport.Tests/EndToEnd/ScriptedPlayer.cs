using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// Fights on foot the way a player at the controls would: it reads where the enemies are, deals first
/// with gunmen in sight (backing out of their reach while it shoots), waits for dropping robots at a
/// distance, walks round a target hidden behind cover, runs down a runner, turns the camera with the
/// camera axes and shoots with the fire button once its sights are on an enemy. Everything it does goes through the input layer; it
/// never touches an enemy.
/// </summary>
internal sealed class ScriptedPlayer
{
    private const string MoveX = InputNames.HorizontalJoystick;
    private const string MoveY = InputNames.VerticalJoystick;
    private const string LookX = InputNames.CameraX;
    private const string LookY = InputNames.CameraY;

    /// <summary>Closer than this with a clear line, it stops and shoots: shots fly straight and far.</summary>
    private const float FiringRange = 30f;

    /// <summary>A runner dodges about: it is run down to this range before the shooting starts.</summary>
    private const float RunnerRange = 12f;

    /// <summary>Gunmen this close are dealt with before the objective's robots: they hit whenever they see you.</summary>
    private const float GunmanThreat = 36f;

    /// <summary>Half the width of a body it aims to keep the crosshair within, metres.</summary>
    private const float BodyHalfWidth = 0.3f;

    /// <summary>How far from a drop it waits for the robots to come down.</summary>
    private const float HoldOffFromDrops = 20f;

    /// <summary>Heights above a target's feet it aims at: the chest, or the head over cover.</summary>
    private const float ChestHeight = 1.25f;

    private const float HeadHeight = 1.6f;

    /// <summary>How far to the side of or behind a gunman's post it goes when he hides behind his cover.</summary>
    private const float FlankDistance = 8f;

    /// <summary>Seconds a clear line to a target counts as clear after it was last seen.</summary>
    private const float ClearHold = 0.8f;

    /// <summary>Seconds on target with the sights blocked before it walks on, and how long it walks.</summary>
    private const float SightsPatience = 0.6f;

    private const float BlockedWalk = 1.5f;

    /// <summary>Seconds without headway towards a hidden target before it tries another side, and how far round.</summary>
    private const float AroundAfter = 3f;

    private const float AroundRadius = 12f;

    /// <summary>Degrees off the target at which it pulls the trigger.</summary>
    private const float AimTolerance = 1.2f;

    private readonly Simulation _sim;
    private readonly List<Vector3> _path = [];
    private readonly List<EnemyFireGroundedRobot> _robots = [];
    private readonly List<EnemyFireGrounded1> _gunmen = [];
    private readonly List<SpookyRunner> _runners = [];
    private readonly Dictionary<EnemyFireGrounded1, Vector3> _postFacing = [];
    private int _weaponTaps;
    private float _replanAt;
    private Vector3 _pathGoal;
    private int _corner;
    private float _stuckSince = -1f;
    private Vector3 _lastPosition;
    private float _nextShootingTap;
    private Transform? _clearTarget;
    private float _clearUntil;
    private float _blockedUntil;
    private float _sightsBlockedSince = -1f;
    private float _movedAt;
    private float _around;
    private Transform? _aroundTarget;

    public ScriptedPlayer(Simulation sim) => _sim = sim;

    /// <summary>Frames the fire button was held on a target.</summary>
    public int ShotsHeld { get; private set; }

    /// <summary>What it saw and went for in the last frame, for a failure message.</summary>
    public string State { get; private set; } = string.Empty;

    private static GameManager Game => GameManager.instance!;

    /// <summary>Looks at the street and sets this frame's input; call once before every frame.</summary>
    public void Tick()
    {
        SceneObject? me = Game.activePlayer;
        PlayerCamera? cam = Game.mainPlayerCam;
        if (me == null || cam == null || Game.dead)
        {
            Idle();
            return;
        }

        PlayerController controller = me.GetComponent<PlayerController>()!;
        if (!ReadyToShoot(controller))
        {
            Idle();
            return;
        }

        Transform? target = PickTarget(me, cam, out bool airborne);
        if (target == null)
        {
            Idle();
            return;
        }

        Vector3 here = me.Transform.Position;
        Vector3 eye = cam.Transform.Position;
        Vector3 shooter = here + new Vector3(0f, cam.PivotHeight, 0f);

        // The chest, or the head over a gunman's cover, whichever a shot reaches.
        Vector3 aim = target.Position + new Vector3(0f, ChestHeight, 0f);
        bool clear = !airborne && ClearLine(eye, shooter, aim, me);
        if (!clear && !airborne && ClearLine(eye, shooter, target.Position + new Vector3(0f, HeadHeight, 0f), me))
        {
            aim = target.Position + new Vector3(0f, HeadHeight, 0f);
            clear = true;
        }

        // A line that flickers (a branch or a post at its edge) holds a moment; one the sights showed
        // blocked (the crosshair on a shrub, not the target) does not, until it has walked on a little.
        if (_sim.Time < _blockedUntil && target == _clearTarget)
        {
            clear = false;
        }
        else if (clear)
        {
            _clearTarget = target;
            _clearUntil = _sim.Time + ClearHold;
        }
        else if (!airborne && target == _clearTarget && _sim.Time < _clearUntil)
        {
            clear = true;
        }

        float distance = Flat(aim - here).Length();
        Vector3 toAim = aim - eye;
        float wantYaw = MathF.Atan2(toAim.X, toAim.Z) * Mathx.Rad2Deg;
        float wantPitch = -MathF.Asin(Math.Clamp(toAim.Y / MathF.Max(toAim.Length(), 1e-3f), -1f, 1f)) * Mathx.Rad2Deg;
        bool steep = MathF.Abs(wantPitch) > cam.ShootingMaxPitch - 1f;

        State = $"t={_sim.Time:0.0} at {here} health {Game.playerHealth} target {target.Owner.Name} at {target.Position} ({distance:0.0} m, clear {clear}, airborne {airborne})";
        float range = target.Owner.GetComponent<SpookyRunner>() != null ? RunnerRange : FiringRange;
        if (clear && distance <= range && !steep)
        {
            // A gunman in sight is fought from just beyond his reach: back away from him while shooting.
            EnemyFireGrounded1? shooting = target.Owner.GetComponent<EnemyFireGrounded1>();
            if (shooting != null && distance < MathF.Sqrt(shooting.maxRange) + 1f)
            {
                _sim.SetAxis(MoveX, 0f);
                _sim.SetAxis(MoveY, -1f);
            }
            else
            {
                Stand();
            }

            float yawError = Mathx.DeltaAngle(cam.Yaw, wantYaw);
            float pitchError = cam.Pitch - wantPitch;
            _sim.SetAxis(LookX, yawError / cam.YawSensitivity);
            _sim.SetAxis(LookY, pitchError / cam.PitchSensitivity);
            // Far off, the crosshair has to sit tighter on the body.
            float tolerance = MathF.Min(AimTolerance, MathF.Atan(BodyHalfWidth / MathF.Max(distance, 1f)) * Mathx.Rad2Deg);
            bool onTarget = MathF.Abs(yawError) < tolerance && MathF.Abs(pitchError) < tolerance;
            if (onTarget && SightsOnEnemy(cam, me))
            {
                _sim.Press(InputNames.FireBullet);
                ShotsHeld++;
                _sightsBlockedSince = -1f;
            }
            else
            {
                _sim.Release(InputNames.FireBullet);

                // Aimed, but something nearer takes the shot: walk on for a moment.
                if (onTarget && _sightsBlockedSince < 0f)
                {
                    _sightsBlockedSince = _sim.Time;
                }
                else if (onTarget && _sim.Time - _sightsBlockedSince > SightsPatience)
                {
                    _sightsBlockedSince = -1f;
                    _clearTarget = target;
                    _blockedUntil = _sim.Time + BlockedWalk;
                }
            }

            return;
        }

        // Too far, out of sight or too steep to aim at: walk, turning the view towards the target meanwhile.
        // Robots still coming down are waited for at a distance, not underneath.
        _sim.Release(InputNames.FireBullet);
        _sim.SetAxis(LookX, Math.Clamp(Mathx.DeltaAngle(cam.Yaw, wantYaw) / cam.YawSensitivity, -2f, 2f));
        _sim.SetAxis(LookY, Math.Clamp((cam.Pitch - 8f) / cam.PitchSensitivity, -1f, 1f));
        if (airborne && distance >= HoldOffFromDrops && distance < HoldOffFromDrops + 3f)
        {
            Stand();
            return;
        }

        Vector3 away = Flat(here - aim) / MathF.Max(distance, 0.1f);
        Vector3 goal = airborne && distance < HoldOffFromDrops ? here + (away * (HoldOffFromDrops + 1f - distance))
            : steep && distance < 6f ? here + (away * 4f)
            : !clear && target.Owner.GetComponent<EnemyFireGrounded1>() is { } gunman ? Flank(gunman, here)
            : target.Position;

        // Hung up short of a target out of sight: come at it from another side.
        if (target != _aroundTarget)
        {
            _aroundTarget = target;
            _around = 0f;
            _movedAt = _sim.Time;
        }

        if (!airborne && !clear && _sim.Time - _movedAt > AroundAfter)
        {
            _movedAt = _sim.Time;
            _around += MathF.PI / 2f;
        }

        if (_around != 0f && !clear)
        {
            goal = target.Position + (new Vector3(MathF.Sin(_around), 0f, MathF.Cos(_around)) * AroundRadius);
        }

        Walk(here, goal, cam);
    }

    /// <summary>Hands off the controls: nothing held, nothing pushed.</summary>
    public void Idle()
    {
        _sim.SetAxis(MoveX, 0f);
        _sim.SetAxis(MoveY, 0f);
        _sim.SetAxis(LookX, 0f);
        _sim.SetAxis(LookY, 0f);
        _sim.Release(InputNames.FireBullet);
    }

    /// <summary>Shooting mode with the quickest weapon, one button press per frame.</summary>
    private bool ReadyToShoot(PlayerController controller)
    {
        if (!controller.shootModeStatus)
        {
            if (_sim.Time >= _nextShootingTap)
            {
                _sim.Tap(InputNames.ShowShootingMode);
                _nextShootingTap = _sim.Time + 0.3f;
            }

            return false;
        }

        if (_weaponTaps < controller.weaponsList.Length - 1)
        {
            if (_sim.Time >= _nextShootingTap)
            {
                _sim.Tap(InputNames.SwitchWeapon);
                _weaponTaps++;
                _nextShootingTap = _sim.Time + 0.2f;
            }

            return false;
        }

        return true;
    }

    private Transform? PickTarget(SceneObject me, PlayerCamera cam, out bool airborne)
    {
        Vector3 here = me.Transform.Position;
        airborne = false;
        Transform? best = null;
        float bestScore = float.MaxValue;
        SceneObject? level = Game.activeLevel;
        if (level != null)
        {
            level.GetComponentsInChildren(_gunmen);
            foreach (EnemyFireGrounded1 g in _gunmen)
            {
                // One in sight comes first; one hidden behind his cover waits until the robots are
                // dealt with, so the walk round him does not lead into a drop.
                float d = Vector3.Distance(g.Transform.Position, here);
                if (g.dead || d >= GunmanThreat)
                {
                    continue;
                }

                float score = InSight(g.Transform, me, cam) ? d - 10f : d + 60f;
                if (score < bestScore)
                {
                    best = g.Transform;
                    bestScore = score;
                }
            }
        }

        SceneObject? objective = Game.activeObjective;
        if (objective != null)
        {
            objective.GetComponentsInChildren(_robots);
            foreach (EnemyFireGroundedRobot r in _robots)
            {
                if (r.dead)
                {
                    continue;
                }

                EnemyRobotShooter? shooter = r.GetComponent<EnemyRobotShooter>();
                bool inAir = shooter != null && !shooter.isOnGround && r.Transform.Position.Y > here.Y + 2.5f;

                // Robots still coming down are approached, not shot at: they cannot be aimed at up there.
                float d = Vector3.Distance(r.Transform.Position, here) + (inAir ? 50f : 0f);
                if (d < bestScore)
                {
                    best = r.Transform;
                    bestScore = d;
                    airborne = inAir;
                }
            }
        }

        if (objective != null)
        {
            // A runner flees: it is chased, and shot once it is in range.
            objective.GetComponentsInChildren(_runners);
            foreach (SpookyRunner r in _runners)
            {
                float d = Vector3.Distance(r.Transform.Position, here);
                if (!r.dead && d < bestScore)
                {
                    best = r.Transform;
                    bestScore = d;
                    airborne = false;
                }
            }
        }

        return best;
    }

    /// <summary>Walks on foot towards a point along the streets (no shooting); call once before every frame.</summary>
    public void WalkTo(Vector3 goal)
    {
        SceneObject? me = Game.activePlayer;
        PlayerCamera? cam = Game.mainPlayerCam;
        if (me == null || cam == null || Game.dead)
        {
            Idle();
            return;
        }

        Vector3 here = me.Transform.Position;
        State = $"t={_sim.Time:0.0} at {here} walking to {goal}";
        _sim.Release(InputNames.FireBullet);
        Vector3 to = goal - here;
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        _sim.SetAxis(LookX, Math.Clamp(Mathx.DeltaAngle(cam.Yaw, wantYaw) / cam.YawSensitivity, -2f, 2f));
        _sim.SetAxis(LookY, 0f);
        Walk(here, goal, cam);
    }

    // What a shot fired now would strike, found as the game's shot finds it: along the view from the
    // camera, started level with the shooter. True when that is an enemy.
    private static bool SightsOnEnemy(PlayerCamera cam, SceneObject me)
    {
        Vector3 origin = cam.Transform.Position;
        Vector3 forward = cam.Transform.Forward;
        float behind = Vector3.Dot(me.Transform.Position + new Vector3(0f, cam.PivotHeight, 0f) - origin, forward);
        if (behind > 0f)
        {
            origin += forward * behind;
        }

        return Physics.Raycast(origin, forward, out RaycastHit hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, me)
            && hit.Collider.Owner.Layer is GameLayers.Robots or GameLayers.Runners;
    }

    // Whether a shot from here reaches a target's chest or head.
    private static bool InSight(Transform target, SceneObject me, PlayerCamera cam)
    {
        Vector3 eye = cam.Transform.Position;
        Vector3 shooter = me.Transform.Position + new Vector3(0f, cam.PivotHeight, 0f);
        return ClearLine(eye, shooter, target.Position + new Vector3(0f, ChestHeight, 0f), me)
            || ClearLine(eye, shooter, target.Position + new Vector3(0f, HeadHeight, 0f), me);
    }

    // A gunman out of sight behind his cover is walked round to: his side or his back, whichever is
    // nearer, away from the cover that lies ahead of where he first stood.
    private Vector3 Flank(EnemyFireGrounded1 gunman, Vector3 here)
    {
        if (!_postFacing.TryGetValue(gunman, out Vector3 facing))
        {
            facing = Flat(gunman.Transform.Forward);
            facing = facing.LengthSquared() > 1e-4f ? Vector3.Normalize(facing) : Vector3.UnitZ;
            _postFacing[gunman] = facing;
        }

        var side = new Vector3(facing.Z, 0f, -facing.X);
        Vector3 post = gunman.Transform.Position;
        Vector3 best = post - (facing * FlankDistance);
        foreach (Vector3 spot in (ReadOnlySpan<Vector3>)[post + (side * FlankDistance) - (facing * 2f), post - (side * FlankDistance) - (facing * 2f)])
        {
            if (Flat(spot - here).Length() < Flat(best - here).Length())
            {
                best = spot;
            }
        }

        return best;
    }

    // Whether a shot along the view to the aim point meets the target: it starts level with the
    // shooter (the camera over the shoulder is behind him), as the game's shot does.
    private static bool ClearLine(Vector3 eye, Vector3 shooter, Vector3 aim, SceneObject me)
    {
        Vector3 d = aim - eye;
        float length = d.Length();
        Vector3 forward = d / length;
        float behind = Vector3.Dot(shooter - eye, forward);
        if (behind > 0f)
        {
            eye += forward * behind;
            length -= behind;
        }

        if (!Physics.Raycast(eye, forward, out RaycastHit hit, length + 1f, Physics.DefaultRaycastLayers, me))
        {
            return true;
        }

        // Anything on the enemies' layer in front is as good a target.
        return hit.Collider.Owner.Layer is GameLayers.Robots or GameLayers.Runners;
    }

    private void Stand()
    {
        _sim.SetAxis(MoveX, 0f);
        _sim.SetAxis(MoveY, 0f);
        _stuckSince = -1f;
        _movedAt = _sim.Time;
    }

    private void Walk(Vector3 here, Vector3 goal, PlayerCamera cam)
    {
        float now = _sim.Time;
        if (now >= _replanAt || Vector3.Distance(goal, _pathGoal) > 3f)
        {
            _pathGoal = goal;
            _replanAt = now + 0.5f;
            _corner = 1;
            if (NavigationSystem.Current.FindPath(here, goal, _path) != PathStatus.Found || _path.Count < 2)
            {
                _path.Clear();
                _path.Add(here);
                _path.Add(goal);
            }

            // The last metre or two goes straight to the goal: the grid keeps clear of solid things beside it.
            if (Flat(_path[^1] - goal).Length() < 2.5f)
            {
                _path[^1] = goal;
            }
        }

        while (_corner < _path.Count - 1 && Flat(_path[_corner] - here).Length() < 1f)
        {
            _corner++;
        }

        Vector3 towards = Flat(_path[Math.Min(_corner, _path.Count - 1)] - here);
        if (towards.LengthSquared() < 0.01f)
        {
            Stand();
            return;
        }

        towards = Vector3.Normalize(towards);

        // The stick moves relative to where the camera looks.
        float yaw = cam.Yaw * Mathx.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float h = Vector3.Dot(towards, right);
        float v = Vector3.Dot(towards, forward);
        float k = 1f / MathF.Max(MathF.Abs(h), MathF.Abs(v));
        _sim.SetAxis(MoveX, h * k);
        _sim.SetAxis(MoveY, v * k);

        // Hung up on a kerb or a corner: hop.
        if (Flat(here - _lastPosition).Length() > 0.5f)
        {
            _lastPosition = here;
            _stuckSince = now;
            _movedAt = now;
        }
        else if (_stuckSince >= 0f && now - _stuckSince > 1.2f)
        {
            _sim.Tap(InputNames.Jump);
            _stuckSince = now;
            _replanAt = now;
        }
        else if (_stuckSince < 0f)
        {
            _stuckSince = now;
            _lastPosition = here;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
