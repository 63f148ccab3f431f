/*
 * Keeps one node of the scene tree and drives the callbacks of the behaviours on it. The effective
 * active flag changes only in RefreshActive, which compares the new state with the stored one,
 * enables or disables the node's behaviours on a change, then recurses into the children. A
 * template has no scene and so stays inactive; BuildCopy runs its builder on a fresh scene-less
 * object, moves the result into a scene, places it and only then activates it. Destruction
 * switches the subtree off first, then runs OnDestroy and marks everything in it as destroyed.
 */
namespace Morvane.Engine;

/// <summary>
/// A scene object: a name, an active flag, components and a transform with children.
/// Activation propagates to children; a child is active in the hierarchy only when every
/// ancestor is active too.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();

    // The trigger listeners among the components, in their order, kept until a component comes
    // or goes: every trigger report asks both sides, and a type test per component each time adds up.
    private ITriggerListener2D[] triggerListeners = Array.Empty<ITriggerListener2D>();
    /// <summary>
    /// Starts true so that the first TriggerListeners call builds the array; AddComponent and
    /// RemoveComponentNow set it again.
    /// </summary>
    private bool triggerListenersStale = true;
    /// <summary>
    /// Set only on the object made by Template. Copies and children get null, so BuildCopy refuses
    /// them.
    /// </summary>
    private readonly Action<GameObject>? builder;
    private string objectName;
    private bool activeSelfFlag;
    private bool activeInHierarchyFlag;
    /// <summary>
    /// Null for a template and everything built under it, which alone keeps them inactive in
    /// RefreshActive.
    /// </summary>
    internal Scene? scene;
    internal bool survivesSceneLoad;

    /// <summary>Creates an active root object in the current scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Scene.Current, active: true, builder: null)
    {
        scene!.AddRoot(this);
        RefreshActive();
    }

    /// <summary>Creates an active object as the last child of <paramref name="parent"/>.</summary>
    public GameObject(string name, Transform parent)
        : this(name, parent.gameObject.scene, active: true, builder: null)
    {
        // Parent first: RefreshActive reads the parent's effective flag, so a child of an inactive
        // parent stays inactive with activeSelf true.
        transform.AttachTo(parent);
        RefreshActive();
    }

    /// <summary>
    /// Leaves the new object inactive in the hierarchy and in no root list; the caller links it to
    /// a root list or parent and then calls RefreshActive.
    /// </summary>
    private GameObject(string name, Scene? scene, bool active, Action<GameObject>? builder)
    {
        objectName = name;
        this.scene = scene;
        this.builder = builder;
        activeSelfFlag = active;
        transform = new Transform();
        // Attach caches target.transform, so the property has to be assigned before this call.
        transform.Attach(this);
        components.Add(transform);
    }

    /// <summary>
    /// A template: an inactive object outside any scene, built by <paramref name="build"/>.
    /// <see cref="EngineObject.Instantiate(GameObject)"/> runs the builder again on a fresh object.
    /// </summary>
    public static GameObject Template(string name, Action<GameObject> build)
    {
        var template = new GameObject(name, scene: null, active: false, builder: build);
        // The builder also runs on the template itself, so its components can be looked up there.
        // With no scene, none of them gets Awake.
        build(template);
        return template;
    }

    public override string name
    {
        get => objectName;
        set => objectName = value;
    }

    public Transform transform { get; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag;

    public bool isTemplate => builder != null;

    /// <summary>Physics layer (0..31).</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (layerValue == value)
                return;
            layerValue = value;
            transform.LayerChanged();
        }
    }

    private int layerValue;

    public string tag { get; set; } = "Untagged";

    public Scene? Scene => scene;

    /// <summary>Creates a child that is active as soon as this object is.</summary>
    public GameObject CreateChild(string childName)
    {
        var child = new GameObject(childName, scene, active: true, builder: null);
        child.transform.AttachTo(transform);
        child.RefreshActive();
        return child;
    }

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || IsDestroyed)
            return;
        activeSelfFlag = value;
        // Under an inactive parent only activeSelf changes: RefreshActive finds the effective
        // state still false and runs no callbacks.
        RefreshActive();
    }

    /// <summary>Adds a component; on an active object its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        components.Add(component);
        triggerListenersStale = true;
        if (component is not Behaviour behaviour)
            return component;
        // Room is reserved before Activate can register the behaviour. Without a scene this is
        // skipped, and EnterScene does it later for a copy.
        scene?.behaviours.ReserveFor(behaviour);
        // On an active object Awake has run before the caller gets the component, so values the
        // caller sets afterwards come too late for Awake. Inside a template builder the object is
        // inactive and they arrive in time.
        if (activeInHierarchyFlag)
            Activate(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? found) where T : class
    {
        found = GetComponent<T>();
        return found != null;
    }

    /// <summary>Appends every component of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A template is never active, so it is let through for its own components. Its children
        // carry no builder and are searched only with includeInactive.
        if (!includeInactive && !activeInHierarchyFlag && !isTemplate)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        // Depth first: the whole subtree of child 0 is searched before child 1.
        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag && !isTemplate)
            return;
        GetComponents(results);
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and ignores whether the objects are active.
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Recomputes activeInHierarchy and runs the callbacks of what changed.</summary>
    internal void RefreshActive()
    {
        var parent = transform.parent;
        var parentActive = parent == null ? scene != null : parent.gameObject.activeInHierarchyFlag;
        var now = activeSelfFlag && parentActive && scene != null && !IsDestroyed;
        if (now == activeInHierarchyFlag)
            return;
        // Stored before the callbacks run, so a callback that calls SetActive re-enters with the
        // current state. If Awake switches this object off, the nested call turns everything off
        // again and the outer child loop then finds nothing to change.
        activeInHierarchyFlag = now;
        if (now)
            ActivateComponents();
        else
            DeactivateComponents();
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.RefreshActive();
    }

    private void ActivateComponents()
    {
        var count = components.Count;
        // The count is fixed up front because a component added by a callback is activated by
        // AddComponent itself. The other two tests end the loop when a callback removes components
        // or switches the object off.
        for (var i = 0; i < count && i < components.Count && activeInHierarchyFlag; i++)
        {
            if (components[i] is Behaviour behaviour && !behaviour.IsDestroyed)
                Activate(behaviour);
        }
    }

    private void Activate(Behaviour behaviour)
    {
        // Awake runs even for a behaviour whose enabled is false; only OnEnable waits for it.
        if (!behaviour.awoken)
            behaviour.RunAwake();
        // All three are read after Awake, which may have changed them. If Awake sets enabled to
        // false and back to true, the setter has already called Enable, and runtimeEnabled
        // prevents a second OnEnable.
        if (behaviour.enabled && !behaviour.runtimeEnabled && activeInHierarchyFlag)
            behaviour.Enable();
    }

    private void DeactivateComponents()
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour)
                continue;
            // Routines stop for disabled behaviours too. Behaviour.Disable does not stop them, so
            // setting enabled to false leaves them in place while deactivating the object ends
            // them.
            behaviour.StopAllCoroutines();
            if (behaviour.runtimeEnabled)
                behaviour.Disable();
        }
    }

    /// <summary>Builds a fresh copy from this template's builder, then places and activates it.</summary>
    internal GameObject BuildCopy(Transform? parent, Vector3? position, float? rotation)
    {
        if (builder == null)
            throw new InvalidOperationException($"'{objectName}' is not a template; only templates can be instantiated");
        var copy = new GameObject(objectName + "(Clone)", scene: null, active: false, builder: null);
        // The copy has no scene yet, so no Awake runs while the builder is working; the first
        // Awake finds the full set of components and children.
        builder(copy);
        // The flag is set directly, not through SetActive, as activation has to wait for
        // RefreshActive at the end.
        copy.activeSelfFlag = true;
        // A copy made inside another template's builder stays outside the scene with it.
        var target = parent != null ? parent.gameObject.scene : Scene.Current;
        if (target != null)
            copy.EnterScene(target);
        if (parent != null)
            copy.transform.AttachTo(parent);
        else
            Scene.Current.AddRoot(copy);
        // Placed after parenting and before activation, so Awake and OnEnable already see the
        // final position and rotation.
        if (position.HasValue)
            copy.transform.position = position.Value;
        if (rotation.HasValue)
            copy.transform.rotation = rotation.Value;
        copy.RefreshActive();
        return copy;
    }

    /// <summary>
    /// Children made by the builder copied its null scene, so each node of the subtree must be
    /// given the target. Their behaviours are counted here because AddComponent had no scene to
    /// reserve room in.
    /// </summary>
    private void EnterScene(Scene? target)
    {
        scene = target;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
                target?.behaviours.ReserveFor(behaviour);
        }
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.EnterScene(target);
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("A transform cannot be removed; destroy the object instead");
        if (component is Behaviour behaviour)
        {
            // OnDisable and OnDestroy run while the component is still listed and not yet marked,
            // so lookups from them still find it. OnDestroy is skipped for a behaviour that never
            // had Awake.
            behaviour.StopAllCoroutines();
            if (behaviour.runtimeEnabled)
                behaviour.Disable();
            if (behaviour.awoken)
                behaviour.RunDestroy();
        }
        component.IsDestroyed = true;
        components.Remove(component);
        triggerListenersStale = true;
    }

    internal override void DestroyNow()
    {
        // An object and its child may both be queued for the end of the frame. Destroying the
        // parent marks the child, whose own turn then ends here without a second OnDestroy.
        if (IsDestroyed)
            return;
        // Switching off first gives the whole subtree its OnDisable before the first OnDestroy
        // runs.
        if (activeInHierarchyFlag)
        {
            activeSelfFlag = false;
            RefreshActive();
        }
        MarkDestroyed();
        transform.DetachFromParent();
        // Does nothing for an object that was a child, since it is not in the root list.
        scene?.RemoveRoot(this);
    }

    private void MarkDestroyed()
    {
        // Marked before the callbacks, so SetActive called from OnDestroy has no effect. Each
        // component is marked only after its own OnDestroy, and parents are handled before their
        // children.
        IsDestroyed = true;
        foreach (var component in components)
        {
            if (component is Behaviour { awoken: true } behaviour)
                behaviour.RunDestroy();
            component.IsDestroyed = true;
        }
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.MarkDestroyed();
    }

    /// <summary>The components that hear trigger reports, in component order (see <see cref="GetComponents{T}"/>).</summary>
    internal ITriggerListener2D[] TriggerListeners()
    {
        if (!triggerListenersStale)
            return triggerListeners;
        triggerListenersStale = false;
        var count = 0;
        foreach (var component in components)
        {
            if (component is ITriggerListener2D && !component.IsDestroyed)
                count++;
        }
        // Counting first gives an array of exact size: a transform, a listener, a plain component
        // and another listener give length 2, in that order. A rebuild makes a new array, so a
        // caller still walking the earlier one is not disturbed.
        triggerListeners = count == 0 ? Array.Empty<ITriggerListener2D>() : new ITriggerListener2D[count];
        count = 0;
        foreach (var component in components)
        {
            if (component is ITriggerListener2D listener && !component.IsDestroyed)
                triggerListeners[count++] = listener;
        }
        return triggerListeners;
    }

    internal void CollectComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        // An inactive object has no active descendants, so the whole subtree can be skipped.
        // Scene.FindObjectsOfType calls this for each root with one shared list, which gives
        // hierarchy order.
        if (!includeInactive && !activeInHierarchyFlag)
            return;
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectComponents(results, includeInactive);
    }
}
