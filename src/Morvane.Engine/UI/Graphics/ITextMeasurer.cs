namespace Morvane.Engine;

/// <summary>
/// Measures text in the font the host draws with, so the engine can break lines and place
/// carets where the host will draw the glyphs. Sizes are in the same units as the font size.
/// The desktop host installs one for its font through <see cref="Text.measurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
