namespace Duskport.Platform.Core;

/// <summary>
/// A piece of data or behaviour on a scene object. The engine calls the lifecycle methods a type
/// overrides: OnCreate when the component first exists in a running scene with its object active,
/// OnEnable/OnDisable as it becomes live or stops being live, and OnDestroy once at the end.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    // The owner's transform, kept beside the owner so a component reaches its placement in one step.
    private Transform? _transform;

    internal LifecycleStage _stage;

    internal bool _live;

    /// <summary>The scene object this component sits on.</summary>
    public SceneObject Owner => _owner ?? NotOnAnObject(); // the throw kept out of line, so every caller inlines the read

    public Transform Transform => _transform ?? NotOnAnObject().Transform;

    public string Name => Owner.Name;

    public string Tag => Owner.Tag;

    public LifecycleStage Stage => _stage;

    /// <summary>Whether the component itself is switched on (always true for plain components).</summary>
    public virtual bool EnabledSelf => true;

    internal void AttachTo(SceneObject owner)
    {
        _owner = owner;
        _transform = owner.Transform;
    }

    private static SceneObject NotOnAnObject() => throw new InvalidOperationException("The component is not on a scene object.");

    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => Owner.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Called once when the component first exists in a running scene on an active object.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Called when the component becomes live (object active, component enabled).</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called when the component stops being live.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component or its object is destroyed (only if it was created).</summary>
    protected virtual void OnDestroy()
    {
    }

    internal void CallOnCreate() => OnCreate();

    internal void CallOnEnable() => OnEnable();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Copies engine-owned state from the component this one was copied from (Instantiate).</summary>
    internal virtual void CopyEngineState(Component source)
    {
    }

    public override string ToString() => _owner is null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";
}
