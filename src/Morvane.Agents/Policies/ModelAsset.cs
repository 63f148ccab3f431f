namespace Morvane.Agents;

/// <summary>
/// A trained model a behaviour runs: an ONNX file on disk or its bytes in memory. Two assets
/// naming the same file are the same model, so every agent of it shares one loaded policy.
/// </summary>
public sealed class ModelAsset : IEquatable<ModelAsset>
{
    private ModelAsset(string name, string? path, byte[]? bytes)
    {
        Name = name;
        Path = path;
        Bytes = bytes;
    }

    /// <summary>What messages call the model: its file path, or the name given with its bytes.</summary>
    public string Name { get; }

    /// <summary>The full path of a file model; null for a model held in memory.</summary>
    public string? Path { get; }

    public byte[]? Bytes { get; }

    /// <summary>A model file; a relative path is taken from the application's own folder, where the build copies assets/.</summary>
    public static ModelAsset FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = System.IO.Path.GetFullPath(path, AppContext.BaseDirectory);
        return new ModelAsset(full, full, null);
    }

    public static ModelAsset FromBytes(string name, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(bytes);
        return new ModelAsset(name, null, bytes);
    }

    public bool Equals(ModelAsset? other) =>
        other != null && (Path != null ? Path == other.Path : ReferenceEquals(Bytes, other.Bytes));

    public override bool Equals(object? obj) => Equals(obj as ModelAsset);

    public override int GetHashCode() => Path != null ? StringComparer.Ordinal.GetHashCode(Path) : Bytes!.GetHashCode();

    public override string ToString() => Name;
}
