using System.Diagnostics;
using Morvane.Agents;
using Morvane.Training;
using Morvane.Training.Tests;

namespace Morvane.Bench.Bots;

/// <summary>
/// <c>-- policy-probe [rows]</c>: records the observation rows the bots decide on in the scripted
/// match (seed 11), then runs the shipped model over them through ONNX Runtime and through the
/// vector pass, alternating, at the match's batch sizes, and prints the best time per row of each
/// and how many rows get the same action.
/// </summary>
internal static class PolicyProbe
{
    public static void Run(string[] args)
    {
        var wanted = args.Length > 1 ? int.Parse(args[1]) : 2000;
        var rows = Record(wanted);
        var model = ModelAsset.FromFile(Path.Combine(AppContext.BaseDirectory, SnakeAgent7.ModelPath));
        using var onnx = new OnnxPolicy(model, SnakeAgent7.ObservationSize, 1);
        var vector = new MlpPolicy(model, SnakeAgent7.ObservationSize, 1);
        var count = rows.Length / SnakeAgent7.ObservationSize;
        var a = MatchRows.Decide(onnx, rows, 1);
        var b = MatchRows.Decide(vector, rows, 1);
        var same = 0;
        for (var i = 0; i < count; i++)
            same += a[i] == b[i] ? 1 : 0;
        var nonZero = rows.Count(v => v != 0f);
        Console.WriteLine($"{count} recorded rows ({nonZero / (double)count:F0} inputs of {SnakeAgent7.ObservationSize} not zero on average): the same action on {same}");
        // Both paths run long enough first for the JIT to settle on optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            MatchRows.Decide(onnx, rows, 4);
            MatchRows.Decide(vector, rows, 4);
        }
        foreach (var batch in new[] { 1, 4, 8 })
        {
            double bestOnnx = double.MaxValue, bestVector = double.MaxValue;
            for (var round = 0; round < 7; round++)
            {
                bestOnnx = Math.Min(bestOnnx, Time(onnx, rows, count, batch));
                bestVector = Math.Min(bestVector, Time(vector, rows, count, batch));
            }
            Console.WriteLine($"batch {batch}: ONNX Runtime {bestOnnx:F2} us a row, vector pass {bestVector:F2} us a row (best of 7 rounds, rows in cache)");
        }
        TimeLayers(model, rows, count);
    }

    /// <summary>Each layer of the vector pass alone, fed what the layer before gives on the recorded rows.</summary>
    private static void TimeLayers(ModelAsset model, float[] rows, int count)
    {
        var (network, _) = OnnxMlpReader.Read(model.Path!);
        var input = rows;
        var width = network.InputSize;
        for (var k = 0; k < network.Layers.Count; k++)
        {
            var layer = network.Layers[k];
            var alone = new VectorMlp(new Mlp(new[] { layer }));
            var output = new float[count * layer.OutputSize];
            var best = double.MaxValue;
            for (var round = 0; round < 7; round++)
            {
                var watch = Stopwatch.StartNew();
                for (var first = 0; first + HotRows <= count; first += HotRows)
                {
                    for (var pass = 0; pass < HotPasses; pass++)
                    {
                        for (var r = first; r < first + HotRows; r++)
                            alone.Forward(input.AsSpan(r * width, width), output.AsSpan(r * layer.OutputSize, layer.OutputSize));
                    }
                }
                best = Math.Min(best, watch.Elapsed.TotalMicroseconds / (count / HotRows * HotRows * HotPasses));
            }
            Console.WriteLine($"  layer {k} ({layer.InputSize} -> {layer.OutputSize}, {layer.Activation}): {best:F2} us a row");
            input = output;
            width = layer.OutputSize;
        }
    }

    private static float[] Record(int wanted)
    {
        JobScheduler.Configure(1);
        using var match = new Match.ScriptedMatch(seed: 11);
        match.Run(600);
        return MatchRows.Record(match.Match, match.Run, wanted);
    }

    // A match's rows are written just before the call, so they are in cache: the timed passes go
    // over a few dozen rows at a time, many times, not once over megabytes of recorded rows.
    private const int HotRows = 64;
    private const int HotPasses = 20;

    private static double Time(IPolicy policy, float[] rows, int count, int batch)
    {
        var agents = new Agent[batch];
        var actions = new float[batch];
        var calls = 0;
        var watch = Stopwatch.StartNew();
        for (var first = 0; first + HotRows <= count; first += HotRows)
        {
            for (var pass = 0; pass < HotPasses; pass++)
            {
                for (var start = first; start + batch <= first + HotRows; start += batch)
                {
                    policy.DecideBatch(new PolicyBatch(agents, rows.AsSpan(start * SnakeAgent7.ObservationSize, batch * SnakeAgent7.ObservationSize),
                        actions, SnakeAgent7.ObservationSize, 1));
                    calls++;
                }
            }
        }
        return watch.Elapsed.TotalMicroseconds / (calls * batch);
    }
}
