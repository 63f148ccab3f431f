using Morvane.Engine;
using Morvane.Tests.Progression;

namespace Morvane.Tests.Screens;

/// <summary>
/// A launch of the whole game with its screens on the headless host, on a profile that survives
/// relaunches. The frame step is 1/64 s, so 1.5 s of loading is exactly 96 frames. Analytics are
/// recorded, unless the launch is given online services of its own (the server's tests).
/// </summary>
internal sealed class ScreensWorld : IDisposable
{
    public const float FrameSeconds = 1f / 64f;
    public const int LoadingFrames = 96;

    /// <param name="online">made once the profile is in place (a client reads its identity from it)</param>
    public ScreensWorld(Action? beforeLaunch = null, ISettingsStore? store = null, Func<IOnlineServices>? online = null)
    {
        Debug.ConsoleEnabled = false;
        Store = store ?? new MemorySettingsStore();
        Host = new HeadlessHost(new HostOptions { Seed = 5, FrameSeconds = FrameSeconds, Settings = Store });
        beforeLaunch?.Invoke();
        Game = MorvaneGame.Build(Host.Loop, Host.Scene, withScreens: true);
        if (online != null)
            Game.ConnectOnline(online());
        else
            CloudServicesManager.Instance!.InitializeAnalytics(Analytics);
    }

    public ISettingsStore Store { get; }

    public HeadlessHost Host { get; }

    public MorvaneGame Game { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public UIManager Screens => Game.uiManager;

    public GameplayPanel Hud => Screens.gameplayPanel!;

    public GameInput Controls => Hud.gameInput!;

    public SnakeController Player => Game.match.snakePlayer!;

    /// <summary>A returning player's launch, run until the home screen shows.</summary>
    public static ScreensWorld AtHome(Action? profile = null, ISettingsStore? store = null, Func<IOnlineServices>? online = null)
    {
        var world = new ScreensWorld(
            () =>
            {
                PlayerData.InfinityCount = 1;
                profile?.Invoke();
            },
            store,
            online);
        world.Host.RunFrames(LoadingFrames + 2);
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf, "home should be up after the loading screen");
        return world;
    }

    /// <summary>A returning player's launch, from home into an endless match, run until it plays with the HUD shown.</summary>
    public static ScreensWorld InMatch(Action? profile = null, ISettingsStore? store = null, Func<IOnlineServices>? online = null)
    {
        var world = AtHome(profile, store, online);
        world.Click(world.Screens.homePanel!.playButton);
        world.Click(world.Screens.modePanel!.infilityButton);
        world.Host.RunFrames(LoadingFrames + 2);
        Assert.True(world.Hud.gameObject.activeSelf, "the HUD should be up after the loading screen");
        return world;
    }

    /// <summary>A first run's launch, run until the name dialog is up over the frozen first match.</summary>
    public static ScreensWorld AtTutorial(Action? beforeLaunch = null)
    {
        var world = new ScreensWorld(beforeLaunch);
        world.Host.RunFrames(LoadingFrames + 1);
        Assert.True(world.Screens.tutorialPanel!.gameObject.activeSelf, "the name dialog should be up");
        return world;
    }

    /// <summary>After the player's death: the end routine, the revive declined, the result left for home, and a new endless match.</summary>
    public void DeclineReviveAndPlayAgain()
    {
        AwaitRevive();
        DeclineRevive();
        CloseRewardPopups();
        Click(Screens.resultPanel!.okButton);
        CloseRewardPopups();
        Click(Screens.homePanel!.playButton);
        Click(Screens.modePanel!.infilityButton);
        Host.RunFrames(LoadingFrames + 4);
    }

    /// <summary>Runs the match's end until the revive offer is up (the player has just died).</summary>
    public RevivePanel AwaitRevive()
    {
        Assert.True(Host.RunUntil(() => Screens.isActiveRevive, 64 * 5), "the revive offer should follow the death");
        return Screens.revivePanel!;
    }

