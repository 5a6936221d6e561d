using System.Numerics;
using Duskport.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Duskport.Platform.Physics;

/// <summary>A simulated body: the colliders on its object and its children move with it.</summary>
public sealed class RigidBody : Component
{
    [Copy]
    private float _mass = 1f;
    [Copy]
    private bool _isKinematic;
    [Copy]
    private bool _useGravity = true;
    [Copy]
    private bool _continuousCollision;
    [Copy]
    private bool _freezeRotationXZ;
    [Copy]
    private bool _freezeRotation;
    [Copy]
    private float _drag;
    [Copy]
    private float _angularDrag = 0.05f;
    [Copy]
    private float _friction = 0.2f;
    [Copy]
    private float _bounciness;
    [Copy]
    private Vector3 _velocity;
    [Copy]
    private Vector3 _angularVelocity;

    internal PhysicsWorld? _world;

    internal JBody? _jbody;

    internal int _slot = -1;

    /// <summary>Transform version after the last sync; a different one means the object was moved from outside.</summary>
    internal int _version;

    internal Vector3 _scale;

    /// <summary>Colliders whose shapes sit on this body.</summary>
    internal List<Collider> _colliders = [];

    internal bool _massDirty;

    internal Vector3 _pendingForce;

    internal bool _hasMoveTarget;

    internal bool _hasRotationTarget;

    internal Vector3 _movePosition;

    internal Quaternion _moveRotation = Quaternion.Identity;

    internal bool _drivenThisStep;

    internal Vector3 _velocityBeforeStep;

    // The pose before the last step, for drawing between steps.
    internal Vector3 _previousPosition;

    internal Quaternion _previousRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms; an impulse of p changes the velocity by p / mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;
            if (_jbody is not null)
            {
                _massDirty = true;
                _world!.FlushMass(this);
            }
        }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            _pendingForce = Vector3.Zero;
            if (_jbody is not null)
            {
                // A body that stops being simulated stops; one that starts again starts at rest.
                _jbody.Velocity = JVector.Zero;
                _jbody.AngularVelocity = JVector.Zero;
                _jbody.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                _hasMoveTarget = false;
                _hasRotationTarget = false;
                _jbody.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_jbody is not null)
            {
                _jbody.AffectedByGravity = value;
                _jbody.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Smooth motion on screen: after every frame the transform is placed between the last two
    /// physics steps by the time left over, so it trails the simulation by less than a step.
    /// </summary>
    public bool Interpolate;

    /// <summary>Sweep fast bodies so they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (_jbody is not null)
            {
                _jbody.EnableCcd = value;
            }
        }
    }

    /// <summary>Keep the body upright: it may only turn about the vertical axis.</summary>
    public bool FreezeRotationXZ
    {
        get => _freezeRotationXZ;
        set
        {
            _freezeRotationXZ = value;
            ApplyAllowedMotion();
        }
    }

    /// <summary>Lock rotation completely.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            ApplyAllowedMotion();
        }
    }

    /// <summary>Linear drag per second (0: none); the velocity shrinks by 1 / (1 + drag · dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            ApplyDamping(GameTime.FixedDeltaTime);
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(value, 0f);
            ApplyDamping(GameTime.FixedDeltaTime);
        }
    }

    /// <summary>Sliding friction of the body's contacts (0: ice).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(value, 0f);
            if (_jbody is not null)
            {
                _jbody.Friction = _friction;
            }
        }
    }

    /// <summary>Bounce of the body's contacts, 0 to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (_jbody is not null)
            {
                _jbody.Restitution = _bounciness;
            }
        }
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => _jbody is null ? _velocity : (Vector3)_jbody.Velocity;
        set
        {
            _velocity = value;
            if (_jbody is not null)
            {
                _jbody.Velocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _jbody is null ? _angularVelocity : (Vector3)_jbody.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (_jbody is not null)
            {
                _jbody.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's position in the simulation (the transform's after each step).</summary>
    public Vector3 Position => _jbody is null ? Transform.Position : (Vector3)_jbody.Position;

    public Quaternion Rotation => _jbody is null ? Transform.Rotation : (Quaternion)_jbody.Orientation;

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => _jbody is not null && !_jbody.IsActive;

    /// <summary>An instant change of momentum: the velocity changes by impulse / mass at once.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_jbody is null)
        {
            if (!_isKinematic)
            {
                _velocity += impulse / _mass;
            }

            return;
        }

        if (_jbody.MotionType == MotionType.Dynamic)
        {
            JVector j = impulse;
            _jbody.ApplyImpulse(j);
        }
    }

    /// <summary>An instant change of momentum at a world point: it also sets the body turning.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (_jbody is null)
        {
            AddImpulse(impulse);
            return;
        }

        if (_jbody.MotionType == MotionType.Dynamic)
        {
            JVector j = impulse;
            JVector p = worldPoint;
            _jbody.ApplyImpulse(j, p);
        }
    }

    /// <summary>A force in newtons applied over the next physics step (call it every step for a steady push).</summary>
    public void AddForce(Vector3 force)
    {
        if (!_isKinematic)
        {
            _pendingForce += force;
        }
    }

    /// <summary>Moves a kinematic body to a position over the next step, pushing what is in the way; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic)
        {
            _movePosition = position;
            _hasMoveTarget = true;
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>Turns a kinematic body to a rotation over the next step; turns a dynamic one at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic)
        {
            _moveRotation = Quaternion.Normalize(rotation);
            _hasRotationTarget = true;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>Puts the body to sleep until something touches or moves it.</summary>
    public void Sleep() => _jbody?.SetActivationState(false);

    public void WakeUp() => _jbody?.SetActivationState(true);

    protected override void OnEnable() => World.Current.Physics.AddBody(this);

    protected override void OnDisable() => _world?.RemoveBody(this);

    /// <summary>Copies every setting into a fresh Jitter body.</summary>
    internal void ApplySettings(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuousCollision;
        body.Friction = _friction;
        body.Restitution = _bounciness;
        body.SetMassInertia(_mass);
        ApplyAllowedMotion();
        ApplyDamping(GameTime.FixedDeltaTime);
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the last velocities so a body taken out and put back in the world carries on.</summary>
    internal void StoreState()
    {
        if (_jbody is not null)
        {
            _velocity = _jbody.Velocity;
            _angularVelocity = _jbody.AngularVelocity;
        }
    }

    internal void ApplyDamping(float dt)
    {
        if (_jbody is null)
        {
            return;
        }

        float linear = _drag * dt / (1f + (_drag * dt));
        float angular = _angularDrag * dt / (1f + (_angularDrag * dt));
        _jbody.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    private void ApplyAllowedMotion()
    {
        if (_jbody is null)
        {
            return;
        }

        _jbody.AllowedMotion = _freezeRotation
            ? MotionAxes.Linear
            : _freezeRotationXZ ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;
    }
}
