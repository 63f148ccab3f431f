/*
 * Checks how a label splits its text into lines, which lines it keeps, and when it measures again.
 * MakeLabel builds each label at font size 20, on which the expected widths rest, and the wrapping
 * tests join the resulting lines with "|" to compare them as one string.
 */
namespace Morvane.Engine.Tests.UI;

public class TextLayoutTests
{
    // Headless measuring: 10 units per character and 24 per line at font size 20.
    [Theory]
    [InlineData("hello world", 200, "hello world")]
    [InlineData("hello world", 60, "hello|world")]
    [InlineData("hello big world", 100, "hello big|world")]
    [InlineData("abcdefghij", 40, "abcd|efgh|ij")]
    [InlineData("one\ntwo", 1000, "one|two")]
    [InlineData("line\r\nnext", 1000, "line|next")]
    [InlineData("a  b", 20, "a|b")]
    [InlineData("trailing ", 80, "trailing")]
    [InlineData("", 100, "")]
    public void Wrapping_breaks_between_words_and_inside_words_too_wide(string text, float width, string lines)
    {
        using var ui = new UIFixture();
        // The height of 1000 leaves room for every line, so only the width decides. "hello big"
        // takes 90 of 100 units and adding " world" would need 150; "trailing" fills 80 exactly
        // because the space at the break is not counted.
        var label = MakeLabel(ui, text, new Vector2(width, 1000));

        Assert.Equal(lines, string.Join("|", Enumerable.Range(0, label.lineCount).Select(label.GetLine)));
    }

    /// <summary>
    /// Two lines take 48 of the 50 units and a third would need 72, so Truncate drops it. At height
    /// 10 not even one line fits, yet the first is still kept.
    /// </summary>
    [Theory]
    [InlineData(HorizontalWrapMode.Overflow, VerticalWrapMode.Truncate, 50, "hello world")]
    [InlineData(HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, 50, "one|two")]
    [InlineData(HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 50, "one|two|six")]
    [InlineData(HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, 10, "one")]
    public void Overflow_modes_decide_what_runs_past_the_rectangle(HorizontalWrapMode wrap, VerticalWrapMode vertical, float height, string lines)
    {
        using var ui = new UIFixture();
        var text = wrap == HorizontalWrapMode.Overflow ? "hello world" : "one two six";
        var label = MakeLabel(ui, text, new Vector2(40, height));
        label.horizontalOverflow = wrap;
        label.verticalOverflow = vertical;

        Assert.Equal(lines, string.Join("|", Enumerable.Range(0, label.lineCount).Select(label.GetLine)));
    }

    [Fact]
    public void A_new_width_or_text_lays_the_label_out_again()
    {
        using var ui = new UIFixture();
        var label = MakeLabel(ui, "hello world", new Vector2(200, 100));
        Assert.Equal(1, label.lineCount);

        label.rectTransform.sizeDelta = new Vector2(60, 100);
        Assert.Equal(2, label.lineCount);
        label.text = "hi";
        Assert.Equal(1, label.lineCount);
        Assert.Equal(20, label.preferredWidth);
        // The text and size stay the same, so the width must follow the measurer: two characters
        // at 1 × font size 20 give 40 instead of 20.
        Text.measurer = new FixedAdvanceMeasurer(advance: 1f);
        Assert.Equal(40, label.preferredWidth);
    }

    private static Text MakeLabel(UIFixture ui, string text, Vector2 size)
    {
        var rect = RectTransform.Create("label", ui.MakeCanvas().transform);
        rect.sizeDelta = size;
        var label = rect.gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = text;
        return label;
    }
}
