using System.Globalization;

namespace Morvane;

/// <summary>
/// Writes fetched remote values into their destinations, key by key in the given order. A key
/// that is missing, or whose value is not of its kind, ends the applying there: the keys before
/// it keep their new values, the rest keep what was stored.
/// </summary>
public static class RemoteValues
{
    /// <summary>Applies the keys; the number applied.</summary>
    public static int Apply(IReadOnlyDictionary<string, ConfigValue> values, IReadOnlyList<RemoteKey> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (!values.TryGetValue(key.key, out var value))
            {
                Debug.LogWarning($"Remote value {key.key} is missing; the keys from it on keep their stored values");
                return i;
            }
            if (!TryAssign(key, value))
            {
                Debug.LogWarning($"Remote value {key.key} is not a valid {key.kind} ('{value.StringValue}'); the keys from it on keep their stored values");
                return i;
            }
        }
        return keys.Count;
    }

    private static bool TryAssign(RemoteKey key, ConfigValue value)
    {
        switch (key.kind)
        {
            case RemoteValueKind.Int:
                // Read as a 64-bit number, kept as a 32-bit one; a number beyond that range is
                // refused rather than wrapped into a different one.
                if (!value.TryGetLong(out var whole) || whole is < int.MinValue or > int.MaxValue)
                    return false;
                key.assignInt!((int)whole);
                return true;
            case RemoteValueKind.Float:
                if (!TryParseFloat(value.StringValue, out var number))
                    return false;
                key.assignFloat!(number);
                return true;
            default:
                key.assignText!(value.StringValue);
                return true;
        }
    }

    /// <summary>A decimal number with a point as the separator, whatever the machine's language.</summary>
    public static bool TryParseFloat(string text, out float number) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
}
