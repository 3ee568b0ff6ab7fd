namespace MosaicCrew.Engine.Core;

/// <summary>Anything attached to a scene object. Plain components hold data; behaviours also get hooks.</summary>
public abstract class Component
{
    SceneObject? owner;
    // Kept beside the owner: hot loops ask for a component's transform far more often than for its object.
    Transform? transform;

    public SceneObject Owner => owner ?? throw NotAttached();
    public Transform Transform => transform ?? throw NotAttached();

    InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to a scene object.");
    public string Name => Owner.Name;

    /// <summary>False once the component or its object has been destroyed; the game treats a dead reference as absent.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Creation order across the runtime; frame hooks run in this order.</summary>
    internal long Order { get; set; }

    internal void Attach(SceneObject o)
    {
        owner = o;
        transform = o.Transform;
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Called after the component is copied from a template, before any hook runs.</summary>
    protected internal virtual void Copied() { }

    /// <summary>Called when the component leaves for good (removed or its object destroyed).</summary>
    protected internal virtual void Removed() { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes, and when the component joins an active object.</summary>
    protected internal virtual void ActiveChanged(bool active) { }

    public static bool Exists(Component? c) => c != null && c.IsAlive;
}
