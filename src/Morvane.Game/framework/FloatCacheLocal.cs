/*
 * Keeps one stored float in memory: the constructor reads it once from StoredSettings, later reads
 * use the cached copy, and each assignment updates the cache and then the store.
 */
namespace Morvane;

/// <summary>One persisted float with an in-memory cache, like <see cref="IntCacheLocal"/>.</summary>
public sealed class FloatCacheLocal
{
    public readonly string key;
    private float valueCache;

    public FloatCacheLocal(string key, float valueDefault)
    {
        this.key = key;
        valueCache = StoredSettings.GetFloat(key, valueDefault);
    }

    public float value
    {
        get => valueCache;
        set
        {
            valueCache = value;
            StoredSettings.SetFloat(key, value);
        }
    }

    /// <summary>
    /// Invariant culture keeps the decimal point, so 0.5 prints as "0.5" under a comma locale too.
    /// </summary>
    public override string ToString() => valueCache.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
