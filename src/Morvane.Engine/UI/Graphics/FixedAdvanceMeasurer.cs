namespace Morvane.Engine;

/// <summary>
/// Every character advances the same fraction of the font size: the measurer of headless runs,
/// which keeps line breaks and caret places exact and the same on every machine.
/// </summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public FixedAdvanceMeasurer(float advance = 0.5f, float lineHeight = 1.2f)
    {
        if (!(advance > 0) || !float.IsFinite(advance))
            throw new ArgumentOutOfRangeException(nameof(advance), advance, "must be positive and finite");
        if (!(lineHeight > 0) || !float.IsFinite(lineHeight))
            throw new ArgumentOutOfRangeException(nameof(lineHeight), lineHeight, "must be positive and finite");
        Advance = advance;
        LineHeightRatio = lineHeight;
    }

    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public float Advance { get; }

    /// <summary>Line height as a fraction of the font size.</summary>
    public float LineHeightRatio { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * Advance * fontSize;

    public float LineHeight(float fontSize) => LineHeightRatio * fontSize;
}
