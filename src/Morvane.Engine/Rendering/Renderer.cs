namespace Morvane.Engine;

/// <summary>
/// Something the host draws: sorted by layer, then order. Renderers enrol with their scene while
/// enabled and active, so drawing walks only what can be seen.
/// </summary>
public abstract class Renderer : Behaviour
{
    internal int registrySlot = -1;

    /// <summary>Sorting layer; higher layers draw over lower ones.</summary>
    public int sortingLayer { get; set; }

    /// <summary>Order inside the layer; higher orders draw over lower ones.</summary>
    public int sortingOrder { get; set; }

    protected override void OnEnable() => gameObject.Scene?.renderers.Add(this);

    protected override void OnDisable() => gameObject.Scene?.renderers.Remove(this);
}
