/*
 * Drives an InputField through whole frames of simulated taps and keys, then checks its text,
 * caret, focus, events and drawing. Each test builds a field with MakeField and usually focuses it
 * with a tap, since keystrokes reach it only while it has focus. Play turns a short script into
 * key frames, and Listen gathers the field's events into one list so that their order can be
 * compared. Expected caret places follow from the fixed label position and character width below.
 */
namespace Morvane.Engine.Tests.UI;

public class InputFieldTests
{
    // The field is 400 wide, centred; its label starts at x 760 and the headless measurer gives
    // 10 pixels per character at font size 20, so 40 characters fit.
    private const float LabelLeft = 760;
    private const float Advance = 10;
    private static readonly Vector2 OnField = UIFixture.Screen(0, 0);
    /// <summary>
    /// This point is 300 above the centre, while the field reaches only 30 above it, so a tap here
    /// lands on the backdrop.
    /// </summary>
    private static readonly Vector2 Elsewhere = UIFixture.Screen(0, 300);

    /// <summary>
    /// The caret counts UTF-16 chars but moves over a surrogate pair in one go: after
    /// 'a\U0001F600b' it stands at 4, two Lefts take it to 3 and then 1, and Right returns it to 3.
    /// In "'abc' Home Right '-' End '!'" it goes 3, 0, 1, 2, 4, 5. Moves past either end leave it
    /// where it is, and control characters such as tab and newline are dropped from typed text.
    /// </summary>
    [Theory]
    [InlineData("'abc'", "abc", 3)]
    [InlineData("'abc' Backspace", "ab", 2)]
    [InlineData("'abc' Left Left Backspace", "bc", 0)]
    [InlineData("'abc' Home Delete", "bc", 0)]
    [InlineData("'abc' Left 'X'", "abXc", 3)]
    [InlineData("'abc' Home Right '-' End '!'", "a-bc!", 5)]
    [InlineData("'abc' Home Backspace Left", "abc", 0)]
    [InlineData("'abc' Delete Right", "abc", 3)]
    [InlineData("'a\tb\nc\u0007'", "abc", 3)]
    [InlineData("'ab' Left Left Left Right Right Right", "ab", 2)]
    [InlineData("'a\U0001F600b' Left Backspace", "ab", 1)]
    [InlineData("'a\U0001F600b' Left Left Right", "a\U0001F600b", 3)]
    [InlineData("'one two' Home Delete Delete Delete Delete", "two", 0)]
    // Ctrl+A selects everything: the next character, paste or erase replaces it; a move keeps it.
    [InlineData("'abc' ^A 'x'", "x", 1)]
    [InlineData("'abc' ^A Backspace", "", 0)]
    [InlineData("'abc' ^A Delete 'yz'", "yz", 2)]
    [InlineData("'abc' ^A Left 'x'", "abxc", 3)]
    [InlineData("'abc' ^A Home 'x'", "xabc", 1)]
    [InlineData("^A 'x'", "x", 1)]
    public void Keystrokes_edit_the_text_at_the_caret(string keystrokes, string text, int caret)
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        ui.Tap(OnField);

        Play(ui, keystrokes);

        Assert.Equal(text, field.text);
        Assert.Equal(caret, field.caretPosition);
        Assert.True(field.isFocused);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_setting()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        field.characterLimit = 5;
        ui.Tap(OnField);

        // Typing stops at "abcde", and the X at the start is then refused, not inserted at the
        // expense of the last character.
        Play(ui, "'abcdefg' Home 'X'");
        Assert.Equal("abcde", field.text);

        field.text = "123456789";
        Assert.Equal("12345", field.text);
        // Lowering the limit trims text that is already in the field, without waiting for the next
        // edit.
        field.characterLimit = 3;
        Assert.Equal("123", field.text);

        // Zero means no limit, so the three characters left can grow to nine. The paste keeps only
        // the clipboard's first line.
        field.characterLimit = 0;
        Device.clipboard = "pasted\nsecond line";
        Play(ui, "End");
        ui.KeyFrame("v", KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("123pasted", field.text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        var journal = Listen(field);
        ui.Tap(OnField);
        Assert.Same(field.gameObject, ui.System.currentSelectedGameObject);

        // Text typed within one frame raises one change event, so 'Ze' gives a single entry and
        // 'd' another. Enter drops the focus, which is why 'more' leaves no trace.
        Play(ui, "'Ze' 'd' Enter 'more'");

        Assert.Equal(["changed Ze", "changed Zed", "submit Zed", "end Zed"], journal);
        Assert.Equal("Zed", field.text);
        Assert.False(field.isFocused);
        Assert.Null(ui.System.currentSelectedGameObject);
    }

    /// <summary>
    /// Enter is both the field's submit key and the button's shortcut. With the focus in the field
    /// it submits "ab" and the button stays at 0 clicks; after a tap elsewhere the same key clicks
    /// the button once and submits nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "submit ab", 0)]
    [InlineData(false, "", 1)]
    public void A_focused_field_takes_its_keys_before_the_shortcuts_of_the_buttons_around_it(bool focused, string journalLast, int clicks)
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        var ok = UIFixture.MakeButton(field.transform.parent!, "ok", new Vector2(0, -200), new Vector2(200, 80));
        ok.shortcut = KeyCode.Enter;
        var pressed = 0;
        ok.onClick.AddListener(() => pressed++);
        var journal = Listen(field);
        ui.Tap(OnField);
        Play(ui, "'ab'");
        if (!focused)
            ui.Tap(Elsewhere);

        Play(ui, "Enter");

        Assert.Equal(clicks, pressed);
        if (focused)
            Assert.Contains(journalLast, journal);
        else
            Assert.DoesNotContain("submit ab", journal);
    }

