using System.Security.Cryptography;
using System.Text;

namespace Morvane.Desktop;

/// <summary>
/// One atlas as it will be painted: its name and size, a plain-text account of everything its
/// pixels depend on (every picture's place and look), and the painting itself. Two recipes with
/// the same key paint the same pixels, which is what lets a cached copy stand in for painting.
/// </summary>
internal sealed class AtlasRecipe
{
    // Bump when the cache file's meaning changes without any input changing.
    private const string KeyVersion = "morvane-atlas-key 1";

    private readonly Func<AtlasPixels> paint;
    private string? key;

    public AtlasRecipe(string name, int width, int height, string inputs, Func<AtlasPixels> paint)
    {
        Name = name;
        Width = width;
        Height = height;
        Inputs = inputs;
        this.paint = paint;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What the pixels are painted from, as text.</summary>
    public string Inputs { get; }

    /// <summary>
    /// A hash of the inputs and of the painters' own code: the painters live in this assembly, and
    /// a deterministic build gives it a new module id whenever its code changes.
    /// </summary>
    public string Key => key ??= ComputeKey(Inputs);

    public AtlasPixels Paint() => paint();

    private static string ComputeKey(string inputs)
    {
        var painters = typeof(AtlasRecipe).Assembly.ManifestModule.ModuleVersionId;
        var text = $"{KeyVersion}\n{painters:N}\n{inputs}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
