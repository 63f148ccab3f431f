using Morvane.Desktop.Tests.Window;

namespace Morvane.Desktop.Tests.Hosting;

/// <summary>The README that ships beside the executable says what the game does.</summary>
public sealed class PlayerReadmeTests
{
    private static string Readme => File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameProcess.DesktopAssembly)!, "README.txt"));

    [Fact]
    public void The_readme_beside_the_game_names_the_profile_folder_the_game_uses_on_linux()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var home = Path.Combine(Path.GetTempPath(), "morvane-readme-home");

        var (_, output, _) = GameProcess.Run(new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "" }, "--help");

        // The README's "~/.local/share/Morvane/" holding settings.db, morvane.log and replays/.
        Assert.Contains($"Profile   {home}/.local/share/Morvane/settings.db", output);
        Assert.Contains($"Log       {home}/.local/share/Morvane/morvane.log", output);
        Assert.Contains($"Replays   {home}/.local/share/Morvane/replays", output);
        foreach (var said in new[] { "~/.local/share/Morvane/", "settings.db", "morvane.log", "replays/" })
            Assert.Contains(said, Readme);
    }

    [Fact]
    public void The_readme_says_the_controls_as_help_does_and_the_profile_flag()
    {
        var readme = Readme.ReplaceLineEndings("\n");
        Assert.Contains("Controls\n--------\n" + string.Join("\n", ControlsText.Lines.Select(l => "  " + l)) + "\n", readme);
        Assert.Contains("--profile-dir FOLDER", readme);
    }
}
