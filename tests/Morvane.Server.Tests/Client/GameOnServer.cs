using Morvane.Engine;
using Morvane.Tests.Screens;

namespace Morvane.Server.Tests.Client;

/// <summary>
/// The game's screens' world (<see cref="ScreensWorld"/>) online through the real client
/// (<see cref="ServerOnlineServices"/>) against a server address, on a profile (settings and
/// folder) that survives relaunches, started at home.
/// </summary>
internal sealed class GameOnServer : IDisposable
{
    /// <summary>Short waits between tries, so a test sees several of them.</summary>
    public static readonly BackOffPolicy Quick = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(250));

    public GameOnServer(Uri server, string profileFolder, MemorySettingsStore store, DateTime now, Action? profile = null) =>
        World = ScreensWorld.AtHome(
            () =>
            {
                GameClock.Use(() => now);
                // A player who goes without a free revive, so a death leads to the result.
                PlayerData.NumberReviceFree = 0;
                profile?.Invoke();
            },
            store,
            () => new ServerOnlineServices(new ServerClient(server, ServerIdentity.Load()), profileFolder, Quick));

    public ScreensWorld World { get; }

    public UIManager Screens => World.Screens;

    /// <summary>This device's identifier on the server.</summary>
    public static string DeviceId => LeaderBoardManager.UserId;

    /// <summary>Runs frames (the completions of the client arrive through them) until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            World.Host.Step();
            // The client's answers come from the network: give its threads the processor between frames.
            Thread.Sleep(2);
        }
    }

    /// <summary>From home, an endless match that ends with <paramref name="score"/> points: death, the revive declined, the result.</summary>
    public void PlayEndlessMatchEndingWith(int score)
    {
        Click(Screens.homePanel!.playButton);
        Click(Screens.modePanel!.infilityButton);
        World.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(Screens.gameplayPanel!.gameObject.activeSelf, "the HUD should be up");
        World.Player.AddScore(score - World.Player.score);
        World.DieAndDeclineRevive();
    }

    /// <summary>From the result back home, declining the popups a match's end may bring.</summary>
    public void BackHomeFromResult()
    {
        World.CloseRewardPopups();
        Click(Screens.resultPanel!.okButton);
        World.CloseRewardPopups();
        Assert.True(Screens.homePanel!.gameObject.activeSelf, "home should be up after the result");
    }

    public void Click(Component ui) => World.Click(ui);

    public void Dispose() => World.Dispose();
}
