using BenchmarkDotNet.Attributes;
using Morvane.Agents;

namespace Morvane.Bench.Bots;

/// <summary>
/// One bot decision in a live match: the shipped model at batch 1 (the latency of a lone
/// decider), and the perception build (border and enemy jobs plus the food pass) that precedes
/// it. Allocated bytes per decision should be zero.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BotDecisionBenchmark
{
    private Match.ScriptedMatch scripted = null!;
    private SnakeAgent7 agent = null!;
    private OnnxPolicy model = null!;
    private Agent[] agents = null!;
    private float[] observations = null!;
    private readonly float[] actions = new float[1];

    [GlobalSetup]
    public void Setup()
    {
        scripted = new Match.ScriptedMatch(seed: 5);
        scripted.Run(600);
        var bot = scripted.Match.listSnake.Skip(1).First(s => s.ai!.activeSelf);
        agent = bot.ai!.GetComponent<SnakeAgent7>()!;
        model = new OnnxPolicy(ModelAsset.FromFile(Path.Combine(AppContext.BaseDirectory, SnakeAgent7.ModelPath)), SnakeAgent7.ObservationSize, 1);
        agents = [agent];
        observations = new float[SnakeAgent7.ObservationSize];
        agent.CheckResultAI();
        agent.AddFood();
        agent.resultAI.AsSpan().CopyTo(observations);
        ShippedModelBatch1();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        model.Dispose();
        scripted.Dispose();
    }

    [Benchmark]
    public void ShippedModelBatch1() => model.DecideBatch(new PolicyBatch(agents, observations, actions, SnakeAgent7.ObservationSize, 1));

    [Benchmark]
    public void Perception()
    {
        agent.CheckResultAI();
        agent.AddFood();
    }
}
