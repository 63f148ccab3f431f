using System.Diagnostics;
using Debug = Morvane.Engine.Debug;

namespace Morvane.Soak;

/// <summary>
/// Plays matches in a row on the headless host the way the window runs the game: the whole scene
/// with its screens, pools prewarmed, the profile in a SQLite settings file and the machine's own
/// online services in the soak's folder, the game's clock following simulated time. The player
/// cycles through the three modes; a sample is taken on the home screen every so often.
/// </summary>
public sealed class SoakRun : IDisposable
{
    private static readonly Mode[] ModeCycle = { Mode.Infinity, Mode.Survival, Mode.Festival };

    private readonly SoakOptions options;
    private readonly CountingLogSink log = new();
    private readonly SqliteSettingsStore settings;
    private readonly HeadlessHost host;
    private readonly MorvaneGame game;
    private readonly SoakPlayer player;
    private readonly SoakTally tally = new();
    private readonly List<SoakSample> samples = new();
    private readonly Stopwatch wall = new();

    public SoakRun(SoakOptions options)
    {
        this.options = options;
        Debug.ConsoleEnabled = false;
        Directory.CreateDirectory(options.profileFolder);
        settings = SqliteSettingsStore.Open(AppPaths.SettingsFile(options.profileFolder));
        host = new HeadlessHost(new HostOptions { Seed = options.seed, FrameSeconds = options.frameSeconds, Settings = settings });
        var start = options.clockStart;
        GameClock.Use(() => start.AddSeconds(Time.unscaledTimeAsDouble));
        ReturningPlayer();
        game = MorvaneGame.Build(host.Loop, host.Scene, withScreens: true);
        game.ConnectOnline(new EmbeddedOnlineServices(options.profileFolder, options.profileFolder));
        game.PrewarmPools();
        player = new SoakPlayer(host, game, options.seed, tally);
    }

    public SoakTally Tally => tally;

    /// <summary>Plays for the options' length and returns every sample taken.</summary>
    public SoakReport Run(Action<SoakSample>? sampled = null)
    {
        wall.Start();
        player.WaitForHome();
        Sample(sampled);
        var nextSample = options.sampleEvery;
        for (var match = 0; Simulated() < options.length; match++)
        {
            player.PlayMatch(ModeCycle[match % ModeCycle.Length]);
            if (Simulated() >= nextSample)
            {
                Sample(sampled);
                nextSample += options.sampleEvery;
            }
        }
        Sample(sampled);
        wall.Stop();
        return new SoakReport(samples, tally, options.warmUp, log.problems, PoolBreakdown());
    }

    public void Dispose()
    {
        Time.timeScale = 1;
        host.Dispose();
        settings.Dispose();
        log.Dispose();
    }

    // Every mode is open to a level-5 player who has played before, so the cycle starts at once.
    private static void ReturningPlayer()
    {
        if (PlayerData.InfinityCount == 0)
            PlayerData.InfinityCount = 1;
        if (PlayerData.Level < 5)
            PlayerData.Level = 5;
    }

    private static TimeSpan Simulated() => TimeSpan.FromSeconds(Time.unscaledTimeAsDouble);

    private void Sample(Action<SoakSample>? sampled)
    {
        // Two full collections with the finalizers between them: what is left is what is held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var (pools, copies, active) = PoolFigures();
        var sample = new SoakSample(
            Simulated(),
            wall.Elapsed,
            tally.matches,
            GC.GetTotalMemory(forceFullCollection: true),
            Environment.WorkingSet,
            pools,
            copies,
            active,
            Scene.FindObjectsOfType<Transform>(true).Length,
            EventManager.exitGamePlay.eventSubject.ListenerCount,
            FileSize(settings.FilePath),
            FileSize(settings.FilePath + "-wal"),
            game.leaderBoard.listRankLocalData.listRank.Count,
            log.errorCount,
            log.warningCount);
        samples.Add(sample);
        sampled?.Invoke(sample);
    }

    private static (int pools, int copies, int active) PoolFigures()
    {
        var pools = SmartPool.Instance!.pools!;
        int copies = 0, parked = 0;
        foreach (var pool in pools.Values)
        {
            copies += pool.nextId;
            parked += pool.inactive.Count;
        }
        return (pools.Count, copies, copies - parked);
    }

    /// <summary>Each pool's copies and how many are out, to tell a record crowd from a leak.</summary>
    private static string PoolBreakdown() =>
        string.Join(", ", SmartPool.Instance!.pools!.Values.Select(p => $"{p.template.name} {p.nextId} ({p.nextId - p.inactive.Count} out)"));

    private static long FileSize(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
}
