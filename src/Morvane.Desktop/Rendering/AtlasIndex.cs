namespace Morvane.Desktop;

/// <summary>
/// Numbers the atlases as the drawing meets them, and remembers each sprite's atlas number so the
/// per-frame lookup is one reference-keyed probe.
/// </summary>
internal sealed class AtlasIndex
{
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, int> bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> names = new();

    public int Count => names.Count;

    public string NameOf(int index) => names[index];

    public int IndexOf(Sprite sprite)
    {
        if (bySprite.TryGetValue(sprite, out var index))
            return index;
        index = IndexOf(sprite.Atlas);
        bySprite.Add(sprite, index);
        return index;
    }

    public int IndexOf(string atlas)
    {
        if (byName.TryGetValue(atlas, out var index))
            return index;
        index = names.Count;
        names.Add(atlas);
        byName.Add(atlas, index);
        return index;
    }
}
