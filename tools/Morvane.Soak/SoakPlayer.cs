/*
 * Plays the game through its own input: it finds a button's place on the screen, presses the
 * pointer there and steps the headless host until the expected panel is up. PlayMatch starts a
 * match from home, then alternates between playing to a death and answering the revive offer until
 * no revive is taken, and leaves the result for home. WaitForHome has to come first, since a match
 * starts with a click on the home screen. Waits are limited in simulated seconds: a screen that
 * fails to come ends in a SoakStuckException, while a video that fails to load only sends the
 * player another way.
 */
namespace Morvane.Soak;

/// <summary>
/// A player in a hurry, on the real screens: from home into a match of the mode given, steering
/// with the arrow keys and sprinting with space, then through revive and result back home by the
/// screens' own buttons. Revives take the free one while it lasts, then coins and videos in turn,
/// at most <see cref="MaxRevivesPerMatch"/> a match; a match that runs long ends in a forced death.
/// </summary>
internal sealed class SoakPlayer
{
    /// <summary>
    /// Free, coin and video revives all count towards this; with two taken, a third offer in the
    /// same match is declined.
    /// </summary>
    public const int MaxRevivesPerMatch = 2;

    private static readonly KeyCode[][] Headings =
    {
        new[] { KeyCode.UpArrow }, new[] { KeyCode.UpArrow, KeyCode.RightArrow }, new[] { KeyCode.RightArrow },
        new[] { KeyCode.DownArrow, KeyCode.RightArrow }, new[] { KeyCode.DownArrow }, new[] { KeyCode.DownArrow, KeyCode.LeftArrow },
        new[] { KeyCode.LeftArrow }, new[] { KeyCode.UpArrow, KeyCode.LeftArrow },
    };

    private static readonly KeyCode[] SteeringKeys = { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow };

    private readonly HeadlessHost host;
    private readonly MorvaneGame game;
    private readonly Random random;
    private readonly SoakTally tally;
    private int revivesThisMatch;
    /// <summary>
    /// Whether the next paid revive tries coins first; it carries over from match to match, as
    /// PlayMatch resets only revivesThisMatch.
    /// </summary>
    private bool coinNext = true;

    /// <summary>
    /// The seed fixes the sequence of draws, so an added or removed draw shifts all the later ones.
    /// The tally is shared with the caller, who reads the counts between matches.
    /// </summary>
    public SoakPlayer(HeadlessHost host, MorvaneGame game, int seed, SoakTally tally)
    {
        this.host = host;
        this.game = game;
        this.tally = tally;
        random = new Random(seed);
    }

    private UIManager screens => game.uiManager;

    private float frameSeconds => host.Options.FrameSeconds;

    /// <summary>Waits for home after the launch's loading screen.</summary>
    public void WaitForHome() => WaitFor("home after the loading screen", () => IsUp(screens.homePanel), 10f);

    /// <summary>One match of <paramref name="mode"/> from home back to home.</summary>
    public void PlayMatch(Mode mode)
    {
        StartMatch(mode);
        // Counts the mode asked for: a survival or festival match that fell back to infinity for
        // want of a video still counts under its own mode. The value indexes an array of three, so
        // it has to be 0, 1 or 2.
        tally.matchesByMode[(int)mode]++;
        revivesThisMatch = 0;
        while (true)
        {
            PlayUntilDeath();
            if (!AnswerRevive())
                break;
        }
        FinishResult();
    }

    private void StartMatch(Mode mode)
    {
        Click(screens.homePanel!.playButton);
        var modes = screens.modePanel!;
        WaitFor("the mode screen", () => IsUp(modes), 1f);
        switch (mode)
        {
            case Mode.Infinity:
                Click(modes.infilityButton);
                break;
            case Mode.Survival:
                StartSurvival(modes);
                break;
            default:
                StartFestival(modes);
                break;
        }
        WaitFor("the HUD after the loading screen", () => IsUp(screens.gameplayPanel), 5f);
    }

    private void StartSurvival(ModePanel modes)
    {
        Click(modes.survivalButton);
        var outOfTurn = screens.outOfTurnPanel!;
        if (!IsUp(outOfTurn))
            return;
        // Out of turns: a video buys one and starts the match.
        if (WatchVideo(outOfTurn.videoBtn))
            tally.turnsBoughtByVideo++;
        else
        {
            Click(outOfTurn.exitBtn);
            Click(modes.infilityButton);
        }
    }

