using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Morvane.Desktop;

/// <summary>
/// The atlas textures on the graphics card, by atlas name. Pixels arrive premultiplied by alpha;
/// every texture gets its smaller levels (made on the CPU, see MipChain) and trilinear filtering so pictures stay smooth when the camera zooms
/// out. An atlas nobody generated shows a checker, with one warning per name.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    private readonly Dictionary<string, Texture2D> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private Texture2D[] byIndex = new Texture2D[16];
    private int resolved;
    private Texture2D missing;

    public int Count => byName.Count;

    public void Add(AtlasPixels atlas) => Add(atlas.Name, MipChain.Build(atlas));

    /// <summary>Uploads an atlas whose smaller levels are made already (off the window's thread).</summary>
    public void Add(string name, MipChain levels)
    {
        if (byName.Remove(name, out var old))
            Raylib.UnloadTexture(old);
        byName.Add(name, Upload(levels));
        resolved = 0;
    }

    public bool Contains(string atlas) => byName.ContainsKey(atlas);

    /// <summary>The texture of atlas number <paramref name="index"/> of <paramref name="atlases"/>.</summary>
    public Texture2D Resolve(AtlasIndex atlases, int index)
    {
        if (index < resolved)
            return byIndex[index];
        if (atlases.Count > byIndex.Length)
            Array.Resize(ref byIndex, Math.Max(atlases.Count, byIndex.Length * 2));
        for (; resolved < atlases.Count; resolved++)
            byIndex[resolved] = Find(atlases.NameOf(resolved));
        return byIndex[index];
    }

    private Texture2D Find(string name)
    {
        if (byName.TryGetValue(name, out var texture))
            return texture;
        if (reportedMissing.Add(name))
            Debug.LogWarning($"No pixels were generated for the atlas '{name}'; its pictures show a checker");
        if (missing.Id == 0)
            missing = Upload(MipChain.Build(AtlasPixels.Checker("missing", 64)));
        return missing;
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
        foreach (var texture in byName.Values)
            Raylib.UnloadTexture(texture);
        byName.Clear();
        if (missing.Id != 0)
            Raylib.UnloadTexture(missing);
        missing = default;
        resolved = 0;
    }
}
