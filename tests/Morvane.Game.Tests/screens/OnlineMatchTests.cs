using System.Diagnostics;

namespace Morvane.Tests.Screens;

/// <summary>
/// ONLINE on the mode screen against a real arena process over loopback UDP: the match it starts
/// is mirrored from the arena (its snakes, names and pellets), the own snake answers the pointer
/// at once, the arena's death and numbers reach the revive and result screens, and losing the
/// arena brings the player home with the profile as it was. The frames are paced by the wall
/// clock, as a window's are, since the arena runs on it.
/// </summary>
public sealed class OnlineMatchTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Online_is_off_with_its_reason_without_an_arena_or_a_ticket_and_pressing_it_starts_nothing()
    {
        using var world = ScreensWorld.AtHome();
        try
        {
            var cases = new (string? address, string? ticket, string reason)[]
            {
                (null, null, "No arena set"),
                ("127.0.0.1:9", Path.Combine(Path.GetTempPath(), "no-such-morvane.ticket"), "The join ticket file is missing"),
            };
            foreach (var (address, ticket, reason) in cases)
            {
                OnlineArena.address = address;
                OnlineArena.ticketPath = ticket;
                var modes = world.OpenModes();
                Assert.False(modes.onlineButton!.interactable);
                Assert.StartsWith(reason, modes.textOnlineState!.text);
                world.Click(modes.onlineButton);
                world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
                Assert.False(world.Game.match.isActiveAndEnabled, "a disabled ONLINE started a match");
                Assert.True(modes.gameObject.activeSelf);
                world.Click(modes.backlButton);
            }
        }
        finally
        {
            OnlineArena.address = OnlineArena.ticketPath = null;
        }
    }

    [Fact]
    public void An_online_match_mirrors_the_arena_steers_at_once_and_ends_with_the_arenas_death_on_the_revive_and_result()
    {
        using var arena = new ArenaProcess();
        using var world = Join(arena, "Ada");
        using var unset = new ArenaUnset();
        var match = world.Game.match;
        var mirror = match.mirror!;
        var client = mirror.arenaClient;

        // What shows is what the arena sent: every other snake under its roster name (bots keep
        // theirs), the player under the profile's, and exactly the pellets of the newest snapshot.
        Assert.False(match.canPause);
        Assert.Equal("Ada", world.Player.nameSnake);
        Assert.Equal("Ada", world.Player.nameSnakeText!.text);
        var others = match.listSnake.Where(s => s != world.Player && s.gameObject.activeSelf).ToList();
        Assert.NotEmpty(others);
        Assert.All(others, s => Assert.Contains(client.Roster.Values, r => r.name == s.nameSnake && r.name.Length > 0));
        var found = new List<FoodSnake>();
        world.Game.foodManager.gameObject.GetComponentsInChildren(found);
        var pellets = found.Where(f => f.gameObject.activeInHierarchy).Select(f => f.transform.position).ToList();
        Assert.Equal(client.latest!.foodCount, pellets.Count);
        foreach (var food in client.latest.Food)
            Assert.Contains(pellets, p => Vector2.Distance(new Vector2(p.X, p.Y), food.Position) < 1e-3f);

        // Escape does not pause an online match; it says so.
        world.PressKey(KeyCode.Escape);
        Assert.NotEqual(0f, Time.timeScale);
        Assert.False(world.Screens.pausePanel!.isPaused);
        Assert.Equal(UIManager.NoPauseOnline, world.NoticeText());

        // The speed button: the arena uses the one the ticket brought, and the snake here runs it as the
        // arena says; the stock on this machine is not the arena's to spend.
        var stock = PowerupStock.Get(Powerup.Speed);
        world.Click(world.Hud.speedBooter!.button);
        Assert.True(RunPaced(world, () => Own(client) is { } s && (s.flags & SnakeFlags.Speed) != 0 && world.Player.speedBooter.isActiveBooter,
            Patience), "the arena never ran the speed power-up pressed on the HUD");
        Assert.Equal(stock, PowerupStock.Get(Powerup.Speed));

        // Toward the nearest border: the own head turns that way within the frame the pointer moved.
        var head = Head(world.Player);
        var toBorder = Math.Abs(head.X) > Math.Abs(head.Y) ? new Vector2(MathF.Sign(head.X), 0) : new Vector2(0, MathF.Sign(head.Y));
        var pointer = new Vector2(640 + toBorder.X * 300, 360 - toBorder.Y * 300);
        var before = Vector2.Dot(Heading(world.Player), toBorder);
        // The input is read in one frame's input phase and the snake drawn turned at the latest in the next.
        // (An online match moves by the wall clock, so the two frames take a window's time.)
        world.Host.Input.SetPointer(pointer, false);
        var paced = 0;
        RunPaced(world, () => ++paced >= 2, Patience);
        Assert.True(Vector2.Dot(Heading(world.Player), toBorder) > before || before > 0.999f, "the own snake did not turn within a frame of the input");

        // The prediction stays with the arena's picture of the head all the way to the border.
        var gaps = new List<float>();
        Assert.True(RunPaced(world, () =>
        {
            world.Host.Input.SetPointer(pointer, false);
            var frame = client.latest;
            var at = frame?.ownId is byte own and not 255 ? frame.IndexOf(own) : -1;
            if (at >= 0 && world.Player.gameObject.activeSelf)
                gaps.Add(Vector2.Distance(frame![at].Head, Head(world.Player)));
            return mirror.death != null;
        }, Patience), "the snake never reached the border");
        gaps.Sort();
        Assert.True(gaps.Count > 20, "too few samples of the own head");
        // At 5 units a second a snapshot 1/25 s old trails the drawn head by 0.2: a good deal more is a prediction gone astray.
        Assert.InRange(gaps[gaps.Count / 2], 0f, 1f);

        // The border, or a body met on the way there.
        var death = mirror.death!;
        Assert.Contains(death.cause, new[] { DeathCause.Border, DeathCause.Killed });
        var cause = death.cause == DeathCause.Border ? "HIT THE BORDER" : $"KILLED BY {death.killerName}";
        Assert.NotEqual("KILLED BY ", cause);
        Assert.True(RunPaced(world, () => world.Screens.isActiveRevive, Patience), "no revive offer after the arena's death");
        Assert.False(world.Hud.gameObject.activeSelf);

        // No thanks: the result shows the arena's numbers, and the arena ends the player's match.
        var kept = PlayerData.BestScore;
        world.Click(world.Screens.revivePanel!.noThankButton);
        Assert.True(RunPaced(world, () => world.Screens.isActiveResult, Patience), "no result after declining the revive");
        var result = world.Screens.resultPanel!;
        Assert.Equal($"SCORE: {death.score}", result.textScore.text);
        Assert.Equal(death.kills.ToString(System.Globalization.CultureInfo.InvariantCulture), result.textKill.text);
        Assert.Equal(cause, result.textCause!.text);
        Assert.Equal($"PLACE: {death.place}", result.textPlace!.text);
        Assert.Equal(death.place, PlayerData.LastTimeRank);
        Assert.Equal(Math.Max(kept, death.score), PlayerData.BestScore);
        Assert.True(RunPaced(world, () => client.result != null, Patience), "the arena sent no result");
        Assert.Equal(death.score, client.result!.score);
        Assert.True(match.resultPostedByArena);
    }

    [Fact]
    public void Killing_the_arena_brings_the_player_home_with_the_popup_and_the_profile_as_it_was()
    {
        using var arena = new ArenaProcess();
        using var world = Join(arena, "Bea");
        using var unset = new ArenaUnset();
        var (coins, exp, level, best) = (PlayerData.Coin, PlayerData.CurrentRemainExp, PlayerData.Level, PlayerData.BestScore);
        var client = world.Game.match.mirror!.arenaClient;

        // Unfocused: no pause, and straight on whatever the stale pointer says.
        Application.RaiseFocus(false);
        try
        {
            // A turn under way when the focus went eases out first.
            RunPaced(world, () => false, TimeSpan.FromSeconds(0.3));
            var heading = Heading(world.Player);
            world.Host.Input.SetPointer(new Vector2(640 - heading.Y * 300, 360 - heading.X * 300), false);
            RunPaced(world, () => false, TimeSpan.FromSeconds(0.5));
            Assert.False(world.Screens.pausePanel!.isPaused);
            if (world.Player.gameObject.activeSelf && world.Game.match.mirror!.death == null)
                Assert.True(Vector2.Dot(heading, Heading(world.Player)) > 0.99f, "the unfocused snake turned toward the stale pointer");
        }
        finally
        {
            Application.RaiseFocus(true);
        }

        // Minimised, the window runs no frame for longer than the arena's silence timeout; the
        // connection's own thread keeps answering, so the player is still in when frames resume.
        Thread.Sleep(ArenaProtocol.TimeoutMilliseconds + 1500);
        var received = client.snapshotsReceived;
        Assert.True(RunPaced(world, () => client.snapshotsReceived > received + 5, Patience), "no snapshots after the pause in frames");
        Assert.Equal(ArenaClientState.Playing, client.state);
        // The snake went straight on meanwhile and may have met a body; it was not dropped as gone.
        Assert.NotEqual(DeathCause.Left, world.Game.match.mirror!.death?.cause);

        // Killed, the arena falls silent: the link times out.
        arena.Kill();
        AssertHomeWithPopup(world, OnlineArena.TimedOutText);
        Assert.Equal((coins, exp, level, best), (PlayerData.Coin, PlayerData.CurrentRemainExp, PlayerData.Level, PlayerData.BestScore));
        var modes = world.OpenModes();
        Assert.False(modes.onlineButton!.interactable);
        Assert.Equal(OnlineArena.TimedOutText, modes.textOnlineState!.text);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("another version")]
    public void A_stopped_arena_and_a_refused_version_each_bring_the_player_home_with_the_popup_saying_which(string how)
    {
        using var arena = new ArenaProcess();
        using var unset = new ArenaUnset();
        ScreensWorld world;
        string expected;
        if (how == "stopped")
        {
            world = Join(arena, "Cyd");
            expected = OnlineArena.ClosedText;
        }
        else
        {
            world = ScreensWorld.AtHome(() => PlayerData.PlayerName = "Dee");
            OnlineArena.protocolVersion = (ushort)(ArenaProtocol.Version + 1);
            expected = JoinRefusals.Text(JoinTicketCheck.WrongVersion);
        }
        using (world)
        {
            var (coins, exp, level, best, played) = (PlayerData.Coin, PlayerData.CurrentRemainExp, PlayerData.Level, PlayerData.BestScore, PlayerData.InfinityCount);
            if (how == "stopped")
            {
                arena.Stop();
            }
            else
            {
                OnlineArena.address = arena.Address;
                OnlineArena.ticketPath = arena.WriteTicket("device-Dee", "Dee");
                world.Click(world.OpenModes().onlineButton!);
            }
            AssertHomeWithPopup(world, expected);
            Assert.Equal((coins, exp, level, best, played),
                (PlayerData.Coin, PlayerData.CurrentRemainExp, PlayerData.Level, PlayerData.BestScore, PlayerData.InfinityCount));
        }
    }

    /// <summary>Home, the match and its screens closed, one popup with <paramref name="why"/>; OK closes it and home stays.</summary>
    private static void AssertHomeWithPopup(ScreensWorld world, string why)
    {
        var popup = world.Screens.arenaLostPanel!;
        Assert.True(RunPaced(world, () => popup.gameObject.activeSelf, Patience), "no popup after the arena was lost");
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf, "the player was not brought home");
        Assert.False(world.Game.match.isActiveAndEnabled);
        Assert.False(world.Hud.gameObject.activeSelf);
        Assert.False(world.Screens.isActiveRevive);
        Assert.False(world.Screens.isActiveResult);
        Assert.Equal(why, popup.message.text);
        // Told once: the frames after it open nothing more.
        RunPaced(world, () => false, TimeSpan.FromSeconds(0.5));
        Assert.True(popup.gameObject.activeSelf);
        world.Click(popup.okButton);
        world.Host.RunFrames(30);
        Assert.False(popup.gameObject.activeSelf, "OK did not close the popup");
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf);
    }

    /// <summary>Home, ONLINE pressed on the mode screen, run until the own snake plays in the arena.</summary>
    private static ScreensWorld Join(ArenaProcess arena, string name)
    {
        var world = ScreensWorld.AtHome(() =>
        {
            PlayerData.PlayerName = name;
            PlayerData.ControlSetting = GameInput.MouseScheme;
        });
        try
        {
            OnlineArena.address = arena.Address;
            OnlineArena.ticketPath = arena.WriteTicket("device-" + name, name);
            var modes = world.OpenModes();
            Assert.True(modes.onlineButton!.interactable, modes.textOnlineState!.text);
            world.Click(modes.onlineButton);
            Assert.True(RunPaced(world, () => world.Game.match.mirror?.arenaClient.latest != null && world.Player.gameObject.activeSelf
                && world.Hud.gameObject.activeSelf, Patience), "the online match never showed the own snake");
            // A few snapshots more, so the snakes in view have come in.
            var until = world.Game.match.mirror!.arenaClient.snapshotsReceived + 10;
            Assert.True(RunPaced(world, () => world.Game.match.mirror!.arenaClient.snapshotsReceived >= until, Patience));
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>Frames of the host's step, each no sooner than its time on the wall clock, until <paramref name="done"/> (false past <paramref name="limit"/>).</summary>
    private static bool RunPaced(ScreensWorld world, Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed < limit)
        {
            world.Host.Step();
            frames++;
            if (done())
                return true;
            var due = TimeSpan.FromSeconds(frames * ScreensWorld.FrameSeconds);
            if (due > clock.Elapsed)
                Thread.Sleep(due - clock.Elapsed);
        }
        return done();
    }

    /// <summary>The launch's arena unset again at the end of a test.</summary>
    private sealed class ArenaUnset : IDisposable
    {
        public void Dispose()
        {
            OnlineArena.address = OnlineArena.ticketPath = null;
            OnlineArena.protocolVersion = ArenaProtocol.Version;
        }
    }

    private static SnakeState? Own(ArenaClient client)
    {
        var frame = client.latest;
        var at = frame == null || frame.ownId == 255 ? -1 : frame.IndexOf(frame.ownId);
        return at < 0 ? null : frame![at];
    }

    private static Vector2 Head(SnakeController snake)
    {
        var p = snake.headSnake.transform.position;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Heading(SnakeController snake)
    {
        var up = snake.headSnake.transform.up;
        return Vector2.Normalize(new Vector2(up.X, up.Y));
    }
}
