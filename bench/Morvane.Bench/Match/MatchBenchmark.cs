using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Morvane.Bench.Match;

/// <summary>
/// One simulated minute (3,600 frames of 1/60 s) of a seeded endless match with a scripted
/// player, after three minutes of warm-up with the pools prewarmed. Simulated time per wall second = 60 s / the mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class MatchBenchmark
{
    private ScriptedMatch match = null!;

    [Params(1, 0)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        JobScheduler.Configure(Workers == 0 ? JobScheduler.DefaultWorkerCount : Workers);
        match = new ScriptedMatch(seed: 11);
        // Three minutes of warm-up: long snakes and the food the dead drop reach their size.
        match.Run(3 * 3600);
        var before = GC.GetTotalAllocatedBytes(true);
        match.Run(600);
        var perFrame = (GC.GetTotalAllocatedBytes(true) - before) / 600.0;
        Console.WriteLine($"// {JobScheduler.WorkerCount} workers: {perFrame:F1} bytes allocated per frame on all threads");
    }

    [GlobalCleanup]
    public void Cleanup() => match.Dispose();

    [Benchmark]
    public void OneSimulatedMinute() => match.Run(3600);
}
