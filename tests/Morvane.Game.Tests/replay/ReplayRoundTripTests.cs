using Morvane.Tests.Screens;

namespace Morvane.Tests.Replay;

public sealed class ReplayRoundTripTests
{
    // A point of the steering area well away from the HUD's buttons and panels.
    private static readonly Vector2 Open = new(640, 330);

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames.</summary>
    private static void Hold(ScreensWorld world, KeyCode key, int frames)
    {
        world.Host.Input.SetKey(key, true);
        world.Host.RunFrames(frames);
        world.Host.Input.SetKey(key, false);
        world.Host.Step();
    }

    /// <summary>Steers the player into the nearest wall with the arrow keys until the revive offer shows.</summary>
    /// <summary>
    /// A match played through the real screens with every kind of input: keys, the joystick
    /// dragged on the steering area, sprint by key and by the button, a power-up from the HUD, a
    /// free revive, a revive by video, and the decline that opens the result.
    /// </summary>
    private static MatchReplay RecordAMatch(ScreensWorld world)
    {
        Hold(world, KeyCode.LeftArrow, 40);
        world.Press(Open);
        for (var i = 1; i <= 30; i++)
            world.MoveTo(Open + new Vector2(4 * i, 3 * i));
        world.Release();
        Hold(world, KeyCode.Space, 25);
        world.Click(world.Hud.speedBooter!.button);
        world.Press(ScreensWorld.CentreOf(world.Controls.eventTriggerSpeed));
        world.Host.RunFrames(20);
        world.Release();
        world.Host.RunFrames(30);
        world.SteerIntoTheWall();
        world.Host.RunSeconds(0.5f);
        world.Click(world.Screens.revivePanel!.reviveButtonFree);
        world.Host.RunFrames(20);
        world.SteerIntoTheWall();
        // The video stops the match's time while it shows; its reward revives.
        world.WatchVideo(world.Screens.revivePanel!.reviveButtonVideo);
        Assert.False(world.Screens.isActiveRevive);
        world.Host.RunFrames(20);
        world.SteerIntoTheWall();
        world.Host.RunSeconds(2.2f);
        world.Click(world.Screens.revivePanel!.noThankButton);
        world.Host.RunFrames(2);
        var replay = world.Game.recorder.last;
        Assert.NotNull(replay);
        return replay!;
    }

    // The launch starts at home with one match counted: the recorded match is the profile's
    // second, third or fourth, so the first two run under a new player's rules.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_match_played_through_the_screens_plays_back_to_the_recorded_fingerprint(int matchesBefore, bool beginner)
    {
        MatchReplay replay;
        string[] names;
        using (var world = ScreensWorld.InMatch())
        {
            // Earlier matches leave the pools, the clock and the agents' steps elsewhere than a fresh launch.
            for (var i = 0; i < matchesBefore; i++)
            {
                world.Host.RunFrames(300);
                world.SteerIntoTheWall();
                world.Host.RunSeconds(2.2f);
                world.DeclineReviveAndPlayAgain();
            }
            replay = RecordAMatch(world);
            names = world.Game.match.listSnake.Select(s => s.nameSnake).ToArray();
        }
        Assert.Equal(ReplayStart.Screen, replay.start);
        Assert.Equal(beginner, replay.beginnerRules);
        Assert.Contains(replay.events, e => e.kind == ReplayEventKind.Powerup && e.powerup == Powerup.Speed);
        Assert.Equal(2, replay.events.Count(e => e.kind == ReplayEventKind.Revive));
        Assert.Contains(replay.frames, f => f.timeScale == 0);
        Assert.Equal(new ReplayEvent(replay.frames.Length - 1, ReplayEventKind.Decline), replay.events[^1]);

        string[] playedNames = Array.Empty<string>();
        var played = ReplayPlayback.Play(replay, atEnd: match => playedNames = match.listSnake.Select(s => s.nameSnake).ToArray());

        Assert.True(played.finished);
        // Every bot shows the name it had: after earlier matches the name deck is not a fresh one.
        Assert.Equal(names, playedNames);
        Assert.Equal(replay.fingerprint.ToString("x16"), played.playedFingerprint.ToString("x16"));
    }

