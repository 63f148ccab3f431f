using Morvane;
using Morvane.Tests.Screens;

namespace Morvane.Bench.Beginner;

/// <summary>
/// A fresh profile's launch on the headless host with the screens, played by
/// <see cref="ScriptedBeginner"/> the way a new player goes: the first run's loading screen
/// and name dialog (confirmed with its OK button), then after each death the revive declined,
/// the result left for home, and PLAY → endless for the next match, all by the real buttons.
/// </summary>
internal sealed class BeginnerLaunch : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    // Far more than any screen here takes to come up; reaching it means the path broke.
    private const int ScreenFrames = 60 * 30;

    private readonly HeadlessHost host;
    private readonly MorvaneGame game;
    private readonly ScriptedBeginner beginner;
    private readonly float capSeconds;

    public BeginnerLaunch(int seed, float capSeconds)
    {
        Debug.ConsoleEnabled = false;
        host = new HeadlessHost(new HostOptions { Seed = seed, FrameSeconds = FrameSeconds, Settings = new MemorySettingsStore() });
        game = MorvaneGame.Build(host.Loop, host.Scene, withScreens: true);
        beginner = new ScriptedBeginner(seed, game.foodManager.transform);
        this.capSeconds = capSeconds;
    }

    private UIManager screens => game.uiManager;

    /// <summary>The profile's first <paramref name="matches"/> endless matches, one outcome each.</summary>
    public List<BeginnerMatch> Play(int matches)
    {
        var outcomes = new List<BeginnerMatch>();
        var dialog = screens.tutorialPanel!;
        WaitFor(() => dialog.gameObject.activeInHierarchy, "the name dialog of the first run");
        Click(dialog.buttonOK);
        for (var m = 0; m < matches; m++)
        {
            if (m > 0)
            {
                LeaveForHome();
                StartEndless();
            }
            outcomes.Add(PlayUntilDeath());
        }
        return outcomes;
    }

    private BeginnerMatch PlayUntilDeath()
    {
        WaitFor(() => screens.gameplayPanel!.gameObject.activeInHierarchy && !screens.loadingPanel!.gameObject.activeInHierarchy && Time.timeScale > 0,
            "the HUD of a running match");
        var match = game.match;
        var player = match.snakePlayer!;
        var start = match.timePlayGame;
        beginner.Reset();
        var capped = false;
        while (player.gameObject.activeSelf)
        {
            if (match.timePlayGame - start >= capSeconds && !capped)
            {
                // Ends a long life the way a driver can, so the next match can follow.
                player.forceDie = true;
                capped = true;
            }
            beginner.Steer(player, FrameSeconds * Time.timeScale);
            host.Step();
        }
        var alive = Math.Min(match.timePlayGame - start, capSeconds);
        var killer = capped ? null : match.GetSnakeControllerByID(player.resultTrigger[0]);
        return new BeginnerMatch(alive, capped, killer?.nameSnake, killer?.currentPercentAI ?? 0, killer?.timePlayGame ?? 0);
    }

    private void LeaveForHome()
    {
        WaitFor(() => screens.isActiveRevive, "the revive offer");
        var noThanks = screens.revivePanel!.noThankButton;
        WaitFor(() => noThanks.gameObject.activeInHierarchy, "the revive offer's decline button");
        Click(noThanks);
        CloseRewardPopups();
        WaitFor(() => screens.isActiveResult, "the result screen");
        Click(screens.resultPanel!.okButton);
        CloseRewardPopups();
        WaitFor(() => screens.homePanel!.gameObject.activeInHierarchy, "home");
    }

    private void StartEndless()
    {
        Click(screens.homePanel!.playButton);
        Click(screens.modePanel!.infilityButton);
    }

    // The popups a match's end may bring (rating, level-up, won skins, the gift), declined.
    private void CloseRewardPopups()
    {
        if (!HeadlessPresses.CloseRewardPopups(host, screens))
            throw new InvalidOperationException("The popups after a match kept coming back");
    }

    private void Click(Component button) => HeadlessPresses.Click(host, button);

    private void WaitFor(Func<bool> shown, string what)
    {
        if (!host.RunUntil(shown, ScreenFrames))
            throw new InvalidOperationException($"{what} did not come up");
    }

    public void Dispose() => host.Dispose();
}