    [Fact]
    public void Escape_puts_back_the_text_from_before_the_edit()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        field.text = "Old";
        var journal = Listen(field);
        // The tap falls 200 pixels into the label, far past the three characters of "Old", so the
        // caret lands at the end and 'er' makes "Older".
        ui.Tap(OnField);

        // Escape reports the restored text as a change before the edit ends, and raises no submit.
        Play(ui, "'er' Escape");

        Assert.Equal("Old", field.text);
        Assert.Equal(["changed Older", "changed Old", "end Old"], journal);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_press_focuses_at_the_pressed_character_and_a_press_elsewhere_ends_the_edit()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        field.text = "hello";
        var journal = Listen(field);

        // The press is 23 pixels into the label, or 2.3 characters, which puts the caret at 2. The
        // 'y' typed next therefore goes between "he" and "llo".
        ui.Tap(new Vector2(LabelLeft + 2 * Advance + 3, OnField.Y));
        Assert.True(field.isFocused);
        Assert.Equal(2, field.caretPosition);

        Play(ui, "'y'");
        ui.Tap(Elsewhere);

        Assert.False(field.isFocused);
        Assert.Equal(["changed heyllo", "end heyllo"], journal);
        Play(ui, "'ignored'");
        Assert.Equal("heyllo", field.text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_does_not_focus()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        field.interactable = false;

        ui.Tap(OnField);
        Play(ui, "'abc'");

        Assert.False(field.isFocused);
        Assert.Equal("", field.text);
    }

    [Fact]
    public void Held_keys_repeat_on_unscaled_time()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        field.text = new string('x', 30);
        ui.Tap(OnField);
        // With scaled time stopped, the repeats below can come only from the unscaled clock.
        Time.timeScale = 0;

        for (var frame = 0; frame < 24; frame++) // 0.4 s: before the repeat delay
            ui.KeyFrame("", KeyCode.Backspace);
        // The first frame erases one character at once, 30 to 29, and holding adds nothing until
        // the delay has passed.
        Assert.Equal(29, field.text.Length);

        for (var frame = 0; frame < 36; frame++) // to 1 s: repeats every 1/30 s after the first 0.5 s
            ui.KeyFrame("", KeyCode.Backspace);
        // Half a second of repeats at 30 per second is about 15 erasures; the range allows one
        // either way for frame rounding.
        Assert.InRange(29 - field.text.Length, 14, 16);