    [Fact]
    public void A_first_runs_match_under_the_name_dialog_plays_back_to_the_recorded_fingerprint()
    {
        MatchReplay replay;
        using (var world = ScreensWorld.AtTutorial())
        {
            world.Host.RunFrames(30);
            world.Click(world.Screens.tutorialPanel!.buttonOK);
            Hold(world, KeyCode.RightArrow, 90);
            world.Click(world.Hud.zoomBooter!.button);
            Hold(world, KeyCode.DownArrow, 60);
            world.Game.recorder.EndRecording();
            world.Host.Step();
            replay = world.Game.recorder.last!;
        }
        Assert.Equal(ReplayStart.Launch, replay.start);
        Assert.True(replay.beginnerRules);
        Assert.Equal(ReplayEventKind.NameConfirmed, replay.events[0].kind);

        var played = ReplayPlayback.Play(replay);

        Assert.True(played.finished);
        Assert.Equal(replay.fingerprint.ToString("x16"), played.playedFingerprint.ToString("x16"));
    }

    [Fact]
    public void A_match_with_a_press_playback_cannot_put_back_is_not_kept()
    {
        using var world = ScreensWorld.AtTutorial();
        using var log = new LogCapture();
        // Escape on the name dialog is read in an update, after the frame's input.
        world.PressKey(KeyCode.Escape);
        Assert.False(world.Screens.tutorialPanel!.gameObject.activeSelf);
        world.Host.RunFrames(30);
        world.Game.recorder.EndRecording();
        world.Host.Step();

        Assert.Null(world.Game.recorder.last);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "This match's replay is not kept: a press came after the frame's input, where playback cannot put it");
    }

    [Fact]
    public void A_survival_match_with_its_shrinking_border_plays_back_to_the_recorded_fingerprint()
    {
        MatchReplay replay;
        using (var world = ScreensWorld.AtHome(() => PlayerData.Level = 5))
        {
            world.Click(world.OpenModes().survivalButton);
            world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
            Assert.Equal(Mode.Survival, GameManager.Instance!.mode);
            for (var turn = 0; turn < 16; turn++)
                Hold(world, turn % 2 == 0 ? KeyCode.UpArrow : KeyCode.LeftArrow, 150);
            Assert.True(world.Game.match.maxX < 80, "the border should be closing in by now");
            world.Game.recorder.EndRecording();
            world.Host.Step();
            replay = world.Game.recorder.last!;
        }
        Assert.Equal(Mode.Survival, replay.mode);

        var played = ReplayPlayback.Play(replay);

        Assert.True(played.finished);
        Assert.Equal(replay.fingerprint.ToString("x16"), played.playedFingerprint.ToString("x16"));
    }

    [Fact]
    public void A_match_steered_by_the_mouse_paused_and_left_from_the_card_plays_back_to_the_recorded_fingerprint()
    {
        MatchReplay replay;
        using (var world = ScreensWorld.InMatch(() =>
        {
            PlayerData.ControlSetting = GameInput.MouseScheme;
            PlayerData.MagnetCount = 1;
        }))
        {
            for (var i = 0; i < 60; i++)
            {
                world.Host.Input.SetPointer(new Vector2(200 + 12 * i, 150 + 5 * i), i is > 20 and < 35);
                world.Host.Step();
            }
            world.PressKey(KeyCode.Alpha2);
            world.PressKey(KeyCode.Escape);
            world.Host.RunSeconds(1);
            world.Click(world.Screens.pausePanel!.resumeButton);
            world.Host.RunFrames(40);
            world.PressKey(KeyCode.Escape);
            world.Click(world.Screens.pausePanel!.leaveButton);
            world.Click(world.Screens.pausePanel.leaveYesButton);
            world.Host.RunFrames(2);
            replay = world.Game.recorder.last!;
            Assert.NotNull(replay);
        }
        Assert.Contains(replay.events, e => e.kind == ReplayEventKind.Powerup && e.powerup == Powerup.Magnet);
        Assert.Equal(ReplayEventKind.Left, replay.events[^1].kind);
        Assert.Contains(replay.frames, f => f.timeScale == 0);

        var played = ReplayPlayback.Play(replay);

        Assert.True(played.finished);
        Assert.Equal(replay.fingerprint.ToString("x16"), played.playedFingerprint.ToString("x16"));
    }
}
