using System.Globalization;

namespace Morvane;

/// <summary>One remote-configuration value: text, readable as a 64-bit integer when it is one.</summary>
public readonly record struct ConfigValue(string StringValue)
{
    /// <summary>The value as a whole number; false for anything else (a fraction, words, an empty text).</summary>
    public bool TryGetLong(out long value) =>
        long.TryParse(StringValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
