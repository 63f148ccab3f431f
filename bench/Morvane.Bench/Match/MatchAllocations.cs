/*
 * Steps a seeded match one frame at a time between two allocation readings and buffers a line for
 * each frame whose process-wide difference is not zero. Job workers are configured before the
 * match is built, then three simulated minutes go by unmeasured. After the measured window come
 * the buffered lines, the objects with many trigger listeners, the peaks, the pool counts and the
 * totals.
 */
using Morvane;

namespace Morvane.Bench.Match;

/// <summary>
/// <c>-- match-allocations [workers] [minutes]</c>: after the benchmark's warm-up, lists every
/// frame that allocated (all threads), with what the match was doing, to find the source.
/// </summary>
internal static class MatchAllocations
{
    public static void Run(string[] args)
    {
        // The first argument is the mode name, so the options start at index 1. Zero workers
        // selects the default count.
        var workers = args.Length > 1 ? int.Parse(args[1]) : 1;
        var minutes = args.Length > 2 ? int.Parse(args[2]) : 5;
        JobScheduler.Configure(workers == 0 ? JobScheduler.DefaultWorkerCount : workers);
        using var match = new ScriptedMatch(seed: 11);
        match.Run(3 * 3600);
        var food = Scene.FindObjectsOfType<SpawnFoodManager>()[0].transform;
        int peakFood = 0, peakExit = 0;
        // Lines are appended only after a frame's readings are taken, so the log's own allocations
        // fall outside the measured spans.
        var log = new System.Text.StringBuilder(1 << 20);
        long total = 0;
        var frames = 0;
        // Marks the measured window in an allocation trace.
        GC.KeepAlive(new WindowMarker());
        for (var f = 0; f < minutes * 3600; f++)
        {
            var before = GC.GetTotalAllocatedBytes(true);
            var mainBefore = GC.GetAllocatedBytesForCurrentThread();
            // Read before the step, since the step can change it and the log shows the transition.
            var playerWasActive = match.Match.snakePlayer!.gameObject.activeSelf;
            match.Run(1);
            var main = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            peakFood = Math.Max(peakFood, food.childCount);
            peakExit = Math.Max(peakExit, EventManager.exitGamePlay.eventSubject.ListenerCount);
            var all = GC.GetTotalAllocatedBytes(true) - before;
            if (all == 0)
                continue;
            total += all;
            frames++;
            var active = 0;
            foreach (var snake in match.Match.listSnake)
                if (snake.isActive)
                    active++;
            log.Append("frame ").Append(f).Append(": ").Append(all).Append(" B (").Append(main).Append(" B on the main thread); player ")
                .Append(playerWasActive ? "alive" : "dead").Append(" -> ").Append(match.Match.snakePlayer!.gameObject.activeSelf ? "alive" : "dead")
                .Append(", active snakes ").Append(active).Append('\n');
        }
        GC.KeepAlive(new WindowMarker());
        Console.Write(log.ToString());
        var listeners = new List<ITriggerListener2D>();
        foreach (var t in Scene.FindObjectsOfType<Transform>(true))
        {
            listeners.Clear();
            t.gameObject.GetComponents(listeners);
            // Only objects with nine or more listeners are printed.
            if (listeners.Count > 8)
                Console.WriteLine($"{t.gameObject.name}: {listeners.Count} trigger listeners, e.g. {listeners[0].GetType().Name}, {listeners[^1].GetType().Name}");
        }
        Console.WriteLine($"peak pellets on the floor {peakFood}, peak exit listeners {peakExit}");
        foreach (var (template, pool) in SmartPool.Instance!.pools!)
            Console.WriteLine($"pool {template.name}: {pool.nextId} copies");
        // The average covers quiet frames too: 7,200 B over 5 minutes is 7,200 / 18,000 = 0.40 B
        // per frame.
        Console.WriteLine($"{frames} frames allocated, {total} B in all, {total / (minutes * 3600.0):F2} B per frame");
    }
}

/// <summary>Allocated only at the edges of the measured window, so a trace can find it.</summary>
internal sealed class WindowMarker;
