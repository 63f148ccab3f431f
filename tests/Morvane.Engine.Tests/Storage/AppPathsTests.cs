/*
 * Checks where the data folder and settings file are placed, with a profile folder given and
 * without one.
 */
namespace Morvane.Engine.Tests.Storage;

public class AppPathsTests
{
    [Fact]
    public void A_profile_folder_replaces_the_user_data_folder()
    {
        var relative = Path.Combine("profiles", "second");
        Assert.Equal(Path.GetFullPath(relative), AppPaths.DataDirectory(relative));
        // A given folder is made absolute and used as it is, with no "Morvane" folder added
        // beneath it.
        Assert.Equal(Path.Combine(Path.GetFullPath(relative), "settings.db"), AppPaths.SettingsFile(relative));
    }

    [Fact]
    public void On_linux_the_data_folder_follows_xdg_data_home_or_falls_back_to_local_share()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/player-data");
            Assert.Equal("/srv/player-data/Morvane/settings.db", AppPaths.SettingsFile());
            // A blank profile counts as none.
            Assert.Equal("/srv/player-data/Morvane/settings.db", AppPaths.SettingsFile("  "));

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Morvane"), AppPaths.DataDirectory());
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
