using System.Globalization;

namespace Morvane;

/// <summary>
/// The last few matches' replays in one folder, named by the time they were recorded (UTC), so
/// the names sort oldest first; keeping one more than <see cref="keep"/> drops the oldest. A
/// folder that cannot be written is logged once per failure and play goes on.
/// </summary>
public sealed class ReplayLibrary
{
    public const int DefaultKeep = 5;
    public const string FolderName = "replays";
    private const string Prefix = "replay-";

    public ReplayLibrary(string folder, int keep = DefaultKeep)
    {
        if (keep < 1)
            throw new ArgumentOutOfRangeException(nameof(keep), "At least one replay must be kept");
        this.folder = folder;
        this.keep = keep;
    }

    public string folder { get; }

    public int keep { get; }

    /// <summary>The kept replays, oldest first.</summary>
    public IReadOnlyList<string> Files()
    {
        if (!Directory.Exists(folder))
            return Array.Empty<string>();
        var files = Directory.GetFiles(folder, Prefix + "*" + ReplayFile.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Writes <paramref name="replay"/> and drops the oldest beyond <see cref="keep"/>; the new file's path, or null if it could not be written.</summary>
    public string? Keep(MatchReplay replay)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = FreeName(replay);
            ReplayFile.Write(path, replay);
            DropOldest();
            Debug.Log($"Replay kept: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot keep the match's replay in {folder}: {e.Message}");
            return null;
        }
    }

    private string FreeName(MatchReplay replay)
    {
        var stamp = replay.recordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var mode = replay.mode.ToString().ToLowerInvariant();
        for (var n = 0; ; n++)
        {
            var suffix = n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"{Prefix}{stamp}{suffix}-{mode}{ReplayFile.Extension}");
            if (!File.Exists(path))
                return path;
        }
    }

    private void DropOldest()
    {
        var files = Files();
        for (var i = 0; i < files.Count - keep; i++)
            File.Delete(files[i]);
    }
}
