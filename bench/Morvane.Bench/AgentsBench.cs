using BenchmarkDotNet.Attributes;
using Morvane.Agents;
using Morvane.Training;

namespace Morvane.Bench;

/// <summary>
/// One decision of the bot network shape (950 → 128 → 128, tanh, then one tanh action or 11
/// choice scores with ArgMax and Gather) through ONNX Runtime: alone (a single bot deciding in a
/// step, the latency that counts) and as a batch of 50 (every bot deciding at once). Allocated
/// bytes per decision should be zero.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AgentsBench
{
    private const int Observations = 950;
    private OnnxPolicy policy = null!;
    private Agent[] agents = null!;
    private float[] observations = null!;
    private float[] actions = null!;

    [Params(1, 50)]
    public int Batch { get; set; }

    [Params(false, true)]
    public bool Choice { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var choices = Choice ? ActionChoices.Even(11) : null;
        var mlp = Mlp.CreateRandom(7, Observations, new[] { 128, 128 }, choices?.Count ?? 1);
        policy = new OnnxPolicy(ModelAsset.FromBytes("bench", OnnxMlpWriter.ToBytes(mlp, choices: choices)), Observations, 1);
        agents = new Agent[Batch];
        observations = new float[Batch * Observations];
        actions = new float[Batch];
        var random = new Random(3);
        for (var i = 0; i < observations.Length; i++)
            observations[i] = (float)(random.NextDouble() * 2 - 1);
        Decide();
    }

    [GlobalCleanup]
    public void Cleanup() => policy.Dispose();

    [Benchmark]
    public void Decide() => policy.DecideBatch(new PolicyBatch(agents, observations, actions, Observations, 1));
}
