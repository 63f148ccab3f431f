namespace Morvane.Tests.Progression;

/// <summary>
/// The real game scene on the headless host, on an empty profile prepared before the launch,
/// with the wall clock pinned and moved by hand. The first frame has run (start-up checks done).
/// </summary>
internal sealed class ProgressionWorld : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 10, 15, 0, 0, DateTimeKind.Local);

    public ProgressionWorld(Action? profile = null, int seed = 7)
    {
        Debug.ConsoleEnabled = false;
        Host = new HeadlessHost(new HostOptions { Seed = seed, Settings = Store });
        GameClock.Use(() => now);
        profile?.Invoke();
        Game = MorvaneGame.Build(Host.Loop, Host.Scene);
        Host.Step();
    }

    public DateTime now = Start;

    public MemorySettingsStore Store { get; } = new();

    public HeadlessHost Host { get; }

    public MorvaneGame Game { get; }

    public GameManager Manager => Game.gameManager;

    public GamePlayManager Match => Game.match;

    public void Advance(TimeSpan by) => now += by;

    /// <summary>Replaces the festival calendar with events of the given quests, each winning its own skin from 30 on.</summary>
    public void UseFestivalEvents(params QuestType[][] events)
    {
        var skin = 30;
        Manager.festivalQuestList = events.Select((quests, i) => new Achievement
        {
            name = "Event " + i,
            achievementUnlockSkin = quests.Select(type => new QuestData { skin = skin++, questType = type, count = 5 }).ToList(),
        }).ToList();
    }

    /// <summary>Plays until the player's snake dies by itself (at most <paramref name="seconds"/>), then lets the end routine run.</summary>
    public SnakeController PlayUntilPlayerDies(float seconds = 120)
    {
        var player = Match.snakePlayer!;
        for (var t = 0f; t < seconds && !player.isDie && player.gameObject.activeSelf; t += 0.5f)
            Host.RunSeconds(0.5f);
        Assert.True(player.isDie || !player.gameObject.activeSelf, "the player's snake should have died within the time given");
        Host.RunSeconds(1.2f);
        return player;
    }

    public void Dispose() => Host.Dispose();
}
