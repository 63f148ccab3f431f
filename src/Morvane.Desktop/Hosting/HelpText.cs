/*
 * Builds the text shown for --help as one string; nothing here prints it or quits. Asked tests the
 * raw arguments, and For then puts together the usage line, the options, the file locations and
 * the controls, in that order. The locations depend on the same command line: For has
 * DesktopOptions parse it for a profile folder and hands that to AppendFiles. No state is kept
 * between calls. A data folder that can't be determined, reported as an InvalidOperationException,
 * shortens or alters the file list but does not stop the help.
 */
using System.Text;

namespace Morvane.Desktop;

/// <summary>What --help prints: the flags, where this machine keeps the profile and the log, and the controls.</summary>
public static class HelpText
{
    /// <summary>
    /// Matches whole arguments, case-sensitively and at any position, before any parsing. Even
    /// "--seed -h" counts as asking for help, although -h stands where a value belongs.
    /// </summary>
    public static bool Asked(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");

    /// <summary>The help for a command line; a --profile-dir in it shows that folder's files.</summary>
    public static string For(IReadOnlyList<string> args)
    {
        // Parse knows neither help flag: it would reject --help as an unknown option and -h as an
        // unexpected argument, and the profile folder would be lost with them.
        var rest = args.Where(a => a is not ("--help" or "-h")).ToArray();
        // The error is dropped, so help still appears for a bad command line. Parse then returns
        // null as a whole: "--profile-dir D --frames 0 --help" lists the files as if no folder had
        // been given.
        var profileDir = DesktopOptions.Parse(rest, out _)?.ProfileDir;
        var text = new StringBuilder();
        text.AppendLine("Morvane: steer a snake among 49 bots in an arena; eat to grow, sprint to get ahead.");
        text.AppendLine();
        text.AppendLine(DesktopOptions.Usage);
        text.AppendLine();
        // These lines are written by hand, apart from Usage and the flag tables in DesktopOptions,
        // so a new flag or changed default has to be entered here too.
        text.AppendLine("Options:");
        text.AppendLine("  --seed N              seed of the game's random source (default: from the clock); same seed, same match");
        text.AppendLine("  --frames N            quit after N frames (tests and tools)");
        text.AppendLine("  --screenshot PATH.png write a picture of the last frame to PATH.png");
        text.AppendLine("  --profile-dir DIR     keep the profile (settings, progress) and the log in DIR instead of the user's data folder");
        text.AppendLine("  --mode MODE           the mode of a first run's match: infinity (default), survival or festival; later runs start at home");
        text.AppendLine("  --log-level LEVEL     info (default) or debug, which also writes diagnostic lines to the console and the log");
        text.AppendLine("  --ads SWITCHES        try the house ad network by hand, for this run: demo (V shows a rewarded video,");
        text.AppendLine("                        C the welcome-back card), fail, fast, share=X (that share of loads fails),");
        text.AppendLine("                        display=X (that share of shows fails); e.g. --ads demo,share=0.5");
        text.AppendLine("  --size WxH            open the window at W by H pixels (default 1280x720), e.g. --size 1920x1080");
        text.AppendLine("  --server URL          use the game server at URL (http or https) for rankings, remote configuration and");
        text.AppendLine("                        analytics; without it they stay on this machine (docs/online.md)");
        text.AppendLine("  --bot-view            start with the bots' view on (F3 toggles it): what the bot nearest the pointer perceives");
        text.AppendLine("  --frame-stats         log the frame times (p50, p99, fps) and the draw calls a frame when the window closes");
        text.AppendLine("  --replay FILE         play a recorded match back in the window (the same match, checked by its fingerprint");
        text.AppendLine("                        at the end); the player's profile is not touched. Escape or closing the window stops it");
        text.AppendLine("  --arena HOST:PORT     the online arena the mode screen's ONLINE joins, with the join ticket in");
        text.AppendLine("  --ticket FILE         FILE (as the arena's ticket command prints it); without them ONLINE asks the");
        text.AppendLine("                        --server's matchmaker for an arena, and without a server it is off");
        text.AppendLine("  -h, --help            show this help and quit");
        text.AppendLine();
        AppendFiles(text, profileDir);
        text.AppendLine();
        text.AppendLine("Controls:");
        foreach (var line in ControlsText.Lines)
            text.AppendLine("  " + line);
        return text.ToString();
    }

    /// <summary>
    /// Takes no profile folder, because the rankings are shared across profiles and stay put under
    /// --profile-dir. The fallback is the folder AppendFiles has already resolved, so the row can
    /// still be printed.
    /// </summary>
    private static string SharedOnlineFolder(string fallback)
    {
        try
        {
            return AppPaths.DataDirectory();
        }
        catch (InvalidOperationException)
        {
            return fallback;
        }
    }

    private static void AppendFiles(StringBuilder text, string? profileDir)
    {
        text.AppendLine("Files:");
        string folder;
        try
        {
            folder = AppPaths.DataDirectory(profileDir);
        }
        catch (InvalidOperationException e)
        {
            // The reason takes the place of all the rows, since they build on this folder; For
            // still goes on to the controls.
            text.AppendLine("  " + e.Message);
            return;
        }
        text.AppendLine($"  Profile   {AppPaths.SettingsFile(profileDir)}");
        var log = Path.Combine(folder, DesktopHost.LogFileName);
        text.AppendLine($"  Log       {log}");
        // Integer division drops any part of a MiB, so a limit of 1.5 MiB would read as 1. The
        // older names come from the log's own: "a.log" gives "a.1.log".
        text.AppendLine($"            turns over at {FileLogSink.DefaultMaxBytes / (1024 * 1024)} MiB, keeping {FileLogSink.DefaultKeepFiles} files ({Path.GetFileNameWithoutExtension(log)}.1.log, .2.log)");
        text.AppendLine($"  Analytics {Path.Combine(folder, JsonLinesAnalytics.FileName)} (and {JsonLinesAnalytics.OlderFileName}), without --server");
        text.AppendLine($"  Settings  {Path.Combine(folder, RemoteConfigFile.FileName)}, if present, overrides the shipped remote configuration");
        text.AppendLine($"  Rankings  {Path.Combine(SharedOnlineFolder(folder), EmbeddedDocumentStore.FileName)}, shared by every profile of this user");
        text.AppendLine($"  Replays   {Path.Combine(folder, ReplayLibrary.FolderName)}, the last {ReplayLibrary.DefaultKeep} matches (*{ReplayFile.Extension}), for --replay");
        text.AppendLine($"  Uploads   {Path.Combine(folder, UploadQueue.FileName)}, with --server: scores waiting for the server");
    }
}
