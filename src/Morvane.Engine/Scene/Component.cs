namespace Morvane.Engine;

/// <summary>A piece of behaviour or data attached to one scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    // An object keeps its transform for life: cached, it is one load away in hot loops.
    private Transform? ownerTransform;

    public GameObject gameObject => owner ?? throw NotAttached();

    public Transform transform => ownerTransform ?? throw NotAttached();

    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal void Attach(GameObject target)
    {
        owner = target;
        ownerTransform = target.transform;
    }

    internal override void DestroyNow() => gameObject.RemoveComponentNow(this);

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to a scene object");
}