    private void StartFestival(ModePanel modes)
    {
        Click(modes.festivalButton);
        var festival = screens.festivalPanel!;
        WaitFor("the festival screen", () => IsUp(festival), 1f);
        // The free entry is used when its button shows; otherwise a video pays, and with no video
        // the player goes back and starts infinity, so StartMatch can wait for the HUD in all
        // cases.
        if (festival.playButtonFree.gameObject.activeInHierarchy)
        {
            Click(festival.playButtonFree);
            return;
        }
        if (WatchVideo(festival.playButton))
            tally.festivalByVideo++;
        else
        {
            Click(festival.backlButton);
            Click(modes.infilityButton);
        }
    }

    /// <summary>Steers and sprints until the player's snake dies, or forces its death after a while.</summary>
    private void PlayUntilDeath()
    {
        var player = game.match.snakePlayer!;
        // Between 30 and 180 simulated seconds: a draw of 0.5 gives 105 s, about 6300 frames at 60
        // a second.
        var seconds = 30f + (float)random.NextDouble() * 150f;
        var frames = (int)(seconds / frameSeconds);
        var nextTurn = 0;
        // An inactive snake or a started end-of-game routine ends the life; running out of frames
        // leaves neither, which is how the check after the loop tells a forced death from a
        // natural one.
        for (var f = 0; f < frames && player.gameObject.activeSelf && game.match.endGameRoutine == null; f++)
        {
            if (f == nextTurn)
            {
                Steer(Headings[random.Next(Headings.Length)], sprint: random.NextDouble() < 0.25);
                // The first turn falls on frame 0 and each next one 1 to 4 seconds later, about 60
                // to 240 frames at 60 a second.
                nextTurn = f + (int)((1f + (float)random.NextDouble() * 3f) / frameSeconds);
            }
            host.Step();
        }
        Steer(Array.Empty<KeyCode>(), sprint: false);
        if (player.gameObject.activeSelf && game.match.endGameRoutine == null)
        {
            player.forceDie = true;
            tally.forcedDeaths++;
        }
        else
            tally.naturalDeaths++;
        WaitFor("the revive offer or the result after a death", () => screens.isActiveRevive || screens.isActiveResult, 5f);
    }

    private void Steer(KeyCode[] keys, bool sprint)
    {
        foreach (var key in SteeringKeys)
            host.Input.SetKey(key, Array.IndexOf(keys, key) >= 0);
        host.Input.SetKey(KeyCode.Space, sprint);
    }

    /// <summary>True when the player came back into the same match.</summary>
    private bool AnswerRevive()
    {
        if (!screens.isActiveRevive)
            return false;
        var revive = screens.revivePanel!;
        var revived = revivesThisMatch < MaxRevivesPerMatch && TryRevive(revive);
        if (!revived)
            Decline(revive);
        return revived;
    }

    private bool TryRevive(RevivePanel revive)
    {
        if (revive.reviveButtonFree.gameObject.activeInHierarchy)
            return Revived(revive.reviveButtonFree, ref tally.revivesFree);
        var price = GameConfig.COIN_REVIVE.value;
        var byCoin = coinNext && revive.reviveButtonCoin.gameObject.activeInHierarchy && PlayerData.Coin >= price;
        // Flips on each paid offer, whichever way is then used, and only after byCoin has read it.
        // Starting on the coins' turn with too few of them: video, then video again on its own
        // turn, and coins are tried at the third offer.
        coinNext = !coinNext;
        if (byCoin)
            return Revived(revive.reviveButtonCoin, ref tally.revivesCoin);
        if (!WatchVideo(revive.reviveButtonVideo))
            return false;
        if (!IsUp(screens.gameplayPanel))
        {
            // The countdown ran out while the video played.
            tally.reviveTimeouts++;
            return false;
        }
        revivesThisMatch++;
        tally.revivesVideo++;
        return true;
    }

    private bool Revived(Button button, ref int count)
    {
        Click(button);
        WaitFor("the HUD after a revive", () => IsUp(screens.gameplayPanel), 1f);
        revivesThisMatch++;
        count++;
        return true;
    }

    private void Decline(RevivePanel revive)
    {
        // The offer has already closed, as after a timeout, which TryRevive has counted; it is not
        // counted as declined too.
        if (!screens.isActiveRevive)
            return;
        // The decline button may show later than the offer, and the offer may close by itself
        // meanwhile; either ends the wait, hence the second check before the click. Both count as
        // declined.
        WaitFor("the revive's decline button", () => revive.noThankButton.gameObject.activeInHierarchy || !screens.isActiveRevive, 3f);
        if (screens.isActiveRevive)
            Click(revive.noThankButton);
        tally.revivesDeclined++;
    }

