using System.Globalization;

namespace Morvane.Desktop;

/// <summary>The command line of the game window, for players, tests and tools.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "Usage: Morvane.Desktop [--seed N] [--frames N] [--screenshot PATH.png] [--profile-dir DIR] [--mode infinity|survival|festival] [--log-level debug|info] [--ads demo,fail|fast|share=X|display=X] [--size WxH] [--server URL] [--bot-view] [--frame-stats] [--replay FILE] [--arena HOST:PORT --ticket FILE]";

    /// <summary>Seed of the shared random source; null seeds it from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame; null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder of the stored settings instead of the user's data folder.</summary>
    public string? ProfileDir { get; init; }

    public Mode Mode { get; init; } = Mode.Infinity;

    /// <summary>The game server's address; null keeps the online services on this machine.</summary>
    public Uri? ServerUrl { get; init; }

    /// <summary>Whether diagnostic (debug) lines reach the console and the log file.</summary>
    public bool DebugLog { get; init; }

    /// <summary>Developer switches of the house ad network (see <see cref="HouseAdsDeveloperMode"/>); null leaves the settings.</summary>
    public string? Ads { get; init; }

    /// <summary>The window's size in pixels at start; null opens the default 1280x720.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Whether the bots' view (F3) is on from the start.</summary>
    public bool BotView { get; init; }

    /// <summary>Whether the window logs its frame times and draw calls when it closes.</summary>
    public bool FrameStats { get; init; }

    /// <summary>A recorded match to play back instead of the game; null plays the game.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The online arena the mode screen's ONLINE joins ("HOST:PORT"); null: none.</summary>
    public string? ArenaAddress { get; init; }

    /// <summary>The file with the join ticket for <see cref="ArenaAddress"/>.</summary>
    public string? TicketPath { get; init; }

    private static readonly string[] SwitchFlags = { "--bot-view", "--frame-stats" };

    private static readonly string[] ValueFlags =
        { "--seed", "--frames", "--screenshot", "--profile-dir", "--mode", "--server", "--log-level", "--ads", "--size", "--replay", "--arena", "--ticket" };

    /// <summary>The largest window side --size takes; anything above is a typo.</summary>
    public const int MaximumSide = 16384;

    /// <summary>Reads the flags; on a bad command line returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (!IsFlag(flag))
                return Fail($"unexpected argument '{flag}'", out error);
            if (Array.IndexOf(SwitchFlags, flag) < 0 && Array.IndexOf(ValueFlags, flag) < 0)
                return Fail($"unknown option '{flag}'", out error);
            if (!seen.Add(flag))
                return Fail($"{flag} is given twice", out error);
            if (flag == "--bot-view")
            {
                options = options with { BotView = true };
                continue;
            }
            if (flag == "--frame-stats")
            {
                options = options with { FrameStats = true };
                continue;
            }
            if (i + 1 >= args.Count || IsFlag(args[i + 1]))
                return Fail($"{flag} needs a value", out error);
            var value = args[++i];
            var problem = Apply(ref options, flag, value);
            if (problem != null)
                return Fail(problem, out error);
        }
        if ((options.ArenaAddress == null) != (options.TicketPath == null))
            return Fail("--arena and --ticket go together", out error);
        error = null;
        return options;
    }

    private static bool IsFlag(string text) => text.StartsWith("--", StringComparison.Ordinal);

    private static string? Apply(ref DesktopOptions options, string flag, string value)
    {
        switch (flag)
        {
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    return $"--seed must be a whole number from {int.MinValue} to {int.MaxValue} (is '{value}')";
                options = options with { Seed = seed };
                return null;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    return $"--frames must be a whole number of at least 1 (is '{value}')";
                options = options with { Frames = frames };
                return null;
            case "--screenshot":
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(value).Length == 0)
                    return $"--screenshot must name a .png file (is '{value}')";
                options = options with { ScreenshotPath = Path.GetFullPath(value) };
                return null;
            case "--profile-dir":
                if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                    return $"--profile-dir must name a folder (is '{value}')";
                options = options with { ProfileDir = Path.GetFullPath(value) };
                return null;
            case "--mode":
                var mode = value.ToLowerInvariant() switch
                {
                    "infinity" => Mode.Infinity,
                    "survival" => Mode.Survival,
                    "festival" => Mode.Festival,
                    _ => (Mode?)null,
                };
                if (mode == null)
                    return $"--mode must be infinity, survival or festival (is '{value}')";
                options = options with { Mode = mode.Value };
                return null;
            case "--server":
                if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                    return $"--server must be an http or https address (is '{value}')";
                options = options with { ServerUrl = server };
                return null;
            case "--log-level":
                var debug = value.ToLowerInvariant() switch
                {
                    "debug" => true,
                    "info" => false,
                    _ => (bool?)null,
                };
                if (debug == null)
                    return $"--log-level must be debug or info (is '{value}')";
                options = options with { DebugLog = debug.Value };
                return null;
            case "--ads":
                if (HouseAdsDeveloperMode.Apply(new HouseAdTuning(), value, out _, out var adsError) == null)
                    return adsError;
                options = options with { Ads = value };
                return null;
            case "--size":
                var size = ParseSize(value);
                if (size == null)
                    return $"--size must be WIDTHxHEIGHT, e.g. 1920x1080 (is '{value}')";
                var (width, height) = size.Value;
                if (width < MinimumScreen.Width || height < MinimumScreen.Height)
                    return $"--size must be at least {MinimumScreen.Width}x{MinimumScreen.Height} (is '{value}')";
                if (width > MaximumSide || height > MaximumSide)
                    return $"--size must be at most {MaximumSide}x{MaximumSide} (is '{value}')";
                options = options with { Size = size };
                return null;
            case "--replay":
                if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                    return $"--replay must name a replay file (is '{value}')";
                // Opening a folder as a file fails with "Access denied", which misleads.
                if (Directory.Exists(value))
                    return $"--replay must name a replay file, not a folder (is '{value}')";
                options = options with { ReplayPath = Path.GetFullPath(value) };
                return null;
            case "--arena":
                if (!OnlineArena.TryParseAddress(value, out _))
                    return $"--arena must be HOST:PORT, e.g. 127.0.0.1:9050 (is '{value}')";
                options = options with { ArenaAddress = value };
                return null;
            case "--ticket":
                if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || Directory.Exists(value))
                    return $"--ticket must name the file with a join ticket (is '{value}')";
                options = options with { TicketPath = Path.GetFullPath(value) };
                return null;
            default:
                return $"unknown option '{flag}'";
        }
    }

    private static (int Width, int Height)? ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
            return null;
        return (width, height);
    }

    private static DesktopOptions? Fail(string problem, out string? error)
    {
        error = problem;
        return null;
    }
}
