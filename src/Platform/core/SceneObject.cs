namespace Duskport.Platform.Core;

/// <summary>
/// A node of the scene: a name, a tag, a physics layer, an active flag, a transform and a list of
/// components. Objects made while a scene is being built belong to that scene; objects made while a
/// scene runs join it at once; templates are kept outside every scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = [];
    private static int s_layerWrites;
    private int _layer;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy = true;

    /// <summary>Scene of a root object; null for children (ask the root) and for templates.</summary>
    internal Scene? RootScene;

    /// <summary>True for the root of a template tree (kept outside every scene).</summary>
    internal bool IsTemplateRoot;

    /// <summary>On a copy of a template: the template whose pool it returns to when destroyed whole.</summary>
    internal SceneObject? _template;

    /// <summary>On a template: destroyed copies waiting to be handed out again, and whether its copies can be (0 not yet known).</summary>
    internal Stack<SceneObject>? _pool;

    internal int _recyclable;

    // The hooks overridden by any behaviour on the object, worked out when first asked after a change
    // of its components, so a contact none of them takes is turned away without a look at each.
    private HookMask _behaviourHooks;
    private bool _behaviourHooksKnown;

    /// <summary>Makes an object in the scene being built, or in the running scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, adopt: true)
    {
    }

    /// <summary>Makes an object under a parent (placed at the parent's origin).</summary>
    public SceneObject(string name, Transform? parent)
        : this(name, adopt: parent is null)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    internal SceneObject(string name, bool adopt)
    {
        Name = name;
        Transform = new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
        if (adopt)
        {
            World.Current.AdoptRoot(this);
        }
    }

    /// <summary>Makes the root of a template: a tree kept outside every scene, copied with Instantiate.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(name, adopt: false) { IsTemplateRoot = true };
        return obj;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            int layer = Math.Clamp(value, 0, 31);
            if (layer != _layer)
            {
                _layer = layer;
                Interlocked.Increment(ref s_layerWrites);
            }
        }
    }

    /// <summary>Goes up whenever any object in the process changes its layer, so a reader can tell that something did.</summary>
    internal static int LayerWrites => Volatile.Read(ref s_layerWrites);

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Every component, the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when this object belongs to a template tree.</summary>
    public bool IsTemplate => Transform.Root.Owner.IsTemplateRoot;

    /// <summary>The scene the object belongs to (null for templates and detached objects).</summary>
    public Scene? Scene => Transform.Root.Owner.RootScene;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        World.Current.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        Func<object>? make = CompiledFactory<T>.Make;
        T component = make is null ? new T() : (T)make();
        Attach(component);
        return component;
    }

    // The factory compiled with T's assembly, where there is one: a plain call, where new T() would go
    // through the activator (slow the first time for each type, at every scene's first build).
    private static class CompiledFactory<T>
        where T : Component
    {
        public static readonly Func<object>? Make = CompiledCopiers.TryGet(typeof(T), out CompiledCopiers.Entry entry) ? entry.Create : null;
    }

    /// <summary>Adds a component of a type known only at run time (it must have a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.AttachTo(this);
        _components.Add(component);
        _behaviourHooksKnown = false;
        World.Current.OnComponentAdded(component);
    }

    internal void AttachWithoutLifecycle(Component component)
    {
        component.AttachTo(this);
        _components.Add(component);
        _behaviourHooksKnown = false;
    }

    internal void RemoveComponentEntry(Component component)
    {
        _components.Remove(component);
        _behaviourHooksKnown = false;
    }

    /// <summary>The components in order, as the engine walks them.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Every hook that some behaviour on this object overrides.</summary>
    internal HookMask BehaviourHooks
    {
        get
        {
            if (!_behaviourHooksKnown)
            {
                HookMask hooks = HookMask.None;
                for (int i = 0; i < _components.Count; i++)
                {
                    if (_components[i] is Behaviour b)
                    {
                        hooks |= b.Hooks;
                    }
                }

                _behaviourHooks = hooks;
                _behaviourHooksKnown = true;
            }

            return _behaviourHooks;
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object's component, else the first one found depth-first among active children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            T? found = t.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Collects the components of this object and all its children, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>Appends the matching components of this object and its children to the list.</summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }

        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).Owner.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>This object's component, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        Transform? t = Transform;
        while (t is not null)
        {
            T? found = t.Owner.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }

            t = t.Parent;
        }

        return null;
    }

    /// <summary>Finds a live object by name in the loaded scene and among surviving objects.</summary>
    public static SceneObject? Find(string name) => World.Current.FindByName(name);

    /// <summary>Tells every live behaviour of this object that a trigger was entered.</summary>
    public void SendTriggerEnter(Physics.Collider other) => World.Current.Dispatch(this, HookMask.TriggerEnter, other, null, null);

    /// <summary>Tells every live behaviour of this object that a trigger was left.</summary>
    public void SendTriggerExit(Physics.Collider other) => World.Current.Dispatch(this, HookMask.TriggerExit, other, null, null);

    /// <summary>Tells every live behaviour of this object about a collision that began.</summary>
    public void SendCollisionEnter(Physics.Collision collision) => World.Current.Dispatch(this, HookMask.CollisionEnter, null, collision, null);

    /// <summary>Tells every live behaviour of this object that a particle hit it.</summary>
    public void SendParticleHit(SceneObject source) => World.Current.Dispatch(this, HookMask.ParticleHit, null, null, source);

    public override string ToString() => Name;
}
