using BenchmarkDotNet.Attributes;

namespace Morvane.Bench.Jobs;

/// <summary>
/// One frame of collision tests at full load: 50 heads, each chained over the 49 other snakes'
/// bodies of 600 points in batches of 64, completed from the last head to the first. Compares
/// the main thread alone, one worker and every worker; the Ratio column is against one worker.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class CollisionJobsBenchmark
{
    private const int Snakes = 50;
    private const int PointsPerSnake = 600;
    private const int Batch = 64;
    private const int MeasuredFrames = 200;

    private readonly NativeList<Vector2>[] bodies = new NativeList<Vector2>[Snakes];
    private readonly float[] scales = new float[Snakes];
    private readonly NativeArray<int>[] results = new NativeArray<int>[Snakes];
    private readonly JobHandle[] handles = new JobHandle[Snakes];

    [GlobalSetup(Target = nameof(MainThreadOnly))]
    public void SetUpMainThreadOnly() => SetUp(0);

    [GlobalSetup(Target = nameof(OneWorker))]
    public void SetUpOneWorker() => SetUp(1);

    [GlobalSetup(Target = nameof(AllWorkers))]
    public void SetUpAllWorkers() => SetUp(JobScheduler.DefaultWorkerCount);

    [Benchmark]
    public int MainThreadOnly() => RunFrame();

    [Benchmark(Baseline = true)]
    public int OneWorker() => RunFrame();

    [Benchmark]
    public int AllWorkers() => RunFrame();

    private void SetUp(int workers)
    {
        JobScheduler.Configure(workers);
        var random = new Random(7);
        for (var s = 0; s < Snakes; s++)
        {
            bodies[s] = new NativeList<Vector2>(PointsPerSnake);
            for (var i = 0; i < PointsPerSnake; i++)
                bodies[s].Add(new Vector2(random.NextSingle() * 160 - 80, random.NextSingle() * 160 - 80));
            scales[s] = 1 + random.NextSingle();
            results[s] = new NativeArray<int>(1);
        }
        ReportAllThreadAllocations(workers);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        foreach (var body in bodies)
            body.Dispose();
        foreach (var result in results)
            result.Dispose();
        JobScheduler.Configure(JobScheduler.DefaultWorkerCount);
    }

    /// <summary>
    /// Workers allocate on their own threads, which the per-thread counter cannot see, so the
    /// whole process is counted around a warmed-up run of frames.
    /// </summary>
    private void ReportAllThreadAllocations(int workers)
    {
        for (var frame = 0; frame < 20; frame++)
            RunFrame();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var frame = 0; frame < MeasuredFrames; frame++)
            RunFrame();
        var perFrame = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)MeasuredFrames;
        Console.WriteLine($"// {workers} workers: {perFrame:0.##} bytes allocated per frame on all threads");
    }

    private int RunFrame()
    {
        for (var s = 0; s < Snakes; s++)
        {
            results[s][0] = -1;
            var head = bodies[s][0];
            var chain = default(JobHandle);
            for (var t = 0; t < Snakes; t++)
            {
                if (t == s)
                    continue;
                var probe = new CollisionProbe
                {
                    points = bodies[t],
                    center = head,
                    hitDistanceSquared = scales[t] * scales[t] * 0.138f,
                    target = t,
                    result = results[s],
                };
                chain = probe.Schedule(PointsPerSnake, Batch, chain);
            }
            handles[s] = chain;
        }
        var hits = 0;
        for (var s = Snakes - 1; s >= 0; s--)
        {
            handles[s].Complete();
            if (results[s][0] >= 0)
                hits++;
        }
        return hits;
    }
}
