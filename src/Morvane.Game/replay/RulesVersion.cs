using System.Security.Cryptography;
using Morvane.Agents;

namespace Morvane;

/// <summary>
/// What decides how a match plays, as one hash: the builds of the engine, agent and game
/// assemblies (their module ids, which a deterministic build keeps for the same source) and the
/// bytes of the configuration files and the bots' model this copy reads. A replay carries the
/// hash it was recorded with and is refused by any other.
/// </summary>
public static class RulesVersion
{
    public const int HashBytes = 32;

    private static (string folder, byte[] hash)? cached;

    /// <summary>The hash of this copy of the game (worked out once per configuration folder).</summary>
    public static byte[] Current
    {
        get
        {
            var folder = ConfigLoader.Folder;
            if (cached is { } known && known.folder == folder)
                return known.hash;
            var hash = Compute(folder, Path.GetFullPath(SnakeAgent7.ModelPath, AppContext.BaseDirectory));
            cached = (folder, hash);
            return hash;
        }
    }

    /// <summary>The short form shown in messages: the first 6 bytes in hex.</summary>
    public static string Short(byte[] hash) => Convert.ToHexString(hash, 0, Math.Min(6, hash.Length)).ToLowerInvariant();

    internal static byte[] Compute(string configFolder, string modelPath)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { typeof(GameObject).Assembly, typeof(Agent).Assembly, typeof(GamePlayManager).Assembly })
            sha.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        if (Directory.Exists(configFolder))
        {
            var files = Directory.GetFiles(configFolder);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
                AppendFile(sha, Path.GetFileName(file), file);
        }
        if (File.Exists(modelPath))
            AppendFile(sha, Path.GetFileName(modelPath), modelPath);
        return sha.GetHashAndReset();
    }

    private static void AppendFile(IncrementalHash sha, string name, string path)
    {
        sha.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
        sha.AppendData(File.ReadAllBytes(path));
    }
}
