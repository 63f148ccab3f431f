namespace Morvane.Engine;

/// <summary>
/// Pictures looked up by name (icons, effects, UI frames). The game's content code fills it at
/// start with descriptors only; the host that draws generates each atlas's pixels from the
/// descriptors, so headless runs see the same sprites without any pixels. Cleared on a fresh launch.
/// </summary>
public static class SpriteCatalog
{
    private static readonly Dictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    static SpriteCatalog()
    {
        EngineReset.Register(Clear);
    }

    public static int Count => ByName.Count;

    /// <summary>
    /// Adds <paramref name="sprite"/>. Adding the same region again under its name replaces the
    /// entry (content code may run on every start); a different region under a taken name, or a
    /// region that overlaps another picture of the same atlas, is refused.
    /// </summary>
    public static void Add(Sprite sprite, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (border.left < 0 || border.right < 0 || border.top < 0 || border.bottom < 0
            || border.left + border.right > sprite.Width || border.top + border.bottom > sprite.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, $"does not fit the {sprite.Width}x{sprite.Height} picture '{sprite.Name}'");
        if (ByName.TryGetValue(sprite.Name, out var existing))
        {
            if (!SameRegion(existing.Sprite, sprite))
                throw new InvalidOperationException($"The picture name '{sprite.Name}' is already taken by {existing.Sprite}");
            ByName[sprite.Name] = new Entry(sprite, border);
            return;
        }
        foreach (var entry in ByName.Values)
        {
            if (entry.Sprite.Overlaps(sprite))
                throw new InvalidOperationException($"Picture {sprite} overlaps {entry.Sprite}");
        }
        ByName.Add(sprite.Name, new Entry(sprite, border));
    }

    public static bool TryGet(string name, out Sprite sprite)
    {
        if (name != null && ByName.TryGetValue(name, out var entry))
        {
            sprite = entry.Sprite;
            return true;
        }
        sprite = null!;
        return false;
    }

    /// <summary>The picture called <paramref name="name"/>; null and one logged error per name when there is none.</summary>
    public static Sprite? Find(string name)
    {
        if (TryGet(name, out var sprite))
            return sprite;
        if (Reported.Add(name ?? ""))
            Debug.LogError($"No picture named '{name}' in the sprite catalogue");
        return null;
    }

    /// <summary>The nine-slice edges of the picture (empty for a plain picture or an unknown name).</summary>
    public static SpriteBorder GetBorder(string name) =>
        name != null && ByName.TryGetValue(name, out var entry) ? entry.Border : default;

    /// <summary>Every picture of <paramref name="atlas"/>, appended to <paramref name="into"/> in name order.</summary>
    public static void GetSprites(string atlas, List<Sprite> into)
    {
        var start = into.Count;
        foreach (var entry in ByName.Values)
        {
            if (entry.Sprite.Atlas == atlas)
                into.Add(entry.Sprite);
        }
        into.Sort(start, into.Count - start, Comparer<Sprite>.Create((a, b) => string.CompareOrdinal(a.Name, b.Name)));
    }

    /// <summary>The names of every atlas that holds a catalogued picture, sorted.</summary>
    public static List<string> Atlases() => ByName.Values.Select(e => e.Sprite.Atlas).Distinct().Order(StringComparer.Ordinal).ToList();

    private static bool SameRegion(Sprite a, Sprite b) =>
        a.Atlas == b.Atlas && a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height
        && a.Pivot == b.Pivot && a.PixelsPerUnit == b.PixelsPerUnit;

    private static void Clear()
    {
        ByName.Clear();
        Reported.Clear();
    }

    private readonly record struct Entry(Sprite Sprite, SpriteBorder Border);
}
