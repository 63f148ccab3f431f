namespace Morvane.Desktop;

/// <summary>
/// Several atlases and the font's glyphs stacked in one picture, with a small white block for
/// plain rectangles, so that a frame's pellets, snakes, names, panels, icons and texts come from
/// one texture and raylib batches them into a few draw calls instead of one per change of
/// texture. Each member keeps its own pixel coordinates but moved down by its top; tops start on
/// a multiple of <see cref="Alignment"/> after a transparent gap, so the smaller levels never
/// mix two members, as the gaps between the pictures inside an atlas keep them apart.
/// </summary>
internal sealed class SharedPage
{
    public const string Name = "shared page";
    public const int Alignment = 64;
    public const int Gap = 4;
    public const int WhiteSide = 16;

    /// <summary>The tallest page made; taller than this keeps its members apart (old drivers stop at 8192).</summary>
    public const int MaximumHeight = 8192;

    private readonly Dictionary<string, int> tops;

    private SharedPage(AtlasPixels pixels, Dictionary<string, int> tops, int whiteTop)
    {
        Pixels = pixels;
        this.tops = tops;
        WhiteTop = whiteTop;
    }

    public AtlasPixels Pixels { get; }

    /// <summary>Row of the white block's top; the block sits at the page's left edge.</summary>
    public int WhiteTop { get; }

    public IEnumerable<string> Members => tops.Keys;

    /// <summary>How far down the page <paramref name="member"/>'s pixels start.</summary>
    public int TopOf(string member) => tops[member];

    /// <summary>
    /// The members stacked in the order given; null when they would make a page taller than
    /// <see cref="MaximumHeight"/> (the caller keeps them as textures of their own).
    /// </summary>
    public static SharedPage? Compose(IReadOnlyList<AtlasPixels> members)
    {
        var tops = new Dictionary<string, int>(StringComparer.Ordinal);
        var width = WhiteSide;
        var next = 0;
        foreach (var member in members)
        {
            tops.Add(member.Name, next);
            width = Math.Max(width, member.Width);
            next = Align(next + member.Height + Gap);
        }
        var whiteTop = next;
        var height = whiteTop + WhiteSide;
        if (height > MaximumHeight)
            return null;
        var page = new AtlasPixels(Name, width, height);
        foreach (var member in members)
            Copy(member, page, tops[member.Name]);
        for (var y = whiteTop; y < height; y++)
            page.Pixels.AsSpan(y * width * 4, WhiteSide * 4).Fill(255);
        return new SharedPage(page, tops, whiteTop);
    }

    private static int Align(int row) => (row + Alignment - 1) / Alignment * Alignment;

    private static void Copy(AtlasPixels member, AtlasPixels page, int top)
    {
        var rowBytes = member.Width * 4;
        for (var y = 0; y < member.Height; y++)
            member.Pixels.AsSpan(y * rowBytes, rowBytes).CopyTo(page.Pixels.AsSpan(((top + y) * page.Width) * 4));
    }
}
