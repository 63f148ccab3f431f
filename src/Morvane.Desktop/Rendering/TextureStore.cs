using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Morvane.Desktop;

/// <summary>
/// The atlas textures on the graphics card, by atlas name. Pixels arrive premultiplied by alpha;
/// every texture gets its smaller levels (made on the CPU, see MipChain) and trilinear filtering so pictures stay smooth when the camera zooms
/// out. Atlases on a <see cref="SharedPage"/> share its texture, each at its top. An atlas nobody
/// generated shows a checker, with one warning per name.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    private readonly Dictionary<string, AtlasTexture> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly List<Texture2D> pages = new();
    private AtlasTexture[] byIndex = new AtlasTexture[16];
    private int resolved;
    private Texture2D missing;

    public int Count => byName.Count;

    public void Add(AtlasPixels atlas) => Add(atlas.Name, MipChain.Build(atlas));

    /// <summary>Uploads an atlas whose smaller levels are made already (off the window's thread).</summary>
    public void Add(string name, MipChain levels)
    {
        if (byName.Remove(name, out var old) && !pages.Contains(old.Texture))
            Raylib.UnloadTexture(old.Texture);
        byName.Add(name, new AtlasTexture(Upload(levels), 0));
        resolved = 0;
    }

    /// <summary>Uploads a page of several atlases as one texture; each member resolves to it at its top.</summary>
    public Texture2D AddPage(SharedPage page, MipChain levels)
    {
        var texture = Upload(levels);
        pages.Add(texture);
        foreach (var member in page.Members)
        {
            if (byName.Remove(member, out var old) && !pages.Contains(old.Texture))
                Raylib.UnloadTexture(old.Texture);
            byName.Add(member, new AtlasTexture(texture, page.TopOf(member)));
        }
        resolved = 0;
        return texture;
    }

    public bool Contains(string atlas) => byName.ContainsKey(atlas);

    /// <summary>The texture of atlas number <paramref name="index"/> of <paramref name="atlases"/>.</summary>
    public AtlasTexture Resolve(AtlasIndex atlases, int index)
    {
        if (index < resolved)
            return byIndex[index];
        if (atlases.Count > byIndex.Length)
            Array.Resize(ref byIndex, Math.Max(atlases.Count, byIndex.Length * 2));
        for (; resolved < atlases.Count; resolved++)
            byIndex[resolved] = Find(atlases.NameOf(resolved));
        return byIndex[index];
    }

    private AtlasTexture Find(string name)
    {
        if (byName.TryGetValue(name, out var texture))
            return texture;
        if (reportedMissing.Add(name))
            Debug.LogWarning($"No pixels were generated for the atlas '{name}'; its pictures show a checker");
        if (missing.Id == 0)
            missing = Upload(MipChain.Build(AtlasPixels.Checker("missing", 64)));
        return new AtlasTexture(missing, 0);
    }

    /// <summary>Puts a picture with its mip levels on the graphics card, filtered between levels and clamped at its edges.</summary>
    internal static Texture2D Upload(MipChain levels)
    {
        Texture2D texture;
        fixed (byte* pixels = levels.Bytes)
        {
            var image = new Image
            {
                Data = pixels,
                Width = levels.Width,
                Height = levels.Height,
                Mipmaps = levels.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var atlas in byName.Values)
        {
            if (!pages.Contains(atlas.Texture))
                Raylib.UnloadTexture(atlas.Texture);
        }
        foreach (var page in pages)
            Raylib.UnloadTexture(page);
        byName.Clear();
        pages.Clear();
        if (missing.Id != 0)
            Raylib.UnloadTexture(missing);
        missing = default;
        resolved = 0;
    }
}