        ui.KeyFrame("");
        var left = field.text.Length;
        ui.Host.RunFrames(30);
        Assert.Equal(left, field.text.Length);
    }

    [Fact]
    public void Long_text_scrolls_so_the_caret_stays_in_view()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        var label = field.textComponent!;
        var typed = string.Concat(Enumerable.Range(0, 50).Select(i => (char)('a' + i % 26)));
        ui.Tap(OnField);

        Play(ui, $"'{typed}'");
        // Of the 50 characters 40 fit, so with the caret at the end the label shows the last 40,
        // from index 10. Only the label's text is cut to this window; the field keeps all of it.
        Assert.Equal(typed[10..], label.text);

        Play(ui, "Home");
        Assert.Equal(typed[..40], label.text);
        Assert.Equal(typed, field.text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty_and_not_being_edited()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        var hint = field.placeholder!;
        Assert.True(hint.enabled);

        // Focused, the caret stands alone where the text will go.
        ui.Tap(OnField);
        Assert.False(hint.enabled);
        Play(ui, "'a' Backspace");
        // The field is empty again here, yet the hint stays hidden because the edit is still going
        // on.
        Assert.False(hint.enabled);
        ui.Tap(Elsewhere);
        Assert.True(hint.enabled);
        ui.Tap(OnField);
        Play(ui, "'a' Enter");
        // The edit is over, but the "a" that was entered keeps the hint hidden.
        Assert.False(hint.enabled);
    }

    /// <summary>
    /// A report comes once per frame of typing that loses characters, not once per lost character.
    /// In "'abc' 'def' 'g'" the f is cut and then the g, giving 2, while exactly five characters
    /// give none. Backspace or a replaced selection frees its room before the new text is measured.
    /// </summary>
    [Theory]
    [InlineData("'abcde'", 0)]
    [InlineData("'abcdef'", 1)]
    [InlineData("'abc' 'def' 'g'", 2)]
    [InlineData("'abcde' Backspace 'f'", 0)]
    [InlineData("'abcde' ^A 'xyz'", 0)]
    public void Text_cut_at_the_limit_is_reported_each_time(string keystrokes, int reports)
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        field.characterLimit = 5;
        var cut = 0;
        field.onCharacterLimit.AddListener(() => cut++);
        ui.Tap(OnField);

        Play(ui, keystrokes);

        Assert.Equal(reports, cut);
        Assert.True(field.text.Length <= 5);
    }

    [Fact]
    public void A_focused_field_draws_a_blinking_caret_at_the_caret_position()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        field.caretBlinkRate = 1;
        field.text = "abcd";
        // The press is 30 pixels into the label, which is the boundary after the third character.
        ui.Tap(new Vector2(LabelLeft + 3 * Advance, OnField.Y));
        var list = new UIDrawList();

        list.Build();
        // The caret is recognised by its width alone, so no other quad in the scene may be as wide
        // as caretWidth.
        var caret = Assert.Single(list.Commands.ToArray(), c => c.kind == UIDrawKind.Quad && c.rect.width == field.caretWidth);
        Assert.Equal(LabelLeft + 3 * Advance, caret.rect.center.X, 0.01f);

        // At one blink per second the caret shows for the first half of the cycle, so 0.6 s falls
        // in the hidden half.
        ui.Host.RunSeconds(0.6f);
        list.Build();
        Assert.DoesNotContain(list.Commands.ToArray(), c => c.kind == UIDrawKind.Quad && c.rect.width == field.caretWidth);
    }

    /// <summary>
    /// The backdrop fills the canvas behind the field, so that a tap beside the field still hits
    /// something. The label and hint are attached before the text is set.
    /// </summary>
    private static InputField MakeField(UIFixture ui)
    {
        var canvas = ui.MakeCanvas();
        UIFixture.MakeImage(canvas.transform, "back", Vector2.Zero, new Vector2(1920, 1080));
        var box = UIFixture.MakeImage(canvas.transform, "name", Vector2.Zero, new Vector2(400, 60));
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = MakeLabel(box.transform, "label");
        var hint = MakeLabel(box.transform, "hint");
        hint.text = "Your name";
        field.placeholder = hint;
        field.text = "";
        return field;
    }

    /// <summary>
    /// Filling the 400-wide box puts the label's left edge at 960 - 200 = 760, and left alignment
    /// starts the text there. LabelLeft and Advance depend on this layout and on the font size of
    /// 20.
    /// </summary>
    private static Text MakeLabel(Transform parent, string name)
    {
        var rect = RectTransform.Create(name, parent);
        rect.FillParent();
        var label = rect.gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>
    /// Records only what happens after the call, so a test that sets a starting text first keeps
    /// that change out of the journal.
    /// </summary>
    private static List<string> Listen(InputField field)
    {
        var journal = new List<string>();
        field.onValueChanged.AddListener(t => journal.Add("changed " + t));
        field.onSubmit.AddListener(t => journal.Add("submit " + t));
        field.onEndEdit.AddListener(t => journal.Add("end " + t));
        return journal;
    }

    /// <summary>Plays keystrokes, one frame each with all keys released between: 'text' types, a key name presses it.</summary>
    private static void Play(UIFixture ui, string keystrokes)
    {
        var i = 0;
        while (i < keystrokes.Length)
        {
            if (keystrokes[i] == ' ')
            {
                i++;
                continue;
            }
            if (keystrokes[i] == '\'')
            {
                // Quoted text needs its closing quote and has no escape, so it cannot contain an
                // apostrophe. All of it is typed in a single frame.
                var end = keystrokes.IndexOf('\'', i + 1);
                ui.KeyFrame(keystrokes[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                var end = keystrokes.IndexOf(' ', i);
                var name = end < 0 ? keystrokes[i..] : keystrokes[i..end];
                // ^A: the key with Ctrl held.
                if (name.StartsWith('^'))
                    ui.KeyFrame("", KeyCode.LeftControl, Key(name[1..]));
                else
                    ui.KeyFrame("", Key(name));
                i = end < 0 ? keystrokes.Length : end + 1;
            }
            // Without this release, "Left Left" would look like one held key and the second press
            // would be lost.
            ui.KeyFrame("");
        }
    }

    /// <summary>
    /// Names other than the two short arrow names must match a KeyCode member exactly, including
    /// case; an unknown one throws and fails the test.
    /// </summary>
    private static KeyCode Key(string name) => name switch
    {
        "Left" => KeyCode.LeftArrow,
        "Right" => KeyCode.RightArrow,
        _ => Enum.Parse<KeyCode>(name),
    };
}
