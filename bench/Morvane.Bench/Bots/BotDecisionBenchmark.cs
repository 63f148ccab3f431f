using BenchmarkDotNet.Attributes;
using Morvane.Agents;

namespace Morvane.Bench.Bots;

/// <summary>
/// One bot decision in a live match: the shipped model at batch 1 (its vector pass) (the latency of a lone
/// decider), and the perception build (border and enemy jobs plus the food pass) that precedes
/// it, for one bot and, split in its two halves, for every bot in play a minute into the match
/// (a mix of open floor, crowds and borders). Allocated bytes per decision should be zero.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
public class BotDecisionBenchmark
{
    private Match.ScriptedMatch scripted = null!;
    private SnakeAgent7 agent = null!;
    private SnakeAgent7[] inPlay = null!;
    private MlpPolicy model = null!;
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
        model = new MlpPolicy(ModelAsset.FromFile(Path.Combine(AppContext.BaseDirectory, SnakeAgent7.ModelPath)), SnakeAgent7.ObservationSize, 1);
        agents = [agent];
        observations = new float[SnakeAgent7.ObservationSize];
        agent.CheckResultAI();
        agent.AddFood();
        agent.resultAI.AsSpan().CopyTo(observations);
        ShippedModelBatch1();
        scripted.Run(3000);
        inPlay = scripted.Match.listSnake.Where(s => s != scripted.Match.snakePlayer && s.ai!.activeSelf)
            .Select(s => s.ai!.GetComponent<SnakeAgent7>()!).ToArray();
        Console.WriteLine($"// {inPlay.Length} bots in play");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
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

    /// <summary>Borders and enemy marks of every bot in play.</summary>
    [Benchmark]
    public void GridOfEveryBotInPlay()
    {
        foreach (var bot in inPlay)
            bot.CheckResultAI();
    }

    /// <summary>The food pass of every bot in play.</summary>
    [Benchmark]
    public void FoodOfEveryBotInPlay()
    {
        foreach (var bot in inPlay)
            bot.AddFood();
    }
}
