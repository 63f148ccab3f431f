namespace Morvane;

/// <summary>
/// Copies of one template: parked copies wait on a stack, new ones are built when it is empty.
/// Every copy, active or parked, stays a child of the pool's container.
/// </summary>
public sealed class Pool
{
    public int nextId;
    public readonly Stack<GameObject> inactive;
    public readonly Transform templateContainer;
    public readonly GameObject template;

    public Pool(GameObject template, int initQuantify)
    {
        this.template = template;
        var container = new GameObject(template.name + "_pool");
        templateContainer = container.transform;
        templateContainer.SetParent(SmartPool.Instance!.transform);
        inactive = new Stack<GameObject>(initQuantify);
    }

    public GameObject Spawn(Vector3 position, float rotation)
    {
        GameObject obj;
        while (true)
        {
            if (inactive.Count == 0)
            {
                obj = CreateCopy(position, rotation);
                break;
            }
            obj = inactive.Pop();
            // A parked copy destroyed by other code is skipped.
            if (!obj.IsDestroyed)
                break;
        }
        var identify = obj.GetComponent<PoolIdentify>();
        if (identify != null)
            identify.isParked = false;
        obj.transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Parks <paramref name="obj"/>. A copy that is parked already is refused: parked twice, it
    /// would be handed out twice while it is in use.
    /// </summary>
    public void Despawn(GameObject obj) => Despawn(obj, obj.GetComponent<PoolIdentify>());

    internal void Despawn(GameObject obj, PoolIdentify? identify)
    {
        if (identify != null)
        {
            if (identify.isParked)
            {
                Debug.LogWarning(obj.name + " is already parked in its pool; the second return is ignored");
                return;
            }
            identify.isParked = true;
        }
        obj.SetActive(false);
        inactive.Push(obj);
        obj.transform.SetParent(templateContainer, worldPositionStays: false);
    }

    /// <summary>
    /// Builds copies ahead of play until the pool holds <paramref name="count"/>, and parks them,
    /// so that a match in full swing never has to create one.
    /// </summary>
    public void Prewarm(int count)
    {
        inactive.EnsureCapacity(count);
        while (nextId < count)
            Despawn(CreateCopy(Vector3.Zero, 0));
    }

    private GameObject CreateCopy(Vector3 position, float rotation)
    {
        var copy = EngineObject.Instantiate(template, position, rotation);
        copy.name = nextId < 10 ? template.name + "_0" + nextId : template.name + "_" + nextId;
        nextId++;
        var identify = copy.GetComponent<PoolIdentify>();
        if (identify != null)
            Debug.Log("PoolIdentify exist in object: " + copy.name);
        else
            identify = copy.AddComponent<PoolIdentify>();
        identify.pool = this;
        identify.isParked = false;
        copy.transform.SetParent(templateContainer, worldPositionStays: false);
        return copy;
    }
}
