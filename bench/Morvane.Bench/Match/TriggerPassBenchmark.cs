/*
 * Compares the physics system's trigger pass with a plain double loop over the same kind of scene.
 * Setup scatters the pellets from a fixed seed and runs one pass ahead of the measurements. Both
 * benchmarks move the mouths first, so each call tests new positions and both timings include the
 * cost of moving.
 */
using BenchmarkDotNet.Attributes;

namespace Morvane.Bench.Match;

/// <summary>
/// The trigger pass with 2,000 resting pellets and 25 moving mouths, against a brute-force
/// pass that tests every mouth against every pellet, in the same run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TriggerPassBenchmark
{
    private const int Pellets = 2000;
    private const int Mouths = 25;

    private HeadlessHost host = null!;
    private PhysicsSystem physics = null!;
    private readonly List<CircleCollider2D> pellets = new();
    private readonly List<CircleCollider2D> mouths = new();
    private float time;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        host = new HeadlessHost(new HostOptions { Seed = 3 });
        physics = Physics2D.Attach(host);
        var random = GameRandom.CreateStream(3);
        for (var i = 0; i < Pellets; i++)
        {
            var pellet = new GameObject("pellet") { layer = 8 };
            pellet.transform.position = new Vector3(random.Range(-78f, 78f), random.Range(-78f, 78f), 0);
            var collider = pellet.AddComponent<CircleCollider2D>();
            collider.radius = 0.35f;
            pellets.Add(collider);
        }
        for (var i = 0; i < Mouths; i++)
        {
            var mouth = new GameObject("mouth") { layer = 9 };
            // Only the mouths get a rigid body and a trigger collider; the pellets keep plain
            // colliders.
            mouth.AddComponent<Rigidbody2D>();
            var collider = mouth.AddComponent<CircleCollider2D>();
            collider.radius = 0.9f;
            collider.isTrigger = true;
            mouths.Add(collider);
        }
        MoveMouths();
        physics.Run();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void GridPass()
    {
        MoveMouths();
        physics.Run();
    }

    [Benchmark]
    public int BruteForcePass()
    {
        MoveMouths();
        var overlaps = 0;
        foreach (var mouth in mouths)
        {
            var m = mouth.transform.position;
            foreach (var pellet in pellets)
            {
                var d = pellet.transform.position - m;
                // Compares squared lengths to avoid a square root: radii 0.9 and 0.35 give a reach
                // of 1.25, so the limit is 1.5625, and circles that just touch count.
                var r = mouth.radius + pellet.radius;
                if (d.X * d.X + d.Y * d.Y <= r * r)
                    overlaps++;
            }
        }
        // Returning the count keeps the loop from being optimised away.
        return overlaps;
    }

    private void MoveMouths()
    {
        // Advances by a fixed frame per call, so the path does not depend on how fast the
        // benchmark runs.
        time += 1f / 60f;
        for (var i = 0; i < mouths.Count; i++)
        {
            // Each mouth circles on its own ring, one radian ahead of the previous one; radii run
            // from 10 to 70, inside the pellet field.
            var angle = time * 0.5f + i;
            mouths[i].transform.position = new Vector3(MathF.Cos(angle) * (10 + i * 2.5f), MathF.Sin(angle) * (10 + i * 2.5f), 0);
        }
    }
}
