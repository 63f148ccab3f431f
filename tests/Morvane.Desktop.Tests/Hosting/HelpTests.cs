using Morvane.Desktop.Tests.Window;

namespace Morvane.Desktop.Tests.Hosting;

public sealed class HelpTests
{
    private static readonly string[] Flags = { "--seed", "--frames", "--screenshot", "--profile-dir", "--mode", "--log-level", "--help" };

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "5", "--help")]
    [InlineData("--mode", "arcade", "-h")]
    [InlineData("--help", "--unknown")]
    public void Help_wins_over_other_flags_and_says_what_each_does_and_the_controls(params string[] args)
    {
        var (exitCode, output, errors) = GameProcess.Run(null, args);

        Assert.Equal(0, exitCode);
        Assert.Equal("", errors);
        foreach (var flag in Flags)
            Assert.Contains(Environment.NewLine + "  " + (flag == "--help" ? "-h, --help" : flag), output);
        Assert.Contains("Controls:", output);
        foreach (var line in ControlsText.Lines)
            Assert.Contains(Environment.NewLine + "  " + line + Environment.NewLine, output);
        Assert.Contains("W A S D", output);
        Assert.Contains("1 2 3 4 use the power-ups", output);
        Assert.Contains("left stick steers, right trigger sprints", output);
    }

    [Fact]
    public void The_readme_lists_the_controls_as_help_does()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")).ReplaceLineEndings("\n");
        var block = "## Controls\n\n```\n" + string.Join("\n", ControlsText.Lines) + "\n```\n";
        Assert.Contains(block, readme);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Morvane.sln")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException("Morvane.sln was not found above the test's folder");
    }

    [Fact]
    public void Help_names_the_profile_and_log_files_of_the_folder_given()
    {
        var folder = Path.Combine(Path.GetTempPath(), "morvane-help-profile");

        var (_, output, _) = GameProcess.Run(null, "--profile-dir", folder, "--help");

        Assert.Contains($"Profile   {Path.Combine(folder, "settings.db")}", output);
        Assert.Contains($"Log       {Path.Combine(folder, "morvane.log")}", output);
        Assert.Contains($"Uploads   {Path.Combine(folder, "uploads.db")}, with --server", output);
        Assert.False(Directory.Exists(folder), "help must not create the profile");
    }

    [Fact]
    public void Help_names_the_users_data_folder_by_the_systems_convention()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var data = Path.Combine(Path.GetTempPath(), "morvane-help-xdg");

        var (_, output, _) = GameProcess.Run(new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }, "--help");

        Assert.Contains($"Profile   {data}/Morvane/settings.db", output);
        Assert.Contains($"Log       {data}/Morvane/morvane.log", output);
    }
}
