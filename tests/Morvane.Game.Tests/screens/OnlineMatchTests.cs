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
        // The HUD counts what the ticket brought (one speed, no magnet), not the stock here (one of each).
        var (stock, used) = (PowerupStock.Get(Powerup.Speed), PlayerData.SpeedUsed);
        Assert.Equal((1, 1), (stock, PowerupStock.Get(Powerup.Magnet)));
        Assert.Equal(("1", "0"), (world.Hud.speedBooter!.number.text, world.Hud.magnetBooter!.number.text));
        world.Click(world.Hud.speedBooter!.button);
        Assert.True(RunPaced(world, () => Own(client) is { } s && (s.flags & SnakeFlags.Speed) != 0 && world.Player.speedBooter.isActiveBooter,
            Patience), "the arena never ran the speed power-up pressed on the HUD");
        Assert.Equal(stock, PowerupStock.Get(Powerup.Speed));
        Assert.Equal("0", world.Hud.speedBooter.number.text);

        // Straight on for a moment, so no turn under way eases on; then toward the nearest border:
        // the own head turns that way within the frame the pointer moved.
        var ahead = Heading(world.Player);
        world.Host.Input.SetPointer(new Vector2(640 + ahead.X * 300, 360 - ahead.Y * 300), false);
        RunPaced(world, () => false, TimeSpan.FromSeconds(0.3));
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
        mirror.prediction.corrections = new List<float>();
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
        // Rewound to the arena's exact head and replayed, the drawn head mostly needs no correction
        // at all: the median stays under a tenth of a body width (0.074 units) even on a busy machine.
        var corrections = mirror.prediction.corrections.Order().ToList();
        Assert.True(corrections.Count > 10, $"only {corrections.Count} reconciliations");
        Assert.InRange(corrections[corrections.Count / 2], 0f, 0.074f);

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
        // The result pays the one use: the stock gives it up once, and the profile counts it.
        Assert.Equal((stock - 1, used + 1), (PowerupStock.Get(Powerup.Speed), PlayerData.SpeedUsed));
        RunPaced(world, () => false, TimeSpan.FromSeconds(0.5));
        Assert.Equal(stock - 1, PowerupStock.Get(Powerup.Speed));

        // Home from the result: the mirrored pellets go back to their pool once each.
        using var log = new LogCapture();
        world.Click(result.okButton);
        world.CloseRewardPopups();
        Assert.True(RunPaced(world, () => world.Screens.homePanel!.gameObject.activeSelf, Patience), "not home after the result");
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), line => line.Contains("already parked", StringComparison.Ordinal));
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

        // A power-up used before the arena goes is given up once when the match closes, never twice.
        var speed = PowerupStock.Get(Powerup.Speed);
        var usedSpeed = world.Game.match.mirror!.death == null && world.Player.gameObject.activeSelf;
        if (usedSpeed)
        {
            world.Click(world.Hud.speedBooter!.button);
            usedSpeed = RunPaced(world, () => world.Hud.speedBooter.number.text == "0", TimeSpan.FromSeconds(5));
        }

        // Killed, the arena falls silent and the link times out, unless the system reports its
        // closed port first (a loopback arena's does, now and then): either way one popup says so.
        arena.Kill();
        var why = AssertHomeWithPopup(world, OnlineArena.TimedOutText, OnlineArena.LostText);
        Assert.Equal((coins, exp, level, best), (PlayerData.Coin, PlayerData.CurrentRemainExp, PlayerData.Level, PlayerData.BestScore));
        Assert.Equal(usedSpeed ? speed - 1 : speed, PowerupStock.Get(Powerup.Speed));
        var modes = world.OpenModes();
        Assert.False(modes.onlineButton!.interactable);
        Assert.Equal(why, modes.textOnlineState!.text);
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

    [Fact]
    public void Online_the_top_list_places_and_minimap_are_the_arenas_and_other_humans_are_marked_when_asked()
    {
        using var arena = new ArenaProcess();
        using var bea = new ArenaClient();
        using var world = Join(arena, "Ada", () => PlayerData.MarkHumans = true);
        using var unset = new ArenaUnset();
        var mirror = world.Game.match.mirror!;
        var client = mirror.arenaClient;
        bea.Connect(arena.EndPoint, arena.Sign(arena.Ticket("device-Bea", "Bea")));
        // Bea, a second player on a client of her own, steers toward the middle so she stays alive.
        bool Poll()
        {
            bea.Poll();
            var own = bea.latest is { ownId: not 255 } f && f.IndexOf(f.ownId) >= 0 ? f[f.IndexOf(f.ownId)].Head : (Vector2?)null;
            if (own is { } head && head.LengthSquared() > 1)
                bea.SendInput(-Vector2.Normalize(head), false);
            return bea.state == ArenaClientState.Playing && client.Roster.TryGetValue(bea.ownId, out var entry) && entry.human;
        }
        Assert.True(RunPaced(world, Poll, Patience), "the second player never showed in the roster");

        // The rows are the arena's ten best by name and score, in its order; the player, below them
        // in a fresh join, takes the last row with its place in the arena.
        var rows = world.Hud.leaderBoards;
        string[] Shown() => rows.Where(r => r.gameObject.activeSelf).Select(r => $"{r.rankSnake.text} {r.nameSnake.text} {r.scoreSnake.text}").ToArray();
        string[] Expected()
        {
            var summary = client.summary;
            var lines = Enumerable.Range(0, summary.topCount).Select(i => (place: i + 1, summary.top[i].id, summary.top[i].score))
                .Select(t => $"{t.place}. {(t.id == client.ownId ? "Ada" : client.Roster[t.id].name)} {t.score}").ToList();
            var place = Enumerable.Range(0, summary.dotCount).First(i => summary.dots[i].id == client.ownId) + 1;
            if (place > summary.topCount)
                lines[^1] = $"{place}. Ada {(int)world.Player.score}";
            return lines.ToArray();
        }
        Assert.True(RunPaced(world, () => Poll() && client.summary.topCount == 10 && Shown().SequenceEqual(Expected()), Patience),
            $"the top list [{string.Join(", ", Shown())}] is not the arena's");
        Assert.Equal(10, Shown().Length);

        // Every living snake of the arena is on the minimap once: its own marker while it is drawn
        // here, else a dot where the summary puts it; a human's is marked, a bot's is not.
        Assert.True(RunPaced(world, () => Poll() && MapMatchesSummary(world, client), Patience), "the minimap is not the arena's summary");
        var beaDrawn = world.Game.match.listSnake.FirstOrDefault(s => s.gameObject.activeSelf && s.nameSnake == "Bea");
        if (beaDrawn != null)
            Assert.Equal(MirroredMatch.HumanMark, beaDrawn.nameSnakeText!.color);
        var bots = world.Game.match.listSnake.Where(s => s != world.Player && s.gameObject.activeSelf && s.nameSnake != "Bea").ToList();
        Assert.NotEmpty(bots);
        Assert.All(bots, s => Assert.NotEqual(MirroredMatch.HumanMark, s.nameSnakeText!.color));
    }

    /// <summary>The markers the minimap camera sees (on its layer, in the scene) stand one for each of the summary's snakes.</summary>
    private static bool MapMatchesSummary(ScreensWorld world, ArenaClient client)
    {
        var summary = client.summary;
        var markers = Scene.FindObjectsOfType<SpriteRenderer>().Where(r => r.gameObject.activeInHierarchy && r.gameObject.layer == GameLayers.MiniMap)
            .Select(r => new Vector2(r.transform.position.X, r.transform.position.Y)).ToList();
        if (markers.Count != summary.dotCount)
            return false;
        var humanDots = Scene.FindObjectsOfType<SpriteRenderer>().Count(r => r.gameObject.activeInHierarchy && r.gameObject.layer == GameLayers.MiniMap
            && r.color == MirroredMatch.HumanMark);
        var otherHumans = Enumerable.Range(0, summary.dotCount).Count(i => summary.dots[i].id != client.ownId
            && client.Roster.TryGetValue(summary.dots[i].id, out var e) && e.human);
        // A drawn snake's marker follows its head, which moved since the summary: a dot's place is the summary's to a byte's step.
        var away = Enumerable.Range(0, summary.dotCount).Select(i => new Vector2(ArenaSummary.Fine(summary.dots[i].x), ArenaSummary.Fine(summary.dots[i].y)));
        return humanDots == otherHumans && away.All(at => markers.Any(m => Vector2.Distance(m, at) < 8f));
    }

    /// <summary>Home, the match and its screens closed, one popup with one of <paramref name="whys"/>; OK closes it and home stays. Returns what it said.</summary>
    private static string AssertHomeWithPopup(ScreensWorld world, params string[] whys)
    {
        var popup = world.Screens.arenaLostPanel!;
        Assert.True(RunPaced(world, () => popup.gameObject.activeSelf, Patience), "no popup after the arena was lost");
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf, "the player was not brought home");
        Assert.False(world.Game.match.isActiveAndEnabled);
        Assert.False(world.Hud.gameObject.activeSelf);
        Assert.False(world.Screens.isActiveRevive);
        Assert.False(world.Screens.isActiveResult);
        var why = popup.message.text;
        Assert.Contains(why, whys);
        // Told once: the frames after it open nothing more.
        RunPaced(world, () => false, TimeSpan.FromSeconds(0.5));
        Assert.True(popup.gameObject.activeSelf);
        world.Click(popup.okButton);
        world.Host.RunFrames(30);
        Assert.False(popup.gameObject.activeSelf, "OK did not close the popup");
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf);
        return why;
    }

    /// <summary>Home, ONLINE pressed on the mode screen, run until the own snake plays in the arena.</summary>
    private static ScreensWorld Join(ArenaProcess arena, string name, Action? profile = null)
    {
        var world = ScreensWorld.AtHome(() =>
        {
            PlayerData.PlayerName = name;
            PlayerData.ControlSetting = GameInput.MouseScheme;
            profile?.Invoke();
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
