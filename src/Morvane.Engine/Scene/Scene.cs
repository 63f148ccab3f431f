namespace Morvane.Engine;

/// <summary>
/// The loaded scene: its root objects, the behaviours it walks each frame, its routines and the
/// destructions waiting for the end of the frame. One scene is current at a time; a host makes it.
/// </summary>
public sealed class Scene
{
    private static Scene? current;

    private readonly List<GameObject> roots = new();
    private readonly List<EngineObject> pendingDestroy = new();
    internal readonly BehaviourRunner behaviours = new();
    internal readonly RoutineScheduler routines = new();

    /// <summary>Renderers that are enabled and active, for the host to draw.</summary>
    public readonly RendererSet renderers = new();

    private readonly List<IDrawPreparation> drawPreparations = new();

    public Scene(string name = "Main")
    {
        this.name = name;
    }

    /// <summary>
    /// The scene new objects go into; a bare scene is made on first use. A host's launch sets it,
    /// and a tool that builds a scene of its own by hand may make that one current.
    /// </summary>
    public static Scene Current
    {
        get => current ??= new Scene();
        set => current = value;
    }

    public string name { get; }

    /// <summary>True while a frame runs: destructions then wait for the end of the frame.</summary>
    public bool InFrame { get; internal set; }

    public int rootCount => roots.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    /// <summary>Has <paramref name="preparation"/> told before each drawing of this scene (see <see cref="PrepareToDraw"/>).</summary>
    public void AddDrawPreparation(IDrawPreparation preparation) => drawPreparations.Add(preparation);

    public void RemoveDrawPreparation(IDrawPreparation preparation) => drawPreparations.Remove(preparation);

    /// <summary>A host calls this before it reads the renderers' transforms to draw them.</summary>
    public void PrepareToDraw()
    {
        for (var i = 0; i < drawPreparations.Count; i++)
            drawPreparations[i].PrepareToDraw();
    }

    /// <summary>Number of behaviours walked in the update phase (for tests and profiling).</summary>
    public int UpdateWalkCount => behaviours.UpdateCount;

    /// <summary>Every live component of type T on active objects, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in Current.roots)
            root.CollectComponents(results, includeInactive);
        return results.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
            roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void RequestDestroy(EngineObject obj)
    {
        if (InFrame)
        {
            if (!pendingDestroy.Contains(obj))
                pendingDestroy.Add(obj);
            return;
        }
        obj.DestroyNow();
    }

    /// <summary>Carries out the destructions requested during the frame.</summary>
    internal void FlushDestroys()
    {
        for (var i = 0; i < pendingDestroy.Count; i++)
            pendingDestroy[i].DestroyNow();
        pendingDestroy.Clear();
    }

    /// <summary>
    /// Destroys every object (the end of the process for this scene). Every object is switched off
    /// first and only then destroyed, so what a behaviour does when it is disabled still finds the
    /// rest of the scene (the managers) standing.
    /// </summary>
    internal void Unload()
    {
        FlushDestroys();
        var all = roots.ToArray();
        foreach (var root in all)
        {
            if (!root.IsDestroyed)
                root.SetActive(false);
        }
        foreach (var root in all)
            root.DestroyNow();
        roots.Clear();
        routines.Clear();
    }
}
