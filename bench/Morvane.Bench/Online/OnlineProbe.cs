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
/// sweeps. Prints the own snake's reconciliation (the prediction's error at the arena's tick, what
/// each replay changed in the drawn head before blending, and what the blending moved in a frame)
/// and, for the other snakes drawn, the frames in which a head stood still or jumped more than
/// twice its median step. With --slow the link slows after the clocks settled: from a third of
/// the run the delay each way grows from 50 to 150 ms over 3 s, and from two thirds it comes back.
///
///   dotnet run -c Release --project bench/Morvane.Bench -- online-probe [--seconds 60] [--clean] [--slow]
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
        var slow = args.Contains("--slow");
        Morvane.Engine.Debug.ConsoleEnabled = false;

        using var arena = new ArenaProcess("probe");
        using var relay = new UdpRelay(new IPEndPoint(IPAddress.Loopback, 0), arena.EndPoint, shape, shape);
        var ticket = arena.Ticket("online-probe", "Probe") with { skin = 1, powerups = new byte[4], expiresAt = DateTimeOffset.UtcNow + TimeSpan.FromSeconds(100) };
        return Measure(relay, arena.WriteTicket(ticket), seconds, shape, slow);
    }

    private static int Measure(UdpRelay relay, string ticketFile, int seconds, LinkShape shape, bool slow)
    {
        var endPoint = relay.EndPoint;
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
        mirror.prediction.errorsAtTick = new List<float>();
        mirror.prediction.frameShifts = new List<float>();
        var lags = new List<double>();
        // Each drawn head's speed over a frame: its step over the time the mirror moved the match
        // by in it, so an uneven frame on a busy machine does not count as an uneven step. Sprinting
        // and not apart (a sprint is up to 2.2 times as fast), and left out: the quarter second after
        // a snapshot said the sprint started or stopped (the snakes are drawn that far behind the
        // newest), and moments the arena itself held the snake still (a bot outside every player's
        // active area stops there).
        var steps = new Dictionary<(SnakeController, bool), List<float>>();
        var sprintChanged = new Dictionary<SnakeController, (bool sprinting, int frame)>();
        var arena = new ArenaHeads();
        var (changing, arenaStill) = (0, 0);
        var last = new Dictionary<SnakeController, Vector2>();
        var ownSteps = new List<float>();
        Vector2? ownBefore = null;
        var deaths = 0;
        var start = clock.Elapsed;
        var stats = mirror.arenaClient.statistics;
        var (bytesUp, packetsUp) = (stats.BytesSent, stats.PacketsSent);
        // The arena allows three revives a match: after the fourth death its result ends the run.
        while (clock.Elapsed - start < TimeSpan.FromSeconds(seconds) && mirror.arenaClient.result == null)
        {
            // The pointer sweeps round the screen's centre once every six seconds.
            var angle = (clock.Elapsed - start).TotalSeconds * Math.PI / 3;
            if (slow)
                Slow(relay, shape, (clock.Elapsed - start).TotalSeconds / seconds, seconds);
            host.Input.SetPointer(new Vector2(640 + 250 * (float)Math.Cos(angle), 360 + 250 * (float)Math.Sin(angle)), false);
            Frame();
            lags.Add(mirror.prediction.lagTicks);
            arena.Note(mirror.arenaClient.latest!);
            if (mirror.death != null)
            {
                deaths++;
                mirror.TakeRevive();
            }
            var own = game.match.snakePlayer!;
            var ownHead = new Vector2(own.headSnake.transform.position.X, own.headSnake.transform.position.Y);
            var ownSprint = own.addSpeed || own.speedBooter.isActiveBooter;
            if (ownBefore is { } ob && own.gameObject.activeSelf && mirror.death == null && !ownSprint && Vector2.Distance(ob, ownHead) < 2)
                ownSteps.Add(Vector2.Distance(ob, ownHead) / mirror.lastStepSeconds);
            ownBefore = own.gameObject.activeSelf ? ownHead : null;
            var seen = new HashSet<SnakeController>();
            foreach (var (id, snake) in mirror.shownSnakes)
            {
                if (!snake.gameObject.activeSelf)
                    continue;
                seen.Add(snake);
                var p = snake.headSnake.transform.position;
                var head = new Vector2(p.X, p.Y);
                var sprinting = snake.addSpeed || snake.speedBooter.isActiveBooter;
                if (!sprintChanged.TryGetValue(snake, out var change) || change.sprinting != sprinting)
                    sprintChanged[snake] = change = (sprinting, frames);
                if (last.TryGetValue(snake, out var before) && Vector2.Distance(before, head) < 5f)
                {
                    if (frames - change.frame < 15)
                        changing++;
                    else if (arena.HeldStill(id, mirror.othersTick))
                        arenaStill++;
                    else
                    {
                        if (!steps.TryGetValue((snake, sprinting), out var list))
                            steps[(snake, sprinting)] = list = new List<float>();
                        list.Add(Vector2.Distance(before, head) / mirror.lastStepSeconds);
                    }
                }
                last[snake] = head;
            }
            foreach (var gone in last.Keys.Where(s => !seen.Contains(s)).ToList())
                last.Remove(gone);
        }
        if (mirror.arenaClient.result != null)
            Console.WriteLine($"the arena ended the probe's match (its fourth death) after {(clock.Elapsed - start).TotalSeconds:F0} s");
        var elapsed = (clock.Elapsed - start).TotalSeconds;
        var datagrams = (stats.PacketsSent - packetsUp) / elapsed;
        var kbits = (stats.BytesSent - bytesUp) * 8 / 1000.0 / elapsed;
        Console.WriteLine($"upload: {datagrams:F1} datagrams/s, {kbits:F1} kbit/s of LiteNetLib, {kbits + datagrams * 28 * 8 / 1000:F1} kbit/s with UDP/IPv4 headers");
        Report(mirror, steps, frames, deaths, seconds, shape);
        var ownMedian = ownSteps.Count == 0 ? 0 : ownSteps.Order().ElementAt(ownSteps.Count / 2);
        Console.WriteLine($"own head (not sprinting): {ownSteps.Count} frames; {ownSteps.Count(v => v < 1e-5f)} stood still, {ownSteps.Count(v => v > 2 * ownMedian)} moved more than twice its median speed");
        Console.WriteLine($"  (left out: {changing} head-frames within a quarter second of a sprint starting or stopping, {arenaStill} while the arena itself held the snake still)");
        var changes = lags.Zip(lags.Skip(1)).Where(p => p.First != p.Second).Select(p => Math.Abs(p.Second - p.First)).ToList();
        Console.WriteLine($"input lag (ticks from sending to the arena applying it) {lags.Min():F1} to {lags.Max():F1}, changed {changes.Count} times by {(changes.Count > 0 ? changes.Average() : 0):F2} on average; others drawn {mirror.othersDelayTicks:F1} ticks behind at the end");
        return 0;
    }

    /// <summary>The delay each way at <paramref name="share"/> of the run: 50 ms, growing to 150 over 3 s from a third, back from two thirds.</summary>
    private static void Slow(UdpRelay relay, LinkShape shape, double share, int seconds)
    {
        var rampShare = 3.0 / seconds;
        var up = Math.Clamp((share - 1.0 / 3) / rampShare, 0, 1) - Math.Clamp((share - 2.0 / 3) / rampShare, 0, 1);
        var reshaped = shape with { delayMs = shape.delayMs + 100 * up };
        relay.Reshape(reshaped, reshaped);
    }

    private static void Report(MirroredMatch mirror, Dictionary<(SnakeController, bool), List<float>> steps, int frames, int deaths, int seconds, LinkShape shape)
    {
        float P(List<float> sorted, double p) => sorted.Count == 0 ? float.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
        // A body is as wide as its segments: twice the head's collision radius at scale 1.
        var bodyWidth = 2 * SnakeController.RADIUS_COLIDER;
        var prediction = mirror.prediction;
        var corrections = prediction.corrections!.Order().ToList();
        var small = corrections.Where(c => c <= OwnSnakePrediction.LargeError).ToList();
        var atTick = prediction.errorsAtTick!.Order().ToList();
        var shifts = prediction.frameShifts!.Order().ToList();
        Console.WriteLine($"link: {shape.delayMs} ms ± {shape.jitterMs} each way, {shape.loss:P0} loss, {shape.reorder:P0} reordered; {seconds} s, {frames} frames, {deaths} deaths");
        Console.WriteLine($"own snake: {corrections.Count} reconciliations, {corrections.Count - small.Count} large (taken at once); body width {bodyWidth:F2}");
        Console.WriteLine($"  error at the arena's tick (before the replay): {atTick.Count(e => e > 0)} of {atTick.Count} not exact; p50 {P(atTick, 0.5):F4}, p99 {P(atTick, 0.99):F4}, max {(atTick.Count > 0 ? atTick[^1] : 0):F4} units");
        Console.WriteLine($"  correction of the drawn head by the replay (before blending): p50 {P(small, 0.5):F4}, p99 {P(small, 0.99):F4} = {P(small, 0.99) / bodyWidth:F3} body widths, max {(small.Count > 0 ? small[^1] : 0):F4}");
        Console.WriteLine($"  moved by the blending in one frame: p50 {P(shifts, 0.5):F4}, p99 {P(shifts, 0.99):F4}, max {(shifts.Count > 0 ? shifts[^1] : 0):F4}");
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
        Console.WriteLine($"remote heads: {counted} head-frames of {steps.Keys.Select(k => k.Item1).Distinct().Count()} snakes; {still} stood still, {jumps} moved more than twice their median speed in a frame");
        Console.WriteLine($"snapshots: {mirror.arenaClient.snapshotsReceived} received, {mirror.arenaClient.snapshotsDropped} dropped; round trip {mirror.arenaClient.roundTripMilliseconds} ms");
    }
}
