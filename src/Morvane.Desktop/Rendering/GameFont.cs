using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// The bundled display font, rasterised once at a large size, premultiplied like the atlases (one
/// blend mode for the whole frame) and mipmapped so small labels stay crisp. Falls back to raylib's
/// built-in font, with a warning naming the file, when the file is missing or cannot be read; the
/// built-in font is premultiplied the same way (as it comes, its transparent pixels are white and
/// every glyph would draw as a solid block).
/// </summary>
internal sealed unsafe class GameFont : ITextMeasurer, IDisposable
{
    public const string FileName = "Quicksand-Bold.ttf";
    public const int RasterSize = 64;

    private readonly float[] latinAdvance = new float[256];
    private readonly bool owned;
    private readonly bool ownsGlyphsOnly;
    private readonly bool ownsFallbackTexture;

    public GameFont(string path)
        : this(path, GameFontRaster.TryLoad(path))
    {
    }

    /// <summary>
    /// The font from glyphs already rasterised (off the window's thread, see <see cref="GameFontRaster"/>);
    /// only the upload happens here, or none when the glyphs are on a shared page already
    /// (<paramref name="page"/>, whose texture the store owns). Without glyphs, the built-in font with the warning.
    /// </summary>
    public GameFont(string path, GameFontRaster? raster, AtlasTexture? page = null)
    {
        if (raster != null && page is { } shared)
        {
            Font = raster.OnPage(shared);
            ownsGlyphsOnly = true;
        }
        else if (raster != null)
        {
            Font = raster.Upload();
            owned = true;
        }
        else
        {
            Debug.LogWarning(File.Exists(path)
                ? $"The font file '{path}' cannot be read as a font; labels use the built-in font"
                : $"The font file '{path}' is missing; labels use the built-in font");
            Font = Raylib.GetFontDefault();
            // The built-in font's texture belongs to raylib: premultiply a copy of our own.
            PremultiplyCopy();
            ownsFallbackTexture = true;
        }
        for (var c = 0; c < latinAdvance.Length; c++)
            latinAdvance[c] = MeasureCodepoint(c);
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);

    public Font Font { get; private set; }

    public int TextureId => (int)Font.Texture.Id;

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/> pixels per line.</summary>
    public float Measure(string text, float size)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += Advance(rune.Value);
        return width * size / Font.BaseSize;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += Advance(rune.Value);
        return width * fontSize / Font.BaseSize;
    }

    /// <summary>The display font's lines sit a fifth of the size apart beyond the glyphs' height.</summary>
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Advance of one codepoint at the raster size.</summary>
    public float Advance(int codepoint) =>
        codepoint is >= 0 and < 256 ? latinAdvance[codepoint] : MeasureCodepoint(codepoint);

    private float MeasureCodepoint(int codepoint)
    {
        var index = Raylib.GetGlyphIndex(Font, codepoint);
        var advance = Font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : Font.Recs[index].Width;
    }

    private void PremultiplyCopy()
    {
        var font = Font;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        font.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
    }

    public void Dispose()
    {
        if (owned)
            Raylib.UnloadFont(Font);
        else if (ownsGlyphsOnly)
        {
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(Font.Recs);
        }
        else if (ownsFallbackTexture)
            Raylib.UnloadTexture(Font.Texture);
    }
}
