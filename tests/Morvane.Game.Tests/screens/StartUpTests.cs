/*
 * Launches the game in a headless world and checks which screen the player lands on: the first
 * match with its tutorial, home, or an update gate. Stored settings decide the way, so a test
 * writes them in the world's setup callback or hands over a settings store, and only then steps
 * the host. One step brings up the loading screen or a gate, and the loading frames after it lead
 * on to the match or to home. Results are read from the panels, the player data, the analytics
 * events and the headless device, which records the pages opened.
 */
namespace Morvane.Tests.Screens;

public sealed class StartUpTests
{
    /// <summary>
    /// Checks the two stages of a first launch: after one step the arena exists but the HUD is
    /// hidden behind the loading screen, and after the loading frames the HUD and the tutorial are
    /// up.
    /// </summary>
    [Fact]
    public void A_first_run_goes_through_loading_into_an_endless_match_with_the_name_tutorial()
    {
        using var world = new ScreensWorld();
        world.Host.Step();
        var screens = world.Screens;
        Assert.True(screens.loadingPanel!.gameObject.activeSelf);
        Assert.True(world.Game.matchRoot.activeSelf, "the arena is set up behind the loading screen");
        Assert.False(world.Hud.gameObject.activeSelf);
        Assert.Equal(Mode.Infinity, world.Game.gameManager.mode);

        world.Host.RunFrames(ScreensWorld.LoadingFrames);
        Assert.False(screens.loadingPanel.gameObject.activeSelf);
        Assert.True(world.Hud.gameObject.activeSelf);
        Assert.True(screens.tutorialPanel!.gameObject.activeSelf);
        Assert.Equal(0, Time.timeScale);
        // The match is counted when it starts: the count is 1 although the tutorial still holds
        // time at 0.
        Assert.Equal(1, PlayerData.InfinityCount);
        Assert.Contains(world.Analytics.events, e => e.StartsWith("PlayGame", StringComparison.Ordinal));
    }

    [Fact]
    public void From_the_first_started_match_on_a_launch_shows_loading_then_home_and_no_tutorial()
    {
        // The store is what the two launches have in common. The first world is disposed before
        // the second is made, as when the game is closed and started again.
        var store = new MemorySettingsStore();
        using (var first = new ScreensWorld(store: store))
            first.Host.RunFrames(ScreensWorld.LoadingFrames + 1);

        using var again = new ScreensWorld(store: store);
        again.Host.Step();
        Assert.True(again.Screens.loadingPanel!.gameObject.activeSelf);
        Assert.False(again.Screens.homePanel!.gameObject.activeSelf);
        again.Host.RunFrames(ScreensWorld.LoadingFrames);
        Assert.False(again.Screens.loadingPanel.gameObject.activeSelf);
        Assert.True(again.Screens.homePanel.gameObject.activeSelf);
        Assert.False(again.Hud.gameObject.activeSelf);
        Assert.False(again.Game.matchRoot.activeSelf, "no match runs behind home");
        Assert.False(again.Screens.tutorialPanel!.gameObject.activeSelf);
        Assert.Equal(1, Time.timeScale);
        // Still 1 from the first launch, so going to home neither started nor counted another
        // match.
        Assert.Equal(1, PlayerData.InfinityCount);
    }

    /// <summary>
    /// The same version list is stored under either key, so the key alone decides which of the two
    /// gates opens, and the other must stay shut.
    /// </summary>
    [Theory]
    [InlineData("FORCE_VERSION", true, false)]
    [InlineData("LEGACY_VERSION", false, true)]
    public void A_listed_version_opens_its_update_gate_and_only_the_optional_one_can_be_declined(string key, bool forced, bool optional)
    {
        using var world = new ScreensWorld(() => StoredSettings.SetString(key, ",a_0.9.0,,i_1.0.0,"));
        world.Host.Step();
        var force = world.Screens.forceUpdatePanel!;
        var legacy = world.Screens.legacyUpdatePanel!;
        Assert.Equal(forced, force.gameObject.activeSelf);
        Assert.Equal(optional, legacy.gameObject.activeSelf);
        var device = (HeadlessDeviceServices)Device.services;
        // Both branches click Update once, so the check of opened pages after them expects a
        // single address. Declining or quitting must not add one.
        if (forced)
        {
            world.Click(force.update);
            Assert.True(force.gameObject.activeSelf, "the forced gate never closes");
            Assert.Contains("Update_Version: ", world.Analytics.events);
            Assert.False(Application.quitRequested);
            world.Click(force.quit);
            Assert.True(Application.quitRequested, "Quit on the forced gate ends the game");
        }
        else
        {
            world.Click(legacy.noThank);
            Assert.False(legacy.gameObject.activeSelf);
            Assert.Contains("Not_Update: ", world.Analytics.events);
            // Declining has closed the panel, so it is shown again by hand to try its other button
            // in the same run.
            world.Screens.legacyUpdatePanel!.gameObject.SetActive(true);
            world.Click(legacy.update);
            Assert.False(legacy.gameObject.activeSelf);
        }
        // Update opened the game's download page, and coming back from it shows no app-open ad.
        Assert.Equal(new[] { "https://morvane.game/download" }, device.OpenedUrls);
        Assert.True(AppOpenAdManager.isJustPauseByMediation);
    }

    /// <summary>
    /// A null second value means that the stored address is refused. The version list is stored
    /// too, because the address is reached through the Update button of the forced gate.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/morvane", "https://example.org/morvane")]
    [InlineData("market://details?id=com.morvane.arena", null)]
    [InlineData("http://example.org/morvane", null)]
    public void The_store_page_is_a_stored_setting_that_must_be_https(string stored, string? opened)
    {
        using var world = new ScreensWorld(() =>
        {
            StoredSettings.SetString("FORCE_VERSION", ",a_0.9.0,,i_1.0.0,");
            StoredSettings.SetString("STORE_ADDRESS", stored);
        });
        using var log = new LogCapture();
        world.Host.Step();
        var device = (HeadlessDeviceServices)Device.services;

        world.Click(world.Screens.forceUpdatePanel!.update);

        // A refused address leaves the list empty, so the click does not fall back to the default
        // download page either.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, device.OpenedUrls);
        if (opened == null)
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The setting STORE_ADDRESS must be an https address", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tags are matched together with the commas around them: the text i_1.0.0 does occur in the
    /// stored i_1.0.01, but ,i_1.0.0, does not. Dropping the commas from the comparison would lock
    /// out versions that were not listed.
    /// </summary>
    [Fact]
    public void A_version_that_only_occurs_inside_a_longer_tag_opens_no_gate()
    {
        using var world = new ScreensWorld(() => StoredSettings.SetString("FORCE_VERSION", ",i_1.0.01,"));
        world.Host.Step();
        Assert.False(world.Screens.forceUpdatePanel!.gameObject.activeSelf);
    }
}
