namespace Morvane.Tests.Online;

/// <summary>
/// The arena scene on the headless host with a leaderboard on a real embedded store in a
/// temporary folder, the clock pinned to <see cref="now"/>. Frames deliver the store's completions.
/// </summary>
internal sealed class OnlineWorld : IDisposable
{
    public static readonly DateTime Noon = new(2026, 12, 16, 12, 0, 0);

    private readonly TempFolder folder = new();

    public OnlineWorld(DateTime? start = null)
    {
        now = start ?? Noon;
        Debug.ConsoleEnabled = false;
        Host = new HeadlessHost(new HostOptions { Seed = 3 });
        GameClock.Use(() => now);
        Game = MorvaneGame.Build(Host.Loop, Host.Scene);
        Store = new CountingStore(new EmbeddedDocumentStore(folder.File(EmbeddedDocumentStore.FileName)));
        Database = new DocumentDatabase(Store);
        Board.database = Database;
        Host.Step();
    }

    public DateTime now;

    public HeadlessHost Host { get; }

    public MorvaneGame Game { get; }

    public CountingStore Store { get; }

    public DocumentDatabase Database { get; }

    public LeaderBoardManager Board => Game.leaderBoard;

    public static string Me => LeaderBoardManager.UserId;

    /// <summary>Runs frames until <paramref name="done"/> holds (the store works on its own thread).</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The document at <paramref name="path"/> as the store holds it now (null: none).</summary>
    public IReadOnlyDictionary<string, object?>? Read(params string[] path)
    {
        var at = path.Skip(1).Aggregate(DocumentPath.Root(path[0]), (p, id) => p.Child(id));
        return Store.inner.GetAsync(at).Result;
    }

    /// <summary>A list the manager delivered, waited for through frames.</summary>
    public ListRankDataGet Deliver(Action<Action<ListRankDataGet>> ask)
    {
        ListRankDataGet? got = null;
        ask(list => got = list);
        RunUntil(() => got != null, "the ranking");
        return got!;
    }

    public void Dispose()
    {
        Host.Dispose();
        Database.Dispose();
        folder.Dispose();
    }
}
