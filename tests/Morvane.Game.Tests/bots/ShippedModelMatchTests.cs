using Morvane.Agents;

namespace Morvane.Tests.Bots;

public class ShippedModelMatchTests
{
    // Every fifth bot drives straight ahead or runs the model, among bots that all run the model, so
    // both meet the same opponents and food. With every bot driving straight, they die three times as
    // often and eat each other's remains, which says little about steering.
    [Fact]
    public void In_a_match_with_a_player_the_shipped_model_outscores_straight_ahead_bots()
    {
        float model = 0, straight = 0;
        foreach (var seed in new[] { 21, 22, 23, 24, 25 })
        {
            model += Play(straight: false, out _, seed, every: 5);
            straight += Play(straight: true, out _, seed, every: 5);
        }
        Assert.True(model > straight, $"score eaten on screen by every fifth bot over five seeds: model {model:F0}, straight ahead {straight:F0}");
    }

    [Fact]
    public void In_a_match_with_a_player_the_shipped_model_dies_less_than_straight_ahead_bots()
    {
        int modelDeaths = 0, straightDeaths = 0;
        foreach (var seed in new[] { 21, 22, 23, 24, 25 })
        {
            Play(straight: false, out var model, seed);
            Play(straight: true, out var straight, seed);
            modelDeaths += model;
            straightDeaths += straight;
        }
        Assert.True(modelDeaths * 2 < straightDeaths, $"deaths on screen over five seeds: model {modelDeaths}, straight ahead {straightDeaths}");
    }

    [Fact]
    public void Bots_of_a_match_with_a_player_run_the_shipped_model()
    {
        using var world = new GameWorld(seed: 21, frameSeconds: 0.02f).AsReturningPlayer();
        world.Game.StartMatch(Mode.Infinity);
        world.Host.RunFrames(5);
        var bot = world.Match.listSnake.Skip(1).First(s => s.ai!.activeSelf);
        var policy = AgentSystem.Instance.PolicyOf(bot.ai!.GetComponent<SnakeAgent7>()!);
        Assert.IsType<MlpPolicy>(policy);
    }

    // Score the watched bots (ids divisible by every) eat while on screen (off-screen growth is not
    // steering), over 40 s; only they drive straight ahead when asked.
    private static float Play(bool straight, out int deaths, int seed = 21, int every = 1)
    {
        using var world = new GameWorld(seed: seed, frameSeconds: 0.02f).AsReturningPlayer();
        world.Game.StartMatch(Mode.Infinity);
        var eaten = 0f;
        var died = 0;
        foreach (var bot in world.Match.listSnake.Skip(1))
        {
            if (bot.id % every != 0)
                continue;
            if (straight)
                bot.ai!.GetComponent<BehaviorParameters>()!.BehaviorType = BehaviorType.HeuristicOnly;
            var snake = bot;
            bot.callbackChangeScore.AddListener(amount =>
            {
                if (amount > 0 && snake.isActive && snake.ai!.activeSelf)
                    eaten += amount;
            }, null);
            bot.ai!.GetComponent<SnakeAgent7>()!.callbackDieObserved = a => died += a.snakeController.isActiveInCamera && !a.snakeController.isLimitScore ? 1 : 0;
        }
        // The player stays put in the middle, so the camera and the active bots stay comparable.
        var player = world.Match.snakePlayer!;
        for (var f = 0; f < 2000; f++)
        {
            player.timeCanNotDie = 10;
            player.headSnake.transform.position = Vector3.Zero;
            world.Host.Step();
        }
        deaths = died;
        return eaten;
    }
}
