namespace Morvane.Desktop;

/// <summary>
/// A 64-bit FNV-1a hash of everything a frame draws (each camera's view and commands, the UI's
/// commands, the screen size), so a frame that would draw exactly what the last one drew can be
/// told apart from one that changed without keeping a copy of either.
/// </summary>
internal struct FrameSignature
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong value;

    public readonly ulong Value => value;

    public static FrameSignature Start() => new() { value = Offset };

    public void Add(int v) => Add((uint)v);

    public void Add(bool v) => Add(v ? 1u : 0u);

    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    public void Add(Color c)
    {
        Add(c.r);
        Add(c.g);
        Add(c.b);
        Add(c.a);
    }

    public void Add(Rect r)
    {
        Add(r.x);
        Add(r.y);
        Add(r.width);
        Add(r.height);
    }

    /// <summary>An object by identity (a sprite, a label's source) or a text by its characters.</summary>
    public void Add(object? o) => Add(o == null ? 0 : o is string s ? string.GetHashCode(s, StringComparison.Ordinal) : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));

    public void Add(uint v) => value = (value ^ v) * Prime;

    public void Add(in DrawCommand c)
    {
        Add((int)c.Kind);
        Add(c.Atlas);
        Add(c.SourceX);
        Add(c.SourceY);
        Add(c.SourceWidth);
        Add(c.SourceHeight);
        Add(c.X);
        Add(c.Y);
        Add(c.Width);
        Add(c.Height);
        Add(c.OriginX);
        Add(c.OriginY);
        Add(c.Rotation);
        Add(c.Color);
        // A label's text is read from its renderer when drawn.
        if (c.Kind == DrawKind.Text && c.Source is WorldText label)
            Add(label.text);
    }

    public void Add(in UIDrawCommand c)
    {
        Add((int)c.kind);
        Add(c.rect);
        Add(c.pivot.X);
        Add(c.pivot.Y);
        Add(c.rotation);
        Add(c.flipX);
        Add(c.flipY);
        Add(c.color);
        Add(c.sprite);
        Add(c.uv);
        Add(c.border.X);
        Add(c.border.Y);
        Add(c.border.Z);
        Add(c.border.W);
        Add(c.fillAmount);
        Add(c.fillOrigin);
        Add(c.fillClockwise);
        Add(c.text);
        Add(c.fontSize);
        Add(c.clipped);
        Add(c.clip);
    }
}
