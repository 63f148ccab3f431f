/*
 * Plays one endless match on the headless host and checks the same score at each place it ends up.
 * The test moves a pellet to the snake's mouth, reads the HUD, ends the match, then reopens the
 * settings file and the upload queue from the temp folder. The clock is pinned before launch
 * because the stored upload carries the day.
 */
using System.Globalization;
using Morvane.Tests.Online;

namespace Morvane.Tests.Screens;

/// <summary>One score followed from a pellet the player eats to the HUD, the best score, the profile on disk and the upload waiting on disk.</summary>
public sealed class ScoreChainTests
{
    private static readonly DateTime Now = new(2026, 12, 16, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void An_eaten_pellet_reaches_the_hud_the_best_score_the_stored_profile_and_the_upload_queue()
    {
        using var profile = new TempFolder();
        // With the server down, the upload stays in the queue file, where the test can find it.
        using var server = new StandInServer { down = true };
        var settingsFile = profile.File("settings.db");
        int final, skin;
        using (var store = SqliteSettingsStore.Open(settingsFile))
        using (var world = ScreensWorld.InMatch(
                   () =>
                   {
                       GameClock.Use(() => Now);
                       PlayerData.NumberReviceFree = 0;
                       // Every score goes to the server, however small.
                       LeaderBoardManager.MIN_SCORE_SAVE_TO_SERVER = 0;
                   },
                   store,
                   () => new ServerOnlineServices(new ServerClient(server.address, ServerIdentity.Load()), profile.Path)))
        {
            var player = world.Player;
            var before = player.score;
            var pellet = NearestPellet(world);
            pellet.transform.position = player.SnakeEat.transform.position;
            Assert.True(world.Host.RunUntil(() => player.score > before, 64), "the player should eat the pellet at its mouth");
            world.Host.Step();
            Assert.Equal(((int)player.score).ToString(CultureInfo.InvariantCulture), world.Hud.score!.text);

            // Score and skin are read before the death and kept outside the using block, since
            // they are compared after the world is gone.
            final = (int)player.score;
            skin = PlayerData.CurrentSkin;
            world.DieAndDeclineRevive();
            Assert.Equal(final, PlayerData.BestScore);
        }

        // Leaving the block above disposed the world, then the store, so this reads what reached
        // the disk. The fallback of -1 makes a missing key fail.
        using (var reopened = SqliteSettingsStore.Open(settingsFile))
            Assert.Equal(final, reopened.GetInt(nameof(PlayerData.BestScore), -1));
        using var queue = new UploadQueue(profile.File(UploadQueue.FileName));
        var upload = Assert.Single(queue.All());
        Assert.Equal(20261216, upload.day);
        // Score and skin share one number: a score of 57 with skin 3 gives 5703.
        Assert.Contains($"\"s\":{final * 100 + skin}", upload.body, StringComparison.Ordinal);
    }

    private static FoodSnake NearestPellet(ScreensWorld world)
    {
        // Inactive children are skipped; with no active pellet, First throws.
        var head = world.Player.headSnake.transform.position;
        var food = world.Game.foodManager.transform;
        return Enumerable.Range(0, food.childCount)
            .Select(i => food.GetChild(i).gameObject)
            .Where(o => o.activeSelf)
            .Select(o => o.GetComponent<FoodSnake>()!)
            .OrderBy(p => Vector3.DistanceSquared(p.transform.position, head))
            .First();
    }
}
