namespace Morvane;

/// <summary>
/// Base of the managers: exactly one live instance of T, found in the scene or created on first
/// lookup. Once any instance of T is destroyed, lookups of T return null for the rest of the run.
/// </summary>
public abstract class SingletonDontDestroy<T> : Behaviour where T : Behaviour, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static SingletonDontDestroy()
    {
        // A new host is a new launch: forget the instance and the quitting flag of the last one.
        EngineReset.Register(() =>
        {
            _instance = null;
            applicationIsQuitting = false;
        });
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            // Managers are looked up every frame: once found, skip the lock.
            var known = _instance;
            if (known != null)
                return known;
            lock (_lock)
            {
                if (_instance != null)
                    return _instance;
                // Managers of a switched-off match are still the match's managers.
                var found = Scene.FindObjectsOfType<T>(includeInactive: true);
                _instance = found.Length > 0 ? found[0] : null;
                if (found.Length > 1)
                {
                    Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                if (_instance == null)
                {
                    var singleton = new GameObject();
                    _instance = singleton.AddComponent<T>();
                    singleton.name = "[singleton]" + typeof(T).FullName;
                    DontDestroyOnLoad(singleton);
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy() => applicationIsQuitting = true;
}
