namespace Morvane.Engine;

/// <summary>
/// A text label over the object's rectangle. Lines break at new lines and, when wrapping, between
/// words to fit the width; the block is placed by <see cref="alignment"/>. Measuring goes through
/// <see cref="measurer"/>, which the host sets for its font (headless: a fixed advance per
/// character). Layout is redone only when the text, the size or the rectangle changed.
/// </summary>
public sealed class Text : Graphic
{
    private static readonly ITextMeasurer HeadlessMeasurer = new FixedAdvanceMeasurer();
    private static ITextMeasurer current = HeadlessMeasurer;

    private readonly List<TextLine> lines = new();
    private string textValue = "";
    private float fontSizeValue = 14f;
    private float lineSpacingValue = 1f;

    // What the cached lines were made from.
    private string? laidText;
    private float laidSize;
    private float laidWidth = float.NaN;
    private HorizontalWrapMode laidWrap;
    private ITextMeasurer? laidMeasurer;

    /// <summary>The editor that draws its caret in this label, if any.</summary>
    internal InputField? editor;

    static Text()
    {
        EngineReset.Register(() => current = HeadlessMeasurer);
    }

    /// <summary>Measures every label; the host sets one matching its font.</summary>
    public static ITextMeasurer measurer
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize
    {
        get => fontSizeValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the font size must be positive and finite");
            fontSizeValue = value;
        }
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "line spacing must be positive and finite");
            lineSpacingValue = value;
        }
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public float lineHeight => current.LineHeight(fontSizeValue) * lineSpacingValue;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var widest = 0f;
            var start = 0;
            while (start <= textValue.Length)
            {
                var end = textValue.IndexOf('\n', start);
                var lineEnd = end < 0 ? textValue.Length : end;
                widest = MathF.Max(widest, current.MeasureWidth(textValue.AsSpan(start, lineEnd - start).TrimEnd('\r'), fontSizeValue));
                if (end < 0)
                    break;
                start = end + 1;
            }
            return widest;
        }
    }

    /// <summary>Height of all lines as wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            Layout();
            return lines.Count * lineHeight;
        }
    }

    /// <summary>Number of lines drawn (after wrapping and truncation).</summary>
    public int lineCount
    {
        get
        {
            Layout();
            return VisibleLineCount();
        }
    }

    /// <summary>The text of one drawn line.</summary>
    public string GetLine(int index)
    {
        Layout();
        if ((uint)index >= (uint)VisibleLineCount())
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the label draws {VisibleLineCount()} lines");
        return lines[index].text;
    }

    /// <summary>Where a line of the given width starts, in the rectangle's units (relative to the pivot).</summary>
    internal float LineStartX(float width)
    {
        var area = rectTransform.rect;
        return Column() switch
        {
            0 => area.xMin,
            1 => area.center.X - width / 2f,
            _ => area.xMax - width,
        };
    }

    /// <summary>Top of the first line, in the rectangle's units.</summary>
    internal float BlockTop(int shownLines)
    {
        var area = rectTransform.rect;
        var blockHeight = shownLines * lineHeight;
        return Row() switch
        {
            0 => area.yMax,
            1 => area.center.Y + blockHeight / 2f,
            _ => area.yMin + blockHeight,
        };
    }

    internal override void AddDrawCommands(UIDrawList list, in UIElement element)
    {
        editor?.RefreshDisplay();
        Layout();
        var rt = rectTransform;
        var shown = VisibleLineCount();
        var top = BlockTop(shown);
        var step = lineHeight;
        var pixelSize = fontSizeValue * MathF.Abs(rt.transform.lossyScale.Y);
        var tint = DrawColor();
        for (var i = 0; i < shown; i++)
        {
            var line = lines[i];
            if (line.length == 0)
                continue;
            var command = new UIDrawCommand
            {
                kind = UIDrawKind.Text,
                color = tint,
                text = line.text,
                fontSize = pixelSize,
            };
            var local = new Rect(LineStartX(line.width), top - (i + 1) * step, line.width, step);
            list.Add(ref command, rt, local, element);
        }
        editor?.AddCaret(list, this, element);
    }

    private void Layout()
    {
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var width = wrap ? rectTransform.rect.width : float.PositiveInfinity;
        if (string.Equals(laidText, textValue, StringComparison.Ordinal) && laidSize == fontSizeValue && laidWrap == horizontalOverflow
            && ReferenceEquals(laidMeasurer, current) && laidWidth == width)
            return;
        TextLayout.Break(textValue, fontSizeValue, width, current, lines);
        laidText = textValue;
        laidSize = fontSizeValue;
        laidWidth = width;
        laidWrap = horizontalOverflow;
        laidMeasurer = current;
    }

    private int VisibleLineCount()
    {
        if (verticalOverflow == VerticalWrapMode.Overflow || lines.Count <= 1)
            return lines.Count;
        // A small tolerance keeps a rectangle sized to exactly n lines from losing the last one to rounding.
        var fit = (int)MathF.Floor(rectTransform.rect.height / lineHeight + 1e-4f);
        return Math.Clamp(fit, 1, lines.Count);
    }

    private int Column() => (int)alignment % 3;

    private int Row() => (int)alignment / 3;
}
