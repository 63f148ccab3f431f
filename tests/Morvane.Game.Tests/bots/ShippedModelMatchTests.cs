using Morvane.Agents;

namespace Morvane.Tests.Bots;

public class ShippedModelMatchTests
{
    [Fact]
    public void In_a_match_with_a_player_the_shipped_model_outscores_straight_ahead_bots()
    {
        var model = Play(straight: false, out var modelDeaths);
        var straight = Play(straight: true, out var straightDeaths);
        Assert.True(model > straight, $"score eaten on screen: model {model:F0}, straight ahead {straight:F0}");
        Assert.True(modelDeaths < straightDeaths, $"deaths: model {modelDeaths}, straight ahead {straightDeaths}");
    }

    [Fact]
    public void Bots_of_a_match_with_a_player_run_the_shipped_model()
    {
        using var world = new GameWorld(seed: 21, frameSeconds: 0.02f);
        world.Game.StartMatch(Mode.Infinity);
        world.Host.RunFrames(5);
        var bot = world.Match.listSnake.Skip(1).First(s => s.ai!.activeSelf);
        var policy = AgentSystem.Instance.PolicyOf(bot.ai!.GetComponent<SnakeAgent7>()!);
        Assert.IsType<OnnxPolicy>(policy);
    }

    // Score the bots eat while they are on screen (off-screen growth is not steering), over 40 s.
    private static float Play(bool straight, out int deaths)
    {
        using var world = new GameWorld(seed: 21, frameSeconds: 0.02f);
        world.Game.StartMatch(Mode.Infinity);
        var eaten = 0f;
        var died = 0;
        foreach (var bot in world.Match.listSnake.Skip(1))
        {
            if (straight)
                bot.ai!.GetComponent<BehaviorParameters>()!.BehaviorType = BehaviorType.HeuristicOnly;
            var hook = bot.callbackChangeScore;
            var snake = bot;
            bot.callbackChangeScore = amount =>
            {
                if (amount > 0 && snake.isActive && snake.ai!.activeSelf)
                    eaten += amount;
                hook?.Invoke(amount);
            };
            bot.ai!.GetComponent<SnakeAgent7>()!.callbackDieObserved = a => died += a.snakeController.isActive ? 1 : 0;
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
