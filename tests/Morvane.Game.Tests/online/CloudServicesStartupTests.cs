/*
 * Starts the whole game headless against different online services and checks what the start-up
 * logs, applies and records. Launch builds host and game and connects the services; the tests then
 * step frames by hand, either a fixed number or through RunUntil until a condition holds. One test
 * uses the desktop services with real files in a temporary folder, the others ScriptedServices,
 * whose status and fetch can be set. Player data, configuration values and manager instances are
 * static, so each test sets the values it depends on through the profile callback.
 */
namespace Morvane.Tests.Online;

public class CloudServicesStartupTests
{
    /// <summary>
    /// The expected lines in their expected order. The log is filtered down to these before
    /// comparing, so other messages do not matter but a missing, repeated or swapped one does.
    /// </summary>
    private static readonly string[] StartLines =
    {
        "Enabling data collection.", "Cloud messaging initialized", "start Init RemoteConfig", "Remote config initialized",
        "Set Default finish", "Fetch completed successfully!",
    };

    /// <summary>A launch of the whole game with its screens, online through <paramref name="services"/>.</summary>
    private static (HeadlessHost host, MorvaneGame game) Launch(IOnlineServices services, MemorySettingsStore store, Action? profile = null)
    {
        Debug.ConsoleEnabled = false;
        var host = new HeadlessHost(new HostOptions { Seed = 5, FrameSeconds = 1f / 64f, Settings = store });
        // Runs once the host has been given its settings store and before the game is built, so
        // the values set here are in place when the game starts.
        profile?.Invoke();
        var game = MorvaneGame.Build(host.Loop, host.Scene, withScreens: true);
        game.ConnectOnline(services);
        return (host, game);
    }

    /// <summary>
    /// Steps frames until the condition holds, limited by 20 seconds of real time and not by a
    /// frame count. The condition is checked first, so one that already holds costs no frame.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            host.Step();
        }
    }

    [Fact]
    public void The_desktop_services_start_fetch_the_file_with_its_override_and_record_the_games_events()
    {
        using var folder = new TempFolder();
        // One value is a JSON number and the other a string; both have to arrive, as the integer 3
        // and the float 1.5.
        File.WriteAllText(folder.File(RemoteConfigFile.FileName), """{ "MAX_TURN_SURVIVAL": 3, "SCALE_SCORE_FOOD": "1.5" }""");
        using var log = new LogCapture();
        var (host, game) = Launch(new EmbeddedOnlineServices(folder.Path, folder.Path), new MemorySettingsStore(), () => PlayerData.InfinityCount = 1);
        using (host)
        {
            RunUntil(host, () => log.Messages(LogLevel.Info).Any(m => m.StartsWith("Remote data loaded and ready", StringComparison.Ordinal)));
            Assert.True(CloudServicesManager.Instance!.ServicesInitialized);
            Assert.Equal(StartLines, log.Messages(LogLevel.Info).Where(StartLines.Contains));
            Assert.Equal(3, GameConfig.MAX_TURN_SURVIVAL.value);
            Assert.Equal(1.5f, GameConfig.SCALE_SCORE_FOOD.value);
            // This key is not in the override file, so its value must not be disturbed by the two
            // that are.
            Assert.Equal(5f, GameConfig.START_SPEED_SNAKE.value);

            // From now on the game's events are recorded: a match played after the start-up.
            host.RunFrames(100);
            game.LeaveMatch();
            game.StartMatch(Mode.Survival);
            host.Step();
        }
        var lines = File.ReadAllLines(folder.File(JsonLinesAnalytics.FileName));
        // The parameters are matched as one piece of text, so their order and the padding of
        // numbers to three digits are part of what is checked.
        Assert.Contains(lines, l => l.Contains("\"event\":\"PlayGame\"", StringComparison.Ordinal)
                                    && l.Contains("[\"PlayModeCount\",\"001\"],[\"Level\",\"001\"],[\"Mode\",\"Survival\"]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fetched_force_version_closes_the_game_at_the_next_start_not_in_this_run()
    {
        using var folder = new TempFolder();
        // Both launches use this one store. It is what carries the fetched version from the first
        // run into the second.
        var store = new MemorySettingsStore();
        var first = new ScriptedServices(folder.Path);
        // Starts from the shipped values and sets the one key on top, so the fetch is complete
        // apart from the version it forces.
        first.fetch = () => new Dictionary<string, string>(RemoteConfigFile.Read(RemoteConfigFile.ShippedPath)) { ["FORCE_VERSION"] = ",i_1.0.0," };
        var (host, game) = Launch(first, store, () => PlayerData.InfinityCount = 1);
        using (host)
        {
            RunUntil(host, () => GameManager.FORCE_VERSION.Length > 0);
            // The version is known by now; a few more frames give the panel the chance to open,
            // which it must not do in this run.
            host.RunFrames(5);
            Assert.False(game.uiManager.forceUpdatePanel!.gameObject.activeSelf);
        }
        var (again, relaunched) = Launch(new ScriptedServices(folder.Path), store);
        using (again)
        {
            // One step is enough: the panel must already show in the first frame, before a fetch
            // of this run could be waited for.
            again.Step();
            Assert.True(relaunched.uiManager.forceUpdatePanel!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Without_its_dependencies_the_game_logs_one_error_fetches_nothing_and_drops_every_event()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var services = new ScriptedServices(folder.Path) { status = DependencyStatus.UnavailableStorage };
        var (host, _) = Launch(services, new MemorySettingsStore(), () => PlayerData.InfinityCount = 1);
        using (host)
        {
            // Nothing is expected to happen, so there is no condition to wait for. 110 frames of
            // 1/64 second are about 1.7 seconds of game time.
            host.RunFrames(110);
            Assert.Equal(new[] { "Could not resolve all online services dependencies: UnavailableStorage" }, log.Messages(LogLevel.Error));
            Assert.False(CloudServicesManager.Instance!.ServicesInitialized);
            Assert.Equal(0, services.fetches);
            Assert.Empty(services.recorded.events);
            Assert.False(services.recorded.collecting);
        }
    }

    [Fact]
    public void A_failed_fetch_is_reported_and_applies_nothing()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // The fetch throws, and the 4 set before the build has to outlast it. The services still
        // count as initialized afterwards, since only the fetch failed.
        var services = new ScriptedServices(folder.Path) { fetch = () => throw new IOException("disk gone") };
        var (host, _) = Launch(services, new MemorySettingsStore(), () => GameConfig.MAX_TURN_SURVIVAL.value = 4);
        using (host)
        {
            RunUntil(host, () => log.Contains(LogLevel.Info, "Fetch failed for unknown reason"));
            Assert.True(log.Contains(LogLevel.Info, "Fetch encountered an error."));
            Assert.Equal(4, GameConfig.MAX_TURN_SURVIVAL.value);
            Assert.True(CloudServicesManager.Instance!.ServicesInitialized);
        }
    }
}
