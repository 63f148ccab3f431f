namespace Morvane.Engine;

/// <summary>The enabled renderers of a scene; adding and removing are O(1) and allocate nothing once warm.</summary>
public sealed class RendererSet
{
    private readonly List<Renderer> items = new();

    public int Count => items.Count;

    public Renderer this[int index] => items[index];

    internal void Add(Renderer renderer)
    {
        if (renderer.registrySlot >= 0)
            return;
        renderer.registrySlot = items.Count;
        items.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        var slot = renderer.registrySlot;
        if (slot < 0)
            return;
        var last = items[^1];
        items[slot] = last;
        last.registrySlot = slot;
        items.RemoveAt(items.Count - 1);
        renderer.registrySlot = -1;
    }
}
