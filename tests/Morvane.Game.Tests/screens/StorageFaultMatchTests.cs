using Microsoft.Extensions.Time.Testing;
using Morvane.Engine.Tests.Storage;
using Morvane.Tests.Online;

namespace Morvane.Tests.Screens;

/// <summary>
/// The profile's folder failing in the middle of a match, on a SQLite profile: the match, its
/// revive and its result go on through the real buttons, one line says what happened, and what
/// the match earned is on disk once the disk takes it again.
/// </summary>
public sealed class StorageFaultMatchTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly FakeTimeProvider clock = new();
    private readonly string profile;
    private readonly string path;
    private bool mounted;

    public StorageFaultMatchTests()
    {
        profile = folder.File("profile");
        Directory.CreateDirectory(profile);
        path = Path.Combine(profile, "settings.db");
    }

    public void Dispose()
    {
        if (mounted)
            DiskFaults.Unmount(profile);
        folder.Dispose();
    }

    [Fact]
    public void The_profile_folder_deleted_mid_match_is_made_again_and_keeps_the_whole_profile()
    {
        using var log = new LogCapture();
        var earned = PlayAMatchWhile(() => Directory.Delete(profile, recursive: true), mend: null);

        Assert.Equal(new[] { FaultLine("the file or its folder was deleted") }, log.Messages(LogLevel.Error));
        Assert.StartsWith($"Settings are saved again in '{path}' (", Assert.Single(log.Messages(LogLevel.Info), m => m.StartsWith("Settings are saved again", StringComparison.Ordinal)));
        AssertOnDisk(earned);
    }

    [FullDiskFact]
    public void A_disk_filling_up_mid_match_keeps_the_game_going_and_stores_the_result_once_there_is_room()
    {
        DiskFaults.Mount(profile, 512);
        mounted = true;
        string? filler = null;
        using var log = new LogCapture();
        var earned = PlayAMatchWhile(() => filler = DiskFaults.Fill(profile), mend: () => File.Delete(filler!));

        Assert.Equal(new[] { FaultLine("the disk is full") }, log.Messages(LogLevel.Error));
        Assert.Single(log.Messages(LogLevel.Info), m => m.StartsWith($"Settings are saved again in '{path}' (", StringComparison.Ordinal));
        AssertOnDisk(earned);
    }

    private string FaultLine(string reason) =>
        $"Cannot save settings in '{path}': {reason}. The game goes on and keeps every change; they are saved as soon as the disk takes them";

    /// <summary>
    /// Into an endless match, the fault, then death, the free revive, death again, the result
    /// and home, all while the fault lasts; then the fault mended and the host's next turn.
    /// Returns the profile as the game holds it at the end.
    /// </summary>
    private (int coin, int infinity, int revive, string name) PlayAMatchWhile(Action breakDisk, Action? mend)
    {
        var store = SqliteSettingsStore.Open(path, clock);
        try
        {
            using var world = ScreensWorld.InMatch(
                () =>
                {
                    PlayerData.PlayerName = "Ada";
                    PlayerData.Coin = 1234;
                },
                store);
            var screens = world.Screens;
            breakDisk();
            world.Host.RunSeconds(2f);
            world.DieAndAwaitRevive();
            world.Click(screens.revivePanel!.reviveButtonFree);
            Assert.True(world.Hud.gameObject.activeSelf, "the free revive should bring the match back");
            world.Host.RunSeconds(2f);
            world.DieAndAwaitRevive();
            world.DeclineRevive();
            world.CloseRewardPopups();
            world.Click(screens.resultPanel!.okButton);
            world.CloseRewardPopups();
            Assert.True(screens.homePanel!.gameObject.activeSelf, "the result should lead home");
            Assert.True(PlayerData.Coin > 1234, "the result paid its reward");

            mend?.Invoke();
            clock.Advance(SqliteSettingsStore.DefaultRetryInterval);
            world.Host.Step();
            Assert.Null(store.Fault);
            return (PlayerData.Coin, PlayerData.InfinityCount, PlayerData.Revive, PlayerData.PlayerName);
        }
        finally
        {
            store.Dispose();
        }
    }

    private void AssertOnDisk((int coin, int infinity, int revive, string name) earned)
    {
        using var reopened = SqliteSettingsStore.Open(path);
        Assert.Equal(earned.coin, reopened.GetInt("Coin", 0));
        Assert.Equal(earned.infinity, reopened.GetInt("InfinityCount", 0));
        Assert.Equal(earned.revive, reopened.GetInt("Revive", 0));
        Assert.Equal((2, 1), (earned.infinity, earned.revive));
        Assert.Equal("Ada", reopened.GetString("PlayerName", ""));
    }
}
