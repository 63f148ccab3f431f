namespace Morvane.Tests;

/// <summary>A fresh launch of the real game scene on the headless host.</summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(int seed = 7, float frameSeconds = 1f / 60f)
    {
        Debug.ConsoleEnabled = false;
        Host = new HeadlessHost(new HostOptions { Seed = seed, FrameSeconds = frameSeconds });
        Game = MorvaneGame.Build(Host.Loop, Host.Scene);
    }

    public HeadlessHost Host { get; }

    public MorvaneGame Game { get; }

    public GamePlayManager Match => Game.match;

    /// <summary>The profile has played its first matches: the next one plays by the usual rules, not a new player's.</summary>
    public GameWorld AsReturningPlayer()
    {
        PlayerData.InfinityCount = BeginnerRules.FIRST_MATCHES;
        return this;
    }

    /// <summary>A lone snake from the pool, outside any match, started at <paramref name="at"/>.</summary>
    public SnakeController SpawnSnake(Vector3 at, int id = 0, float score = 0)
    {
        var snake = SmartPool.Instance!.Spawn(Game.templates.snake, Vector3.Zero, 0).GetComponent<SnakeController>()!;
        snake.id = id;
        snake.skinSprite = Game.content.skinSpriteConfig.GetSkinSprite(id % 10);
        snake.InitSnake(at, true);
        if (score > 0)
            snake.AddScore(score);
        return snake;
    }

    /// <summary>The pellets lying on the floor now.</summary>
    public List<FoodSnake> ActivePellets()
    {
        var manager = Game.foodManager.transform;
        return Enumerable.Range(0, manager.childCount)
            .Select(i => manager.GetChild(i).gameObject)
            .Where(o => o.activeSelf)
            .Select(o => o.GetComponent<FoodSnake>()!)
            .ToList();
    }

    public void Dispose() => Host.Dispose();
}
