namespace Morvane.Engine;

/// <summary>
/// The UI of the current frame as draw commands, for the host: <see cref="Build"/> walks the
/// enabled canvases in drawing order and fills the list, reusing its storage, so a warm list
/// allocates nothing per frame. Read <see cref="Commands"/> in order. See <see cref="UIDrawCommand"/>.
/// </summary>
public sealed class UIDrawList
{
    private readonly UIWalker walker = new();
    private UIDrawCommand[] commands = new UIDrawCommand[64];

    public int Count { get; private set; }

    /// <summary>The screen size the list was built for, in pixels.</summary>
    public Vector2 screenSize { get; private set; }

    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, Count);

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"the list holds {Count} commands");
            return ref commands[index];
        }
    }

    /// <summary>Rebuilds the list from the canvases as they are now.</summary>
    public void Build()
    {
        Count = 0;
        screenSize = UIScreen.size;
        foreach (var element in walker.Walk())
        {
            if (element.alpha > 0f)
                element.graphic.AddDrawCommands(this, element);
        }
    }

    /// <summary>A rectangle of this list's screen in top-left, y-down pixels (what most drawing libraries use).</summary>
    public Rect TopDown(Rect screenRect) => new(screenRect.x, screenSize.Y - screenRect.yMax, screenRect.width, screenRect.height);

    /// <summary>
    /// Fills the placement of <paramref name="command"/> from a rectangle given in the units of
    /// <paramref name="rect"/> (relative to its pivot), then adds it unless clipped away.
    /// </summary>
    internal void Add(ref UIDrawCommand command, RectTransform rect, Rect local, in UIElement element)
    {
        var t = rect.transform;
        var pivot = t.position;
        var scale = t.lossyScale;
        var x0 = pivot.X + local.xMin * scale.X;
        var x1 = pivot.X + local.xMax * scale.X;
        var y0 = pivot.Y + local.yMin * scale.Y;
        var y1 = pivot.Y + local.yMax * scale.Y;
        command.rect = Rect.MinMaxRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        command.pivot = new Vector2(pivot.X, pivot.Y);
        command.rotation = t.rotation;
        command.flipX = scale.X < 0f;
        command.flipY = scale.Y < 0f;
        command.clipped = element.clipped;
        command.clip = element.clip;
        command.source = element.graphic;
        command.color = command.color.WithAlpha(command.color.a * element.alpha);
        if (command.color.a <= 0f || command.rect.width <= 0f || command.rect.height <= 0f)
            return;
        if (command.clipped && command.rotation == 0f && !UIRects.Overlaps(command.rect, command.clip))
            return;
        if (Count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = command;
    }
}
