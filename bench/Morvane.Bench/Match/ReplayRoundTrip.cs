using System.Diagnostics;
using Morvane;

namespace Morvane.Bench.Match;

/// <summary>
/// <c>-- replay-roundtrip [minutes]</c>: records the benchmark's scripted match (seed 11, the
/// player steering in wide circles and revived when it dies) for the given simulated minutes,
/// writes the replay, reads it back and plays it on a fresh launch with another seed; prints
/// the file's size, the times and both fingerprints.
/// </summary>
internal static class ReplayRoundTrip
{
    public static int Run(string[] args)
    {
        var minutes = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        JobScheduler.Configure(1);
        MatchReplay recorded;
        var watch = Stopwatch.StartNew();
        using (var match = new ScriptedMatch(seed: 11))
        {
            match.Run(minutes * 3600);
            recorded = match.EndRecording();
        }
        var recordMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var bytes = ReplayFile.ToBytes(recorded);
        var writeMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var read = ReplayFile.TryRead(bytes, "round trip", RulesVersion.Current, out var error) ?? throw new InvalidOperationException(error);
        var readMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var played = Play(read);
        var playMs = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"{minutes} simulated minutes, {recorded.frames.Length} frames, {recorded.events.Length} presses: replay file {bytes.Length:N0} B ({bytes.Length / (double)minutes / 1024:F1} KiB a minute)");
        Console.WriteLine($"recorded in {recordMs:F0} ms; written in {writeMs:F1} ms, read in {readMs:F1} ms; played back in {playMs:F0} ms");
        Console.WriteLine($"fingerprint recorded {recorded.fingerprint:x16}, played {played.playedFingerprint:x16}: {(played.matched ? "the same match" : "DIFFERENT")}");
        return played.matched ? 0 : 1;
    }

    private static ReplayPlayer Play(MatchReplay replay)
    {
        using var store = ReplaySettings.StoreFor(replay);
        using var host = new HeadlessHost(new HostOptions { Seed = 424242, FrameSeconds = ScriptedMatch.FrameSeconds, Settings = store });
        var game = MorvaneGame.Build(host.Loop, host.Scene);
        game.uiManager.gameplayPanel = new GameObject("HUD").AddComponent<GameplayPanel>();
        game.PrewarmPools();
        var player = ReplayPlayer.Attach(host.Loop, replay, game.match);
        host.RunFrames(player.launchFrames);
        player.Begin(host.Control);
        while (player.TryNextFrame(out var dt))
            host.Control.RunFrame(dt);
        return player;
    }
}
