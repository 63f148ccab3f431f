using Morvane.Engine;

namespace Morvane.Server.Tests.Client;

/// <summary>
/// A launch of the whole game with its screens on the headless host, online through the real
/// client (<see cref="ServerOnlineServices"/>) against a server address, on a profile (settings
/// and folder) that survives relaunches. The frame step is 1/64 s: 1.5 s of loading is 96 frames.
/// </summary>
internal sealed class GameOnServer : IDisposable
{
    public const float FrameSeconds = 1f / 64f;
    public const int LoadingFrames = 96;
    /// <summary>Short waits between tries, so a test sees several of them.</summary>
    public static readonly BackOffPolicy Quick = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(250));

    public GameOnServer(Uri server, string profileFolder, MemorySettingsStore store, DateTime now, Action? profile = null)
    {
        Debug.ConsoleEnabled = false;
        Host = new HeadlessHost(new HostOptions { Seed = 5, FrameSeconds = FrameSeconds, Settings = store });
        GameClock.Use(() => now);
        // A returning player who goes without a free revive, so a death leads to the result.
        PlayerData.InfinityCount = 1;
        PlayerData.NumberReviceFree = 0;
        profile?.Invoke();
        Game = MorvaneGame.Build(Host.Loop, Host.Scene, withScreens: true);
        Game.ConnectOnline(new ServerOnlineServices(new ServerClient(server, ServerIdentity.Load()), profileFolder, Quick));
        Host.RunFrames(LoadingFrames + 2);
        Assert.True(Screens.homePanel!.gameObject.activeSelf, "home should be up after the loading screen");
    }

    public HeadlessHost Host { get; }

    public MorvaneGame Game { get; }

    public UIManager Screens => Game.uiManager;

    /// <summary>This device's identifier on the server.</summary>
    public static string DeviceId => LeaderBoardManager.UserId;

    /// <summary>Runs frames (the completions of the client arrive through them) until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>From home, an endless match that ends with <paramref name="score"/> points: death, the revive declined, the result.</summary>
    public void PlayEndlessMatchEndingWith(int score)
    {
        Click(Screens.homePanel!.playButton);
        Click(Screens.modePanel!.infilityButton);
        Host.RunFrames(LoadingFrames + 2);
        var player = Game.match.snakePlayer!;
        Assert.True(Screens.gameplayPanel!.gameObject.activeSelf, "the HUD should be up");
        player.AddScore(score - player.score);
        player.forceDie = true;
        Host.RunFrames(3 + 66);
        Host.RunSeconds(2.1f);
        Click(Screens.revivePanel!.noThankButton);
        Assert.True(Screens.isActiveResult, "the result should follow the declined revive");
    }

    /// <summary>From the result back home, declining the popups a match's end may bring.</summary>
    public void BackHomeFromResult()
    {
        CloseRewardPopups();
        Click(Screens.resultPanel!.okButton);
        CloseRewardPopups();
        Assert.True(Screens.homePanel!.gameObject.activeSelf, "home should be up after the result");
    }

    public void Click(Component ui)
    {
        var at = UIScreen.ToInput(ui.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center);
        Host.Input.SetPointer(at, true);
        Host.Step();
        Host.Input.SetPointer(at, false);
        Host.Step();
    }

    public void Dispose()
    {
        Time.timeScale = 1;
        Host.Dispose();
    }

    private void CloseRewardPopups()
    {
        for (var shown = 0; shown < 16; shown++)
        {
            Button? close = Screens switch
            {
                { rateUsPanel: { } p } when p.gameObject.activeInHierarchy => p.exitButton,
                { levelUpPanel: { } p } when p.gameObject.activeInHierarchy => p.collectButton,
                { getSkinPanel: { } p } when p.gameObject.activeInHierarchy => p.noThankButton,
                { newSkinPanel: { } p } when p.gameObject.activeInHierarchy => p.noThankButton,
                { giftPanel: { } p } when p.gameObject.activeInHierarchy => p.noTksBtn,
                _ => null,
            };
            if (close == null)
                return;
            Click(close);
        }
        Assert.Fail("the popups kept coming back");
    }
}
