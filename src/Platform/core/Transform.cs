using System.Numerics;

namespace Duskport.Platform.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, and the
/// parent-child tree. Metres, Y up, Z forward, X right; Euler angles in degrees.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private int _localVersion;
    private int _treeVersion;
    private ITransformWatcher? _watcher;
    private int _watchedBelow; // transforms under this one that have a watcher

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Changes whenever this transform or one of its parents is moved, turned or re-parented.</summary>
    public int Version
    {
        // A root's version is read where it is asked for; a child's walks up out of line.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Parent is null ? _localVersion : ChainVersion();
    }

    private int ChainVersion()
    {
        int v = _localVersion;
        for (Transform? p = Parent; p is not null; p = p.Parent)
        {
            v = unchecked((v * 31) + p._localVersion);
        }

        return v;
    }

    /// <summary>
    /// Like <see cref="Version"/>, but only for this transform and its parents below
    /// <paramref name="ancestor"/>: it changes when this one moves relative to the ancestor.
    /// </summary>
    internal int VersionBelow(Transform ancestor)
    {
        int v = _localVersion;
        for (Transform? p = Parent; p is not null && !ReferenceEquals(p, ancestor); p = p.Parent)
        {
            v = unchecked((v * 31) + p._localVersion);
        }

        return v;
    }

    /// <summary>
    /// Changes whenever this transform or one below it is moved, turned, scaled or re-parented: one
    /// look at a root says whether anything in its whole tree moved.
    /// </summary>
    internal int TreeVersion => _treeVersion;

    /// <summary>
    /// The one watcher told when this transform's world position may have changed (null for none): its
    /// own position or parent changed, or any of its parents moved, turned, scaled or changed parent.
    /// A cache of where it stands need not look at it again until then.
    /// </summary>
    internal ITransformWatcher? Watcher
    {
        get => _watcher;
        set
        {
            if ((_watcher is null) != (value is null))
            {
                CountWatchedAbove(value is null ? -1 : 1);
            }

            _watcher = value;
        }
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
            _watcher?.TransformMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles, read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The scale in world space, ignoring rotation (no shear).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        string head = slash < 0 ? name : name[..slash];
        for (int i = 0; i < _children.Count; i++)
        {
            Transform child = _children[i];
            if (child.Owner.Name == head)
            {
                return slash < 0 ? child : child.Find(name[(slash + 1)..]);
            }
        }

        return null;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X != 0 ? p.X / _localScale.X : 0,
            _localScale.Y != 0 ? p.Y / _localScale.Y : 0,
            _localScale.Z != 0 ? p.Z / _localScale.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns by Euler angles (degrees) about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    /// <summary>Turns about a world axis.</summary>
    public void RotateAround(Vector3 axis, float degrees) => Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad) * Rotation;

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns so that the forward axis points at the target, with up as close to world up as it can be.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under a new parent (or to the root with null).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent && parent is not null)
        {
            return;
        }

        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                return; // a transform can't become its own descendant
            }
        }

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        World.Current.OnBeforeReparent(Owner, parent);
        Parent?.TreeChanged(); // the tree it leaves changed too
        Parent?._children.Remove(this);
        int watched = WatchedHere;
        CountWatchedAbove(-watched);
        Parent = parent;
        CountWatchedAbove(watched);
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            if (parent is not null)
            {
                Vector3 ps = parent.LossyScale;
                LocalScale = new Vector3(
                    ps.X != 0 ? worldScale.X / ps.X : worldScale.X,
                    ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y,
                    ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
            }
            else
            {
                LocalScale = worldScale;
            }
        }

        Changed();
        _watcher?.TransformMoved();
        World.Current.OnAfterReparent(Owner);
    }

    /// <summary>Moves every child to the root, keeping their world placement.</summary>
    public void DetachChildren()
    {
        while (_children.Count > 0)
        {
            _children[^1].SetParent(null, worldPositionStays: true);
        }
    }

    /// <summary>Index of this transform among its parent's children.</summary>
    public int GetSiblingIndex() => Parent is null ? 0 : Parent._children.IndexOf(this);

    internal void RemoveChildEntry(Transform child) => _children.Remove(child);

    internal void SetParentRaw(Transform? parent)
    {
        int watched = WatchedHere;
        CountWatchedAbove(-watched);
        Parent = parent;
        CountWatchedAbove(watched);
        parent?._children.Add(this);
        _watcher?.TransformMoved();
        TellWatchersBelow();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Changed();
        _watcher?.TransformMoved();
    }

    private void Changed()
    {
        _localVersion++;
        TreeChanged();
        TellWatchersBelow();
    }

    /// <summary>Watchers on this transform and under it.</summary>
    private int WatchedHere => _watchedBelow + (_watcher is null ? 0 : 1);

    private void CountWatchedAbove(int delta)
    {
        if (delta == 0)
        {
            return;
        }

        for (Transform? p = Parent; p is not null; p = p.Parent)
        {
            p._watchedBelow += delta;
        }
    }

    /// <summary>Tells every watcher under this transform that it moved with it.</summary>
    private void TellWatchersBelow()
    {
        if (_watchedBelow == 0)
        {
            return;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            Transform child = _children[i];
            child._watcher?.TransformMoved();
            child.TellWatchersBelow();
        }
    }

    private void TreeChanged()
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            t._treeVersion++;
        }
    }
}
