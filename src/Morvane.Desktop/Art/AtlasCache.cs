using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Morvane.Desktop;

/// <summary>
/// Painted atlases kept in the user's cache folder, one file per atlas, so a start whose art has
/// not changed reads pixels instead of painting them. A file is used only when its key matches
/// the recipe's and its pixels match the checksum beside them; anything else (another key, a
/// short or damaged file, an unreadable folder) means painting again, never trusting the file.
/// </summary>
internal sealed class AtlasCache
{
    public const string FolderName = "atlases";
    public const string Extension = ".atlas";

    // "MVAT", format version, key (64 hex chars), width, height, pixel checksum (SHA-256).
    private static readonly byte[] Magic = "MVAT"u8.ToArray();
    private const int FormatVersion = 1;
    private const int KeyLength = 64;
    private const int HeaderLength = 4 + 4 + KeyLength + 4 + 4 + 32;

    private readonly string folder;
    private int reportedWriteFailure;

    public AtlasCache(string folder)
    {
        this.folder = folder;
    }

    public string Folder => folder;

    /// <summary>Counts of the last <see cref="GetAll"/>: atlases read from the cache and painted.</summary>
    public int Hits { get; private set; }

    public int Painted { get; private set; }

    /// <summary>Every atlas of <paramref name="recipes"/>, read or painted in parallel, in recipe order.</summary>
    public List<AtlasPixels> GetAll(IReadOnlyList<AtlasRecipe> recipes)
    {
        var result = new AtlasPixels[recipes.Count];
        var hits = 0;
        Parallel.For(0, recipes.Count, i =>
        {
            var cached = TryRead(recipes[i]);
            if (cached != null)
            {
                Interlocked.Increment(ref hits);
                result[i] = cached;
                return;
            }
            result[i] = recipes[i].Paint();
            Write(recipes[i], result[i]);
        });
        Hits = hits;
        Painted = recipes.Count - hits;
        return result.ToList();
    }

    /// <summary>The cache file of an atlas: its name with anything unusual for a file name replaced.</summary>
    public string PathOf(string atlasName)
    {
        var safe = new StringBuilder(atlasName.Length);
        foreach (var c in atlasName)
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : c == '.' ? '.' : '_');
        var name = safe.ToString().Trim('.');
        return Path.Combine(folder, (name.Length == 0 ? "_" : name) + Extension);
    }

    /// <summary>The cached pixels of <paramref name="recipe"/>, or null when there are none to trust.</summary>
    public AtlasPixels? TryRead(AtlasRecipe recipe)
    {
        byte[] bytes;
        try
        {
            var path = PathOf(recipe.Name);
            if (!File.Exists(path))
                return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Parse(recipe, bytes);
    }

    private static AtlasPixels? Parse(AtlasRecipe recipe, byte[] bytes)
    {
        var pixelLength = (long)recipe.Width * recipe.Height * 4;
        if (bytes.Length != HeaderLength + pixelLength)
            return null;
        var span = bytes.AsSpan();
        if (!span[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != FormatVersion)
            return null;
        if (!span.Slice(8, KeyLength).SequenceEqual(Encoding.ASCII.GetBytes(recipe.Key)))
            return null;
        var at = 8 + KeyLength;
        if (BinaryPrimitives.ReadInt32LittleEndian(span[at..]) != recipe.Width || BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]) != recipe.Height)
            return null;
        var checksum = span.Slice(at + 8, 32);
        var pixels = span[HeaderLength..];
        if (!SHA256.HashData(pixels).AsSpan().SequenceEqual(checksum))
            return null;
        var atlas = new AtlasPixels(recipe.Name, recipe.Width, recipe.Height);
        pixels.CopyTo(atlas.Pixels);
        return atlas;
    }

    /// <summary>
    /// Stores freshly painted pixels. The file is written beside its place and moved in, so a
    /// crash mid-write leaves the old file or none, and a reader never sees half of one. A cache
    /// that cannot be written costs the next start its speed, nothing else: one warning.
    /// </summary>
    public void Write(AtlasRecipe recipe, AtlasPixels atlas)
    {
        var path = PathOf(recipe.Name);
        var temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(Header(recipe, atlas));
                file.Write(atlas.Pixels);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref reportedWriteFailure, 1) == 0)
                Debug.LogWarning($"Cannot keep the painted pictures in {folder} ({e.Message}); the next start paints them again");
        }
    }

    private static byte[] Header(AtlasRecipe recipe, AtlasPixels atlas)
    {
        var header = new byte[HeaderLength];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
        Encoding.ASCII.GetBytes(recipe.Key).CopyTo(header, 8);
        var at = 8 + KeyLength;
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(at), atlas.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(at + 4), atlas.Height);
        SHA256.HashData(atlas.Pixels).CopyTo(header, at + 8);
        return header;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write of this atlas replaces it under another name at worst.
        }
    }
}
