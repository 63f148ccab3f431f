using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Morvane.Desktop;

/// <summary>
/// The display font's glyphs rasterised and packed on the CPU, premultiplied: everything but the
/// upload, so it can run on any thread while the window opens. The glyphs go on a texture of
/// their own (<see cref="Upload"/>) or onto a shared page beside the atlases (<see cref="OnPage"/>).
/// Holds raylib's glyph and rectangle arrays until one of them hands them to the font.
/// </summary>
internal sealed unsafe class GameFontRaster
{
    // Raylib's own spacing between packed glyphs.
    private const int Padding = 4;

    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* recs;
    private readonly int count;
    public const string PageName = "font glyphs";

    private GameFontRaster(GlyphInfo* glyphs, Rectangle* recs, int count, AtlasPixels pixels)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.count = count;
        Pixels = pixels;
    }

    /// <summary>The packed glyphs, premultiplied, named <see cref="PageName"/>.</summary>
    public AtlasPixels Pixels { get; }

    /// <summary>The glyphs of the font file, or null when it is missing or is not a font.</summary>
    public static GameFontRaster? TryLoad(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path))
                return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Latin-1 covers the bot names and the HUD's texts.
        var codepoints = new int[224];
        for (var i = 0; i < codepoints.Length; i++)
            codepoints[i] = 32 + i;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, GameFont.RasterSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, GameFont.RasterSize, Padding, 0);
        if (image.Data == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var pixels = new AtlasPixels(PageName, image.Width, image.Height);
        new ReadOnlySpan<byte>(image.Data, pixels.Pixels.Length).CopyTo(pixels.Pixels);
        Raylib.UnloadImage(image);
        return new GameFontRaster(glyphs, recs, codepoints.Length, pixels);
    }

    /// <summary>The font with a texture of its own on the graphics card; it owns the glyph arrays from here on.</summary>
    public Font Upload() => Font(TextureStore.Upload(MipChain.Build(Pixels)));

    /// <summary>The font drawing from a shared page where <see cref="Pixels"/> start at <paramref name="page"/>'s top.</summary>
    public Font OnPage(AtlasTexture page)
    {
        for (var i = 0; i < count; i++)
            recs[i].Y += page.Top;
        return Font(page.Texture);
    }

    private Font Font(Texture2D texture)
    {
        return new Font
        {
            BaseSize = GameFont.RasterSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
