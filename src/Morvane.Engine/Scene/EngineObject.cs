namespace Morvane.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    private bool destroyed;

    /// <summary>True once the object's destruction has taken effect.</summary>
    public bool IsDestroyed
    {
        get => destroyed;
        internal set
        {
            var newlyDestroyed = value && !destroyed;
            destroyed = value;
            if (newlyDestroyed)
                OnMarkedDestroyed();
        }
    }

    public abstract string name { get; set; }

    /// <summary>
    /// Destroys a scene object or a component. The destruction takes effect at the end of the
    /// frame (or at once when no frame is running), never in the middle of a walk.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        Scene.Current.RequestDestroy(obj);
    }

    /// <summary>Destroys at once; for tools and tests that need the effect before the frame ends.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.survivesSceneLoad = true;

    /// <summary>Builds a fresh active copy of a template (see <see cref="GameObject.Template"/>).</summary>
    public static GameObject Instantiate(GameObject template) => template.BuildCopy(null, null, null);

    public static GameObject Instantiate(GameObject template, Transform? parent) => template.BuildCopy(parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent = null) =>
        template.BuildCopy(parent, position, rotation);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var copy = templateComponent.gameObject.BuildCopy(parent, null, null);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{templateComponent.name}' built no {typeof(T).Name}");
    }

    internal abstract void DestroyNow();

    /// <summary>Runs once when the destruction takes effect, for the engine's own bookkeeping.</summary>
    internal virtual void OnMarkedDestroyed()
    {
    }

    public override string ToString() => name;
}
