/*
 * Pins the text form of colours: a hash followed by six or eight hex digits in either case, where
 * six digits mean an alpha of 255. Other text makes `TryParseHex` return false instead of
 * throwing.
 */
namespace Morvane.Tests.Progression;

public class CatalogueColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Hex_colours_are_read_with_and_without_alpha(string text, int r, int g, int b, int a)
    {
        Assert.True(Color32.TryParseHex(text, out var color));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), color);
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#FF8000F")]
    [InlineData("# F8000")]
    [InlineData("#FF80G0")]
    [InlineData("#+F8000")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_six_or_eight_hex_digits_after_a_hash_is_refused(string? text)
    {
        Assert.False(Color32.TryParseHex(text, out _));
    }

    [Theory]
    [InlineData("#1A2B3C")]
    [InlineData("#1A2B3C80")]
    public void Hex_text_survives_a_round_trip_through_float_channels(string text)
    {
        // "#1A2B3C" has to come back without alpha digits and in upper case, so `ToHex` leaves
        // alpha out at 255. The 80 in the second case must survive as 128/255 and round back to
        // 128.
        var color = Color32.ParseHex(text);

        Assert.Equal(text, Color32.FromVector4(color.ToVector4()).ToHex());
    }
}