    /// <summary>Declines the revive offer as soon as its button shows; the result opens.</summary>
    public void DeclineRevive()
    {
        var decline = Screens.revivePanel!.noThankButton;
        Assert.True(Host.RunUntil(() => decline.gameObject.activeInHierarchy, 64 * 5), "the decline button should show");
        Click(decline);
        Assert.True(Screens.isActiveResult, "the result should follow the declined revive");
    }

    /// <summary>The player dies in an endless match; the end routine runs until the revive offer is up.</summary>
    public RevivePanel DieAndAwaitRevive()
    {
        Player.forceDie = true;
        return AwaitRevive();
    }

    /// <summary>The player dies in an endless match: the revive offer, declined, then the result.</summary>
    public void DieAndDeclineRevive()
    {
        DieAndAwaitRevive();
        DeclineRevive();
    }

    /// <summary>Holds the arrow key toward the nearest wall until the player has run into it and the revive offer is up.</summary>
    public void SteerIntoTheWall()
    {
        var head = Player.headSnake.transform.position;
        var key = MathF.Abs(head.X) > MathF.Abs(head.Y)
            ? head.X > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow
            : head.Y > 0 ? KeyCode.UpArrow : KeyCode.DownArrow;
        Host.Input.SetKey(key, true);
        Assert.True(Host.RunUntil(() => Screens.isActiveRevive, 60 * 64), "the player should hit the wall");
        Host.Input.SetKey(key, false);
    }

    /// <summary>
    /// Declines the popups a match's end may bring over the result or home (rating, level-up,
    /// won skins, the gift) by their own buttons, the way a player in a hurry would.
    /// </summary>
    public void CloseRewardPopups() => Assert.True(HeadlessPresses.CloseRewardPopups(Host, Screens), "the popups kept coming back");

    /// <summary>Presses a "watch a video" button once a video has loaded and watches it to the end.</summary>
    public void WatchVideo(Button button)
    {
        Assert.True(Host.RunUntil(() => AdsMgr.Instance.IsRewardedAdReady(), 64 * 60), "a video should load");
        Click(button);
        Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds + 0.5f);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>Home's button of that name (shop, ranking, boosts, settings, skins, daily) and the panel it opens.</summary>
    public (Button Pressed, Behaviour Opened) HomeWay(string name)
    {
        var home = Screens.homePanel!;
        return name switch
        {
            "shop" => (home.shopButton, Screens.shopPanel!),
            "ranking" => (home.rankingButton, Screens.rankingPanel!),
            "boosts" => (home.boostButton, Screens.boostsPanel!),
            "settings" => (home.settingButton, Screens.settingPanel!),
            "skins" => (home.skinsButton!, Screens.skinsPanel!),
            "daily" => (home.dailyButton, Screens.dailyRewardPanel!),
            _ => throw new ArgumentException($"home has no way called '{name}'", nameof(name)),
        };
    }

    /// <summary>From home to the mode screen.</summary>
    public ModePanel OpenModes()
    {
        Click(Screens.homePanel!.playButton);
        Assert.True(Screens.modePanel!.gameObject.activeSelf);
        return Screens.modePanel;
    }

    /// <summary>The centre of a UI rectangle in UI screen space (pixels, y up).</summary>
    public static Vector2 CentreOf(Component ui) => ui.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;

    public void Press(Vector2 at)
    {
        Host.Input.SetPointer(UIScreen.ToInput(at), true);
        Host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Host.Input.SetPointer(UIScreen.ToInput(at), true);
        Host.Step();
    }

    public void Release()
    {
        Host.Input.SetPointer(Host.Input.pointerPosition, false);
        Host.Step();
    }

    public void Click(Component ui) => HeadlessPresses.Click(Host, ui);

    public void PressKey(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose()
    {
        Time.timeScale = 1;
        Host.Dispose();
    }
}
