namespace Morvane;

/// <summary>
/// One persisted int with an in-memory cache: read once at construction, written through at
/// every assignment. Used as a flag it holds 0 or 1.
/// </summary>
public sealed class IntCacheLocal
{
    public readonly string key;
    private int valueCache;

    public IntCacheLocal(string key, int valueDefault)
    {
        this.key = key;
        valueCache = StoredSettings.GetInt(key, valueDefault);
    }

    public int value
    {
        get => valueCache;
        set
        {
            valueCache = value;
            StoredSettings.SetInt(key, value);
        }
    }

    public bool boolValue => valueCache != 0;

    public override string ToString() => valueCache.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
