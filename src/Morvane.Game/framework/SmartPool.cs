namespace Morvane;

/// <summary>The one place everything that comes and goes during play is spawned from and returned to.</summary>
public sealed class SmartPool : SingletonDontDestroy<SmartPool>
{
    public const int DEFAULT_POOL_SIZE = 3;

    public Dictionary<GameObject, Pool>? pools;

    public bool Init(GameObject? template, int quantify)
    {
        pools ??= new Dictionary<GameObject, Pool>();
        if (template == null || pools.ContainsKey(template))
            return false;
        // The quantity only reserves stack space; no copies are built yet.
        pools[template] = new Pool(template, quantify);
        return true;
    }

    public Pool GetPool(GameObject template)
    {
        // Does nothing when the pool exists, so an earlier Init keeps its size.
        Init(template, DEFAULT_POOL_SIZE);
        return pools![template];
    }

    public GameObject Spawn(GameObject template, Vector3 position, float rotation) =>
        GetPool(template).Spawn(position, rotation);

    public void Despawn(GameObject obj)
    {
        var identify = obj.GetComponent<PoolIdentify>();
        if (identify?.pool == null)
        {
            Debug.LogError(obj.name + " is not exist pool. It will be destroyed");
            Destroy(obj);
            return;
        }
        identify.pool.Despawn(obj, identify);
    }

    /// <summary>Whether <paramref name="obj"/> is a pooled copy waiting in its pool.</summary>
    public static bool IsParked(GameObject obj) => obj.GetComponent<PoolIdentify>() is { isParked: true };
}
