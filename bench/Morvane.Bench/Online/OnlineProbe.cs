using System.Diagnostics;
using System.Globalization;
using System.Net;
using Morvane.ArenaRelay;
using Morvane.Tests;

namespace Morvane.Bench.Online;

/// <summary>
/// The window's online match, measured: an arena process on loopback, the relay between it and
/// the game (50 ms ± 10 each way, 2 % loss, some reordering), the whole game headless with its
/// screens joining from ONLINE, frames paced at 60 a second on the wall clock while the pointer
/// sweeps. Prints the own snake's reconciliation corrections and, for the other snakes drawn,
/// the frames in which a head stood still or jumped more than twice its median step.
///
///   dotnet run -c Release --project bench/Morvane.Bench -- online-probe [--seconds 60] [--clean]
/// </summary>
public static class OnlineProbe
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(string[] args)
    {
        var seconds = 60;
        var at = Array.IndexOf(args, "--seconds");
        if (at > 0 && at + 1 < args.Length)
            seconds = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        var shape = args.Contains("--clean") ? LinkShape.Clean : LinkShape.Figures;
        Morvane.Engine.Debug.ConsoleEnabled = false;

        using var arena = new ArenaProcess("probe");
        using var relay = new UdpRelay(new IPEndPoint(IPAddress.Loopback, 0), arena.EndPoint, shape, shape);
        var ticket = arena.Ticket("online-probe", "Probe") with { skin = 1, powerups = new byte[4], expiresAt = DateTimeOffset.UtcNow + TimeSpan.FromSeconds(100) };
        return Measure(relay.EndPoint, arena.WriteTicket(ticket), seconds, shape);
    }

    private static int Measure(IPEndPoint endPoint, string ticketFile, int seconds, LinkShape shape)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, FrameSeconds = FrameSeconds });
        PlayerData.InfinityCount = 1;
        PlayerData.PlayerName = "Probe";
        var game = MorvaneGame.Build(host.Loop, host.Scene, withScreens: true);
        host.RunFrames(120);
        OnlineArena.address = endPoint.ToString();
        OnlineArena.ticketPath = ticketFile;
        game.uiManager.SetActiveHome(false);
        game.uiManager.SetActiveMode(true);
        game.uiManager.modePanel!.OnClickOnline();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        void Frame()
        {
            host.Step();
            frames++;
            var due = TimeSpan.FromSeconds(frames * FrameSeconds);
            if (due > clock.Elapsed)
                Thread.Sleep(due - clock.Elapsed);
        }
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !(game.match.mirror?.arenaClient.latest != null && game.match.snakePlayer!.gameObject.activeSelf))
            Frame();
        var mirror = game.match.mirror;
        if (mirror == null || mirror.arenaClient.latest == null)
        {
            Console.Error.WriteLine("online-probe: the match never joined the arena");
            return 1;
        }
        mirror.prediction.corrections = new List<float>();
        // Each drawn head's speed over a frame (its step over the frame's real time), so an uneven
        // frame on a busy machine does not count as an uneven step.
        var steps = new Dictionary<SnakeController, List<float>>();
        var frameStart = clock.Elapsed;
        var last = new Dictionary<SnakeController, Vector2>();
        var deaths = 0;
        var start = clock.Elapsed;
        while (clock.Elapsed - start < TimeSpan.FromSeconds(seconds))
        {
            // The pointer sweeps round the screen's centre once every six seconds.
            var angle = (clock.Elapsed - start).TotalSeconds * Math.PI / 3;
            host.Input.SetPointer(new Vector2(640 + 250 * (float)Math.Cos(angle), 360 + 250 * (float)Math.Sin(angle)), false);
            Frame();
            var frameSeconds = (float)(clock.Elapsed - frameStart).TotalSeconds;
            frameStart = clock.Elapsed;
            if (mirror.death != null)
            {
                deaths++;
                mirror.TakeRevive();
            }
            foreach (var snake in game.match.listSnake)
            {
                if (snake == game.match.snakePlayer || !snake.gameObject.activeSelf)
                {
                    last.Remove(snake);
                    continue;
                }
                var p = snake.headSnake.transform.position;
                var head = new Vector2(p.X, p.Y);
                if (last.TryGetValue(snake, out var before) && Vector2.Distance(before, head) < 5f)
                {
                    if (!steps.TryGetValue(snake, out var list))
                        steps[snake] = list = new List<float>();
                    list.Add(Vector2.Distance(before, head) / frameSeconds);
                }
                last[snake] = head;
            }
        }
        Report(mirror, steps, frames, deaths, seconds, shape);
        return 0;
    }

    private static void Report(MirroredMatch mirror, Dictionary<SnakeController, List<float>> steps, int frames, int deaths, int seconds, LinkShape shape)
    {
        var corrections = mirror.prediction.corrections!;
        corrections.Sort();
        float P(List<float> sorted, double p) => sorted.Count == 0 ? float.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
        // A body is as wide as its segments: twice the head's collision radius at scale 1.
        var bodyWidth = 2 * SnakeController.RADIUS_COLIDER;
        var small = corrections.Where(c => c <= OwnSnakePrediction.LargeError).ToList();
        Console.WriteLine($"link: {shape.delayMs} ms ± {shape.jitterMs} each way, {shape.loss:P0} loss, {shape.reorder:P0} reordered; {seconds} s, {frames} frames, {deaths} deaths");
        Console.WriteLine($"own snake: {corrections.Count} reconciliations; correction p50 {P(corrections, 0.5):F3}, p99 {P(corrections, 0.99):F3}, max {(corrections.Count > 0 ? corrections[^1] : 0):F3} units (body width {bodyWidth:F2}); "
            + $"{corrections.Count - small.Count} large (taken at once); small ones p99 {P(small, 0.99):F3} = {P(small, 0.99) / bodyWidth:F3} body widths");
        long counted = 0, still = 0, jumps = 0;
        foreach (var list in steps.Values)
        {
            if (list.Count < 30)
                continue;
            var sorted = list.OrderBy(s => s).ToList();
            var median = P(sorted, 0.5);
            counted += list.Count;
            still += list.Count(s => s < 1e-5f);
            jumps += list.Count(s => s > 2 * median);
        }
        Console.WriteLine($"remote heads: {counted} head-frames of {steps.Count} snakes; {still} stood still, {jumps} moved more than twice their median speed in a frame");
        Console.WriteLine($"snapshots: {mirror.arenaClient.snapshotsReceived} received, {mirror.arenaClient.snapshotsDropped} dropped; round trip {mirror.arenaClient.roundTripMilliseconds} ms");
    }
}