    /// <summary>The result: now and then the coin video, then its popups declined and back home.</summary>
    private void FinishResult()
    {
        WaitFor("the result", () => screens.isActiveResult, 12f);
        tally.results++;
        CloseRewardPopups();
        var result = screens.resultPanel!;
        // The count was raised just above, so the 4th, 8th and 12th results try the coin video;
        // one that does not load is simply passed over.
        if (tally.results % 4 == 0 && result.videoCoinButton.gameObject.activeInHierarchy)
            WatchVideo(result.videoCoinButton);
        CloseRewardPopups();
        Click(result.okButton);
        AnswerGift();
        CloseRewardPopups();
        WaitFor("home after the result", () => IsUp(screens.homePanel) && !game.matchRoot.activeSelf, 2f);
    }

    private void AnswerGift()
    {
        var gift = screens.giftPanel;
        if (!IsUp(gift))
            return;
        // The draw comes first, so half the time no video is waited for. If none loads, the gift
        // is still up and is declined below.
        if (random.Next(2) == 0 && WatchVideo(gift!.claimBtn))
        {
            tally.giftsClaimed++;
            var open = screens.openGiftPanel!;
            WaitFor("the opened gift", () => IsUp(open), 2f);
            Click(open.ok);
        }
        else if (IsUp(gift))
            Click(gift!.noTksBtn);
    }

    /// <summary>Declines the popups a match's end may bring (rating, level-up, won skins, rewards) by their own buttons.</summary>
    private void CloseRewardPopups()
    {
        // Closes one popup per pass and looks again, since closing one may bring up the next. The
        // sixteenth pass has to find none: 15 popups are fine, a 16th ends in the exception.
        for (var shown = 0; shown < 16; shown++)
        {
            Button? close = screens switch
            {
                { rateUsPanel: { } p } when IsUp(p) => p.exitButton,
                { levelUpPanel: { } p } when IsUp(p) => p.collectButton,
                { getSkinPanel: { } p } when IsUp(p) => p.noThankButton,
                { newSkinPanel: { } p } when IsUp(p) => p.noThankButton,
                { rewardPanel: { } p } when IsUp(p) => p.okButton,
                { openGiftPanel: { } p } when IsUp(p) => p.ok,
                _ => null,
            };
            if (close == null)
                return;
            Click(close);
            tally.popupsClosed++;
        }
        throw Stuck("the reward popups to end");
    }

    /// <summary>Waits for a video, presses <paramref name="button"/> and watches to the end; false when none loads.</summary>
    private bool WatchVideo(Button button)
    {
        // Uses RunUntil, not WaitFor, since a missing video is a counted outcome here. The button
        // is not pressed then, so the caller has to find its own way off the screen it is on.
        if (!RunUntil(() => AdsMgr.Instance.IsRewardedAdReady(), 60f))
        {
            tally.videosUnavailable++;
            return false;
        }
        var stage = game.houseAds.stage;
        Click(button);
        WaitFor("the video to start", () => stage.showing != null, 2f);
        // The time scale has to be above zero as well, so the caller goes on only once game time
        // runs again.
        WaitFor("the video to end", () => stage.showing == null && Time.timeScale > 0f, stage.length + 5f);
        host.Step();
        tally.videosWatched++;
        return true;
    }

    private void Click(Component ui)
    {
        var at = UIScreen.ToInput(ui.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center);
        // The pointer is down for one frame and up for the next, so press and release are seen
        // apart; callers can count on two frames having passed.
        host.Input.SetPointer(at, true);
        host.Step();
        host.Input.SetPointer(at, false);
        host.Step();
    }

    private void WaitFor(string what, Func<bool> done, float seconds)
    {
        if (!RunUntil(done, seconds))
            throw Stuck(what);
    }

    /// <summary>
    /// Rounds up, so a short wait still gets a frame: 1 s at 60 frames a second is 60 frames, 0.01
    /// s is 1.
    /// </summary>
    private bool RunUntil(Func<bool> done, float seconds) => host.RunUntil(done, (int)MathF.Ceiling(seconds / frameSeconds));

    private SoakStuckException Stuck(string what)
    {
        var up = new List<string>();
        foreach (var panel in new Component?[]
                 {
                     screens.homePanel, screens.modePanel, screens.festivalPanel, screens.outOfTurnPanel, screens.gameplayPanel,
                     screens.revivePanel, screens.resultPanel, screens.giftPanel, screens.openGiftPanel, screens.rateUsPanel,
                     screens.levelUpPanel, screens.getSkinPanel, screens.newSkinPanel, screens.rewardPanel, screens.loadingPanel,
                 })
        {
            if (IsUp(panel))
                up.Add(panel!.GetType().Name);
        }
        return new SoakStuckException(what, TimeSpan.FromSeconds(Time.unscaledTimeAsDouble), up.Count == 0 ? "none" : string.Join(", ", up));
    }

    /// <summary>
    /// A panel that does not exist yet counts as down, and so does one under an inactive parent.
    /// </summary>
    private static bool IsUp(Component? panel) => panel != null && panel.gameObject.activeInHierarchy;
}
