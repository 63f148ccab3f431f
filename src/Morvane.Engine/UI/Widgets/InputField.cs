namespace Morvane.Engine;

/// <summary>
/// A single-line text field. A press on it focuses it and puts the caret there; a press anywhere
/// else ends the edit. While focused it takes typed characters (control characters dropped, no
/// more than <see cref="characterLimit"/>), Backspace and Delete, Left, Right, Home and End (held
/// keys repeat), Ctrl+V pastes the first line of the clipboard, Ctrl+A selects the whole text
/// (typing, pasting, Backspace or Delete then replace it); Enter submits (onSubmit, then
/// onEndEdit), Escape puts back the text it had when focused (onEndEdit only). Text cut at the
/// limit raises onCharacterLimit, so the screen can say why. The placeholder hides while the
/// field is focused, so the caret never sits inside it. Text that does not fit scrolls so the
/// caret stays in view. Key repeat and the caret's blink run on unscaled time, so the field works
/// while the game is paused.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 1f / 30f;

    private static readonly KeyCode[] RepeatingKeys = { KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow };

    private Text? label;
    private string textValue = "";
    private string textAtFocus = "";
    private int caret;
    private int characterLimitValue;
    private int drawStart;
    private int drawEnd;
    private KeyCode repeatKey;
    private float repeatAt;
    private float blinkStart;
    private bool allSelected;

    /// <summary>Runs with the new text after every change, typed or set.</summary>
    public EngineEvent<string> onValueChanged { get; } = new();

    /// <summary>Runs with the text when the player presses Enter.</summary>
    public EngineEvent<string> onSubmit { get; } = new();

    /// <summary>Typed or pasted text did not all fit under <see cref="characterLimit"/>.</summary>
    public EngineEvent onCharacterLimit { get; } = new();

    /// <summary>Whether Ctrl+A selected the whole text (the next edit replaces it).</summary>
    public bool isAllSelected => allSelected && isFocused;

    /// <summary>Runs with the text whenever an edit ends: Enter, Escape or a press elsewhere.</summary>
    public EngineEvent<string> onEndEdit { get; } = new();

    /// <summary>The label that shows the text (and draws the caret).</summary>
    public Text? textComponent
    {
        get => label;
        set
        {
            if (label != null && label.editor == this)
                label.editor = null;
            label = value;
            if (value != null)
                value.editor = this;
            RefreshDisplay();
        }
    }

    /// <summary>Shown instead of the text while the field is empty.</summary>
    public Graphic? placeholder { get; set; }

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int characterLimit
    {
        get => characterLimitValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            characterLimitValue = value;
            SetText(textValue, notify: true);
        }
    }

    /// <summary>Index of the character the caret stands before (0 … text length).</summary>
    public int caretPosition
    {
        get => caret;
        set
        {
            caret = Boundary(Math.Clamp(value, 0, textValue.Length), towardEnd: false);
            CaretMoved();
        }
    }

    public bool isFocused { get; private set; }

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth { get; set; } = 2f;

    /// <summary>The caret's colour; the label's colour when unset.</summary>
    public Color? caretColor { get; set; }

    /// <summary>Focuses the field (through the current event system when there is one).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
            return;
        var system = UISystem.current;
        if (system != null)
            system.SetSelectedGameObject(gameObject);
        if (!isFocused)
            Focus();
    }

    /// <summary>Ends the edit as a press elsewhere would (onEndEdit runs).</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        isFocused = false;
        allSelected = false;
        ReleaseSelection();
        RefreshDisplay();
        onEndEdit.Invoke(textValue);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        eventData.system.SetSelectedGameObject(gameObject);
        if (!isFocused)
            Focus();
        allSelected = false;
        caret = CaretAt(eventData.position);
        CaretMoved();
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (IsInteractable() && !isFocused)
            Focus();
    }

    public void OnDeselect(BaseEventData eventData)
    {
        if (!isFocused)
            return;
        isFocused = false;
        allSelected = false;
        RefreshDisplay();
        onEndEdit.Invoke(textValue);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused)
            return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        ReadKeys(Input.State);
    }

    /// <summary>Draws the caret over the label while focused and in the visible half of its blink.</summary>
    internal void AddCaret(UIDrawList list, Text owner, in UIElement element)
    {
        if (!isFocused || owner != label || !isActiveAndEnabled)
            return;
        if (allSelected && textValue.Length > 0)
        {
            AddSelection(list, owner, element);
            return;
        }
        if (caretBlinkRate > 0f && (Time.unscaledTime - blinkStart) * caretBlinkRate % 1f >= 0.5f)
            return;
        var measurer = Text.measurer;
        var shown = owner.text;
        var before = Math.Clamp(caret - drawStart, 0, shown.Length);
        var x = owner.LineStartX(measurer.MeasureWidth(shown, owner.fontSize)) + measurer.MeasureWidth(shown.AsSpan(0, before), owner.fontSize);
        var height = owner.lineHeight;
        var top = owner.BlockTop(1);
        var command = new UIDrawCommand { kind = UIDrawKind.Quad, color = caretColor ?? owner.color, uv = new Rect(0f, 0f, 1f, 1f) };
        list.Add(ref command, owner.rectTransform, new Rect(x - caretWidth / 2f, top - height, caretWidth, height), element);
    }

    // The whole shown text under a translucent band in the label's colour.
    private static void AddSelection(UIDrawList list, Text owner, in UIElement element)
    {
        var measurer = Text.measurer;
        var width = measurer.MeasureWidth(owner.text, owner.fontSize);
        var x = owner.LineStartX(width);
        var height = owner.lineHeight;
        var top = owner.BlockTop(1);
        var band = owner.color with { a = owner.color.a * 0.3f };
        var command = new UIDrawCommand { kind = UIDrawKind.Quad, color = band, uv = new Rect(0f, 0f, 1f, 1f) };
        list.Add(ref command, owner.rectTransform, new Rect(x, top - height, width, height), element);
    }

    /// <summary>Puts the visible part of the text into the label, scrolled so the caret shows.</summary>
    internal void RefreshDisplay()
    {
        if (placeholder != null)
            placeholder.enabled = textValue.Length == 0 && !isFocused;
        if (label == null)
            return;
        var width = label.rectTransform.rect.width;
        if (Measure(0, textValue.Length) <= width)
        {
            drawStart = 0;
            drawEnd = textValue.Length;
        }
        else
        {
            drawStart = Math.Min(drawStart, caret);
            while (drawStart < caret && Measure(drawStart, caret) > width)
                drawStart++;
            drawEnd = caret;
            while (drawEnd < textValue.Length && Measure(drawStart, drawEnd + 1) <= width)
                drawEnd++;
            while (drawStart > 0 && Measure(drawStart - 1, drawEnd) <= width)
                drawStart--;
        }
        var shown = drawStart == 0 && drawEnd == textValue.Length ? textValue : textValue[drawStart..drawEnd];
        if (!string.Equals(label.text, shown, StringComparison.Ordinal))
            label.text = shown;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hidden mid-edit: the edit just stops; the text stays as typed.
        isFocused = false;
        allSelected = false;
        repeatKey = KeyCode.None;
        RefreshDisplay();
    }

    private void Focus()
    {
        isFocused = true;
        allSelected = false;
        textAtFocus = textValue;
        caret = textValue.Length;
        repeatKey = KeyCode.None;
        CaretMoved();
    }

    private void ReadKeys(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Enter))
        {
            Finish(submit: true);
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // The edit takes this Escape; the game's back button waits for the next one.
            input.UseKeyDown(KeyCode.Escape);
            SetText(textAtFocus, notify: true);
            Finish(submit: false);
            return;
        }
        var control = input.GetKey(KeyCode.LeftControl);
        if (control && input.GetKeyDown(KeyCode.A))
        {
            allSelected = textValue.Length > 0;
            caret = textValue.Length;
            CaretMoved();
        }
        if (control && input.GetKeyDown(KeyCode.V))
            Insert(FirstLine(Device.clipboard));
        else if (!control && input.typedText.Length > 0)
            Insert(input.typedText);
        if (input.GetKeyDown(KeyCode.Home))
            MoveCaret(0);
        if (input.GetKeyDown(KeyCode.End))
            MoveCaret(textValue.Length);
        RepeatEditKeys(input);
    }

    private void RepeatEditKeys(InputState input)
    {
        var now = Time.unscaledTime;
        foreach (var key in RepeatingKeys)
        {
            if (!input.GetKeyDown(key))
                continue;
            Edit(key);
            repeatKey = key;
            repeatAt = now + RepeatDelay;
        }
        if (repeatKey == KeyCode.None)
            return;
        if (!input.GetKey(repeatKey))
        {
            repeatKey = KeyCode.None;
            return;
        }
        while (now >= repeatAt)
        {
            Edit(repeatKey);
            repeatAt += RepeatInterval;
        }
    }

    private void MoveCaret(int to)
    {
        allSelected = false;
        caretPosition = to;
    }

    private void Edit(KeyCode key)
    {
        if (allSelected && key is KeyCode.Backspace or KeyCode.Delete)
        {
            ClearSelected();
            return;
        }
        if (key is KeyCode.LeftArrow or KeyCode.RightArrow)
            allSelected = false;
        switch (key)
        {
            case KeyCode.Backspace when caret > 0:
                var from = Boundary(caret - 1, towardEnd: false);
                caret = from;
                SetText(textValue.Remove(from, CharLength(from)), notify: true);
                break;
            case KeyCode.Delete when caret < textValue.Length:
                SetText(textValue.Remove(caret, CharLength(caret)), notify: true);
                break;
            case KeyCode.LeftArrow:
                caretPosition = caret - 1;
                break;
            case KeyCode.RightArrow:
                caret = Boundary(Math.Min(caret + 1, textValue.Length), towardEnd: true);
                CaretMoved();
                break;
        }
    }

    // The selected text goes, the caret at the start.
    private void ClearSelected()
    {
        allSelected = false;
        caret = 0;
        SetText("", notify: true);
    }

    private void Insert(string typed)
    {
        if (allSelected)
            ClearSelected();
        var room = characterLimitValue > 0 ? characterLimitValue - textValue.Length : int.MaxValue;
        if (room <= 0)
        {
            if (CountPrintable(typed) > 0)
                onCharacterLimit.Invoke();
            return;
        }
        var accepted = new System.Text.StringBuilder(Math.Min(typed.Length, room));
        for (var i = 0; i < typed.Length && accepted.Length < room; i++)
        {
            var c = typed[i];
            if (char.IsControl(c))
                continue;
            if (char.IsHighSurrogate(c))
            {
                // A pair goes in whole or not at all.
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) && accepted.Length + 2 <= room)
                    accepted.Append(c).Append(typed[++i]);
                continue;
            }
            if (!char.IsLowSurrogate(c))
                accepted.Append(c);
        }
        // Filled to the limit with typed characters left over: they were cut.
        var cut = accepted.Length >= room && CountPrintable(typed) > accepted.Length;
        if (accepted.Length > 0)
        {
            var at = caret;
            caret += accepted.Length;
            SetText(textValue.Insert(at, accepted.ToString()), notify: true);
        }
        if (cut)
            onCharacterLimit.Invoke();
    }

    private static int CountPrintable(string text)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (!char.IsControl(c))
                count++;
        }
        return count;
    }

    private void Finish(bool submit)
    {
        isFocused = false;
        allSelected = false;
        repeatKey = KeyCode.None;
        ReleaseSelection();
        RefreshDisplay();
        if (submit)
            onSubmit.Invoke(textValue);
        onEndEdit.Invoke(textValue);
    }

    private void ReleaseSelection()
    {
        var system = UISystem.current;
        if (system != null && system.currentSelectedGameObject == gameObject)
            system.SetSelectedGameObject(null);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimitValue > 0 && value.Length > characterLimitValue)
        {
            var cut = characterLimitValue;
            if (char.IsHighSurrogate(value[cut - 1]))
                cut--;
            value = value[..cut];
        }
        var changed = !string.Equals(value, textValue, StringComparison.Ordinal);
        textValue = value;
        caret = Boundary(Math.Clamp(caret, 0, value.Length), towardEnd: false);
        CaretMoved();
        if (changed && notify)
            onValueChanged.Invoke(value);
    }

    private void CaretMoved()
    {
        blinkStart = Time.unscaledTime;
        RefreshDisplay();
    }

    /// <summary>The caret place nearest to a screen point over the label.</summary>
    private int CaretAt(Vector2 screenPoint)
    {
        if (label == null)
            return textValue.Length;
        RefreshDisplay();
        var measurer = Text.measurer;
        var shown = label.text;
        var local = label.rectTransform.ScreenPointToLocal(screenPoint);
        var start = label.LineStartX(measurer.MeasureWidth(shown, label.fontSize));
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= shown.Length; i++)
        {
            var distance = MathF.Abs(start + measurer.MeasureWidth(shown.AsSpan(0, i), label.fontSize) - local.X);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return Boundary(Math.Clamp(drawStart + best, 0, textValue.Length), towardEnd: false);
    }

    private float Measure(int from, int to) =>
        label == null ? 0f : Text.measurer.MeasureWidth(textValue.AsSpan(from, to - from), label.fontSize);

    /// <summary>Keeps an index off the middle of a surrogate pair.</summary>
    private int Boundary(int index, bool towardEnd)
    {
        if (index <= 0 || index >= textValue.Length || !char.IsLowSurrogate(textValue[index]) || !char.IsHighSurrogate(textValue[index - 1]))
            return index;
        return towardEnd ? index + 1 : index - 1;
    }

    private int CharLength(int index) =>
        index + 1 < textValue.Length && char.IsHighSurrogate(textValue[index]) && char.IsLowSurrogate(textValue[index + 1]) ? 2 : 1;

    private static string FirstLine(string clipboard)
    {
        var end = clipboard.IndexOfAny(['\r', '\n']);
        return end < 0 ? clipboard : clipboard[..end];
    }
}
