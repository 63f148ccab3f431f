/*
 * Starts the game once for each of three profile locations, then checks that the settings and log
 * exist there and that access is limited to the owner. Two of the folders are first filled by
 * LeaveOpen, so those runs must tighten what is already there, not just create it well. The check
 * depends on the system: exact Unix modes, or the folder's access rules on Windows.
 */
using System.Runtime.Versioning;
using System.Security.AccessControl;
using System.Security.Principal;
using Morvane.Engine;

namespace Morvane.Desktop.Tests.Window;

/// <summary>The profile holds the server token and the player's scores: after a run, nobody but its owner can read it.</summary>
public sealed class ProfilePrivacyWindowTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "morvane-private-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void After_a_run_the_profile_folder_and_every_file_in_it_are_for_their_owner_only()
    {
        // The label names the case in failure messages, and folder is where its files are
        // expected. The last case passes no --profile-dir, so the game has to find the data folder
        // by itself.
        var cases = new (string what, string[] args, string folder, bool leftOpen)[]
        {
            ("a new --profile-dir", new[] { "--profile-dir", Path.Combine(root, "new") }, Path.Combine(root, "new"), false),
            ("a --profile-dir an earlier run left open to all", new[] { "--profile-dir", Path.Combine(root, "open") }, Path.Combine(root, "open"), true),
            ("the user's data folder", Array.Empty<string>(), Path.Combine(root, "data", AppPaths.AppFolderName), true),
        };
        foreach (var (what, args, folder, leftOpen) in cases)
        {
            if (leftOpen)
                LeaveOpen(folder);
            // Steers the case without --profile-dir into the test's root, away from the real data
            // folder of whoever runs the tests.
            var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(root, "data") };

            var (exitCode, _, errors) = GameProcess.Run(environment, args.Concat(new[] { "--frames", "60", "--seed", "2" }).ToArray());

            Assert.True(exitCode == 0, $"{what}: exit {exitCode}: {errors}");
            // Both files must exist before access is checked, since a loop over an empty folder
            // would pass without testing anything.
            Assert.True(File.Exists(Path.Combine(folder, AppPaths.SettingsFileName)), what + ": the settings");
            Assert.True(File.Exists(Path.Combine(folder, DesktopHost.LogFileName)), what + ": the log");
            if (OperatingSystem.IsWindows())
                AssertOwnerOnlyRule(folder, what);
            else
                AssertOwnerOnlyModes(folder, what);
        }
    }

    /// <summary>A folder and files as an earlier version of the game left them: readable by everyone.</summary>
    private static void LeaveOpen(string folder)
    {
        Directory.CreateDirectory(folder);
        // SQLite takes a zero-length file as an empty database, so the game can still open these
        // settings.
        File.WriteAllBytes(Path.Combine(folder, AppPaths.SettingsFileName), Array.Empty<byte>());
        File.WriteAllText(Path.Combine(folder, DesktopHost.LogFileName), "an earlier run\n");
        if (OperatingSystem.IsWindows())
            return;
        // C# has no octal literals, hence the parsing: "755" in base 8 is 493, rwxr-xr-x. Setting
        // the mode explicitly keeps the umask from narrowing it.
        File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("755", 8));
        foreach (var file in Directory.GetFiles(folder))
            File.SetUnixFileMode(file, (UnixFileMode)Convert.ToInt32("644", 8));
    }

    [UnsupportedOSPlatform("windows")]
    private static void AssertOwnerOnlyModes(string folder, string what)
    {
        // The label sits in both tuples only so that a failure shows which case broke; the modes
        // must match exactly.
        Assert.Equal((what, OwnerOnlyFiles.FolderMode), (what, File.GetUnixFileMode(folder)));
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            Assert.Equal((what, file, OwnerOnlyFiles.FileMode), (what, file, File.GetUnixFileMode(file)));
    }

    [SupportedOSPlatform("windows")]
    private static void AssertOwnerOnlyRule(string folder, string what)
    {
        var rules = new DirectoryInfo(folder).GetAccessControl();
        Assert.True(rules.AreAccessRulesProtected, what + ": the parent's rules should not reach in");
        // Explicit and inherited rules are both asked for, so Single proves that no second rule
        // exists. Identities come as SIDs to be comparable with the current user's.
        var rule = Assert.Single(rules.GetAccessRules(true, true, typeof(SecurityIdentifier)).Cast<FileSystemAccessRule>());
        Assert.Equal(WindowsIdentity.GetCurrent().User, rule.IdentityReference);
        Assert.Equal(AccessControlType.Allow, rule.AccessControlType);
    }

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }
}
