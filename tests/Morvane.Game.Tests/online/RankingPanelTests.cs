/*
 * Drives the ranking screen as a player would, from opening it through tab clicks to the rows
 * shown. Launch connects a game to embedded services whose shared folder stands for the machine,
 * so profiles started one after another see each other's scores. Lists arrive some frames after a
 * click, and the tests take the lit tab marker, read by Highlighted, as the sign that one has been
 * shown. The last test holds back one answer to force an awkward order of arrival.
 */
using Morvane.Tests.Screens;

namespace Morvane.Tests.Online;

public class RankingPanelTests
{
    /// <summary>
    /// The profile gets a folder of its own, while the shared folder is the same for each launch in
    /// a test. The services are connected before the loading frames run.
    /// </summary>
    private static ScreensWorld Launch(TempFolder shared, string profile, MemorySettingsStore store)
    {
        var world = new ScreensWorld(() => PlayerData.InfinityCount = 1, store);
        world.Game.ConnectOnline(new EmbeddedOnlineServices(Path.Combine(shared.Path, profile), shared.Path));
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        return world;
    }

    /// <summary>
    /// The store works on its own thread, so this alternates frames with short sleeps and gives up
    /// after twenty seconds instead of hanging.
    /// </summary>
    private static void RunUntil(ScreensWorld world, Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            world.Host.Step();
            Thread.Sleep(1);
        }
    }

    private static RankingPanel Panel(ScreensWorld world) => world.Screens.rankingPanel!;

    /// <summary>
    /// Gives 0 for daily, 1 for weekly, 2 for all time and -1 while no marker is lit.
    /// </summary>
    private static int Highlighted(RankingPanel panel) => Array.FindIndex(panel.onMode, o => o.activeSelf);

    /// <summary>
    /// The scroll may have no row object for an index, and such rows are skipped, so a position in
    /// the result equals the rank only while the top of the list is in view.
    /// </summary>
    private static List<(string rank, string name, string score, bool own)> Rows(RankingPanel panel) =>
        Enumerable.Range(0, panel.currentRanking.Count)
            .Select(i => panel.Scroll.GetRow(i)?.GetComponent<RankingItem>())
            .Where(item => item != null)
            .Select(item => (item!.rank.text, item.playerName.text, item.score.text, item.isOwn))
            .ToList();

    [Fact]
    public void Two_profiles_of_one_machine_meet_in_every_tab()
    {
        using var shared = new TempFolder();
        // Alice's world is closed before Bob's opens because PlayerData is static and holds one
        // profile at a time. Her upload remains in the shared folder.
        using (var alice = Launch(shared, "alice", new MemorySettingsStore()))
        {
            PlayerData.PlayerName = "Alice";
            PlayerData.SkinLastUse = 3;
            alice.Game.leaderBoard.PushScore(1500);
            alice.Host.RunFrames(2);
        }
        using var bob = Launch(shared, "bob", new MemorySettingsStore());
        PlayerData.PlayerName = "Bob";
        bob.Game.leaderBoard.PushScore(900);
        // The all-time tab merges the best score of the profile; setting it to the uploaded 900
        // lets the same rows be expected in all three tabs.
        PlayerData.BestScore = 900;

        bob.Screens.SetActiveRanking(true);
        var panel = Panel(bob);
        // No tab is lit before its list is there, so the wait below cannot succeed too early.
        Assert.Equal(-1, Highlighted(panel));
        var expected = new[] { ("1.", "Alice", "1500", false), ("2.", "Bob", "900", true) };
        RunUntil(bob, () => Highlighted(panel) == 0, "the daily list");
        Assert.Equal(expected, Rows(panel));
        // The row's preview wears Alice's skin from head to tail (skin 3 has a tapered tail).
        var preview = panel.Scroll.GetRow(0)!.GetComponent<RankingItem>()!.snakeUI;
        var skin = bob.Game.gameManager.skinSpriteConfig.skinSprites[3];
        Assert.NotNull(skin.tail);
        Assert.Same(skin.head, preview.images[0].sprite);
        Assert.Same(skin.tail, preview.images[^1].sprite);
        Assert.True(panel.Scroll.GetRow(0)!.GetComponent<RankingItem>()!.crown1!.activeSelf);

        bob.Click(panel.weeklyButton);
        RunUntil(bob, () => Highlighted(panel) == 1, "the weekly list");
        Assert.Equal(expected, Rows(panel));

        bob.Click(panel.allTimeButton);
        RunUntil(bob, () => Highlighted(panel) == 2, "the all-time list");
        Assert.Equal(expected, Rows(panel));
        Assert.Single(panel.onMode, o => o.activeSelf);

        bob.Click(panel.backBtn);
        Assert.False(bob.Screens.rankingPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void A_hundred_players_show_ranks_one_to_a_hundred_in_rows_of_154()
    {
        using var shared = new TempFolder();
        using var world = Launch(shared, "me", new MemorySettingsStore());
        var uploads = world.Game.leaderBoard.database!.Collection("L");
        var today = LeaderBoardManager.GetTimeBeforeDay(0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Scores run from 1000 to 1119, so P119 leads and the twenty lowest uploads fall outside
        // the hundred.
        for (var i = 0; i < 120; i++)
            uploads.Document("device-" + i).Collection("S").Document(today).SetAsync(new RankDataSet("P" + i, 1000 + i, i % 10, int.Parse(today, System.Globalization.CultureInfo.InvariantCulture)).GetDict());

        world.Screens.SetActiveRanking(true);
        var panel = Panel(world);
        RunUntil(world, () => Highlighted(panel) == 0, "the daily list");
        Assert.Equal(100, panel.currentRanking.Count);
        Assert.Equal(("1.", "P119", "1119", false), Rows(panel)[0]);

        // Row 99 is looked up after scrolling to it and running a frame, as GetRow can return
        // null.
        panel.Scroll.ScrollToIndex(99);
        world.Host.Step();
        var last = panel.Scroll.GetRow(99)!;
        Assert.Equal("100.", last.GetComponent<RankingItem>()!.rank.text);
        Assert.Equal(154f, last.GetComponent<RectTransform>()!.rect.height, 0.01f);
        // Rows are stacked downwards from 0, so the hundredth sits 99 * 154 = 15246 units below
        // the first.
        Assert.Equal(-99 * 154f, last.GetComponent<RectTransform>()!.anchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Tapping_weekly_then_all_time_shows_all_time_with_its_tab_even_when_the_weekly_list_comes_last()
    {
        using var shared = new TempFolder();
        using var world = new ScreensWorld(() => PlayerData.InfinityCount = 1, new MemorySettingsStore());
        // Holds back reads of the weekly ranking document and lets the daily and all-time ones
        // through.
        using var services = new HeldReadServices(Path.Combine(shared.Path, "me"), shared.Path, "T/W");
        world.Game.ConnectOnline(services);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        world.Screens.SetActiveRanking(true);
        var panel = Panel(world);
        RunUntil(world, () => Highlighted(panel) == 0, "the daily list");
        // Kept to show at the end that the panel has really moved on from the list it opened with.
        var daily = panel.currentRanking;

        // No frame is awaited for the weekly list between the clicks, so its request is still open
        // when all time is asked for.
        world.Click(panel.weeklyButton);
        world.Click(panel.allTimeButton);
        RunUntil(world, () => Highlighted(panel) == 2, "the all-time list");
        // Released once all time is on screen, which makes the weekly answer the last to arrive.
        services.Release();
        RunUntil(world, () => services.Served, "the weekly list");
        // Served means that the store has answered, not that the callback has run. These frames
        // deliver the late list, without which the checks below would prove nothing.
        world.Host.RunFrames(10);

        Assert.Equal(2, Highlighted(panel));
        // The panel shows the manager's own all-time list object, so comparing by reference rules
        // out a weekly list with equal content.
        Assert.Same(world.Game.leaderBoard.listRankDataGetAllDay.listRankDataGet.listRanking, panel.currentRanking);
        Assert.NotSame(daily, panel.currentRanking);
        Assert.Single(panel.onMode, o => o.activeSelf);
    }
}
