using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Engine;

/// <summary>
/// An RGBA colour with byte channels, written in configuration as "#RRGGBB" (opaque) or
/// "#RRGGBBAA".
/// </summary>
[JsonConverter(typeof(HexJsonConverter))]
public readonly struct Color32 : IEquatable<Color32>
{
    public readonly byte r;
    public readonly byte g;
    public readonly byte b;
    public readonly byte a;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public const string HEX_FORMAT = "\"#RRGGBB\" or \"#RRGGBBAA\"";

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (hex digits in either case); anything else fails.</summary>
    public static bool TryParseHex(string? text, out Color32 color)
    {
        color = default;
        if (text is not { Length: 7 or 9 } || text[0] != '#')
            return false;
        for (var i = 1; i < text.Length; i++)
        {
            if (!char.IsAsciiHexDigit(text[i]))
                return false;
        }
        var alpha = text.Length == 9 ? HexByte(text, 7) : (byte)255;
        color = new Color32(HexByte(text, 1), HexByte(text, 3), HexByte(text, 5), alpha);
        return true;
    }

    public static Color32 ParseHex(string text) =>
        TryParseHex(text, out var color)
            ? color
            : throw new FormatException($"expected a colour {HEX_FORMAT} (is \"{text}\")");

    /// <summary>Channels scaled to 0..1 in the order r, g, b, a.</summary>
    public Vector4 ToVector4() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Nearest byte colour of float channels; channels outside 0..1 are clamped.</summary>
    public static Color32 FromVector4(Vector4 value) =>
        new(ToByte(value.X), ToByte(value.Y), ToByte(value.Z), ToByte(value.W));

    /// <summary>"#RRGGBB" for an opaque colour, "#RRGGBBAA" otherwise.</summary>
    public string ToHex() => a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";

    public override string ToString() => ToHex();

    public bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override int GetHashCode() => r | g << 8 | b << 16 | a << 24;

    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);

    private static byte HexByte(string text, int start) =>
        byte.Parse(text.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private static byte ToByte(float channel) =>
        (byte)MathF.Round(Math.Clamp(float.IsNaN(channel) ? 0f : channel, 0f, 1f) * 255f);

    private static string ReadHexText(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String
            ? reader.GetString()!
            : throw new JsonException($"expected a colour {HEX_FORMAT} (is a {reader.TokenType})");

    private static Color32 ReadHex(ref Utf8JsonReader reader)
    {
        var text = ReadHexText(ref reader);
        return TryParseHex(text, out var color)
            ? color
            : throw new JsonException($"expected a colour {HEX_FORMAT} (is \"{text}\")");
    }

    /// <summary>Reads and writes a <see cref="Color32"/> as its hex text.</summary>
    public sealed class HexJsonConverter : JsonConverter<Color32>
    {
        public override Color32 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadHex(ref reader);

        public override void Write(Utf8JsonWriter writer, Color32 value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToHex());
    }

    /// <summary>
    /// For colours kept with float channels (r, g, b, a in x, y, z, w) but authored as hex text;
    /// put it on the field with <c>[JsonConverter]</c>.
    /// </summary>
    public sealed class HexVector4JsonConverter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadHex(ref reader).ToVector4();

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
            writer.WriteStringValue(FromVector4(value).ToHex());
    }
}
