/*
 * Tests the debug view that draws what one bot perceives: switching it on and off, which bot it
 * picks, and whether the drawing matches the data. The view follows the thinking bot nearest the
 * pointer by setting itself as that agent's DecisionObserver, and redraws when the agent decides.
 * The main test records what the policy read through an external policy, then compares it with the
 * view's cells, arrow and numbers. Picking and colouring are also tested directly through
 * NearestBot and BotViewPalette.
 */
using Morvane.Agents;
using Morvane.Tests.Screens;

namespace Morvane.Tests.Bots;

public class BotViewTests
{
    /// <summary>
    /// Positive and below 1, so the expected turn goes left and depends on the action's size. At
    /// strength 0.5 it is 0.6 × 0.575 × 25 = 8.625 degrees.
    /// </summary>
    private const float Action = 0.6f;

    /// <summary>
    /// What the policy read, with the head's place, heading and strength at that moment. They must
    /// be recorded together, because the snake moves and turns before the test compares them with
    /// the drawing.
    /// </summary>
    private sealed record Decision(float[] Observations, Vector2 Head, Vector2 Up, float Strength);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static SnakeAgent7 AgentOf(SnakeController snake) => snake.ai!.GetComponent<SnakeAgent7>()!;

    /// <summary>
    /// A bot can be watched only while it is alive and its ai object is active, parents included.
    /// </summary>
    private static bool Thinks(SnakeController snake) => !snake.isPlayer && !snake.isDie && snake.ai!.activeInHierarchy;

    private static bool AnyBotWatched(GamePlayManager match) => match.listSnake.Any(s => AgentOf(s).DecisionObserver != null);

    /// <summary>The pointer over a snake's head, as the window would report it, without pressing.</summary>
    private static void Hover(HeadlessHost host, Camera camera, SnakeController snake)
    {
        // The result holds only for the present camera and snake positions, so a test that follows
        // a moving head must call this again before each step.
        var screen = camera.WorldToScreenPoint(snake.headSnake.transform.position);
        host.Input.SetPointer(new Vector2(screen.X, screen.Y), false);
    }

    private static void AssertClose(Color expected, Color actual)
    {
        // The gaps of the four channels are added up, so the tolerance applies to their sum.
        var gap = MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) + MathF.Abs(expected.a - actual.a);
        Assert.True(gap < 1e-5f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Being off means more than hiding: the view must also let go of its bot, or that agent would
    /// go on reporting its decisions. The check on the cells passes for an empty list too, so the
    /// method works before any cell has been made as well as after a switch-off.
    /// </summary>
    private static void AssertOff(BotView view, GamePlayManager match)
    {
        Assert.False(view.isOn);
        Assert.False(view.isDrawing);
        Assert.Null(view.watched);
        Assert.False(view.legend!.activeSelf, "the legend is hidden");
        Assert.All(view.drawnCells, cell => Assert.False(cell.gameObject.activeInHierarchy));
        Assert.False(AnyBotWatched(match), "no bot's decisions are watched");
    }

    [Fact]
    public void It_is_off_by_default_and_F3_shows_then_hides_what_a_bot_perceives()
    {
        using var world = ScreensWorld.InMatch();
        var view = world.Game.botView;
        var match = world.Game.match;
        AssertOff(view, match);
        // Cells are made only when there is something to draw, not at start-up.
        Assert.Empty(view.drawnCells);

        world.PressKey(KeyCode.F3);
        Assert.True(view.isOn);
        Assert.True(view.legend!.activeInHierarchy, "the legend shows in the match");
        Assert.True(world.Host.RunUntil(() => view.isDrawing, 60), "the watched bot's next decision is drawn");
        var watched = view.watched!;
        Assert.False(watched.isPlayer);
        Assert.Same(view, AgentOf(watched).DecisionObserver);
        // One observer in the whole match: the view must not stay attached to other bots.
        Assert.Single(match.listSnake, s => AgentOf(s).DecisionObserver != null);
        Assert.Equal(TurningGrid.CELLS, view.drawnCells.Count);
        Assert.All(view.drawnCells, cell => Assert.True(cell.isActiveAndEnabled));
        Assert.StartsWith($"{watched.nameSnake}: action ", view.readout!.text);

        world.PressKey(KeyCode.F3);
        AssertOff(view, match);
    }

    [Fact]
    public void Switched_on_at_launch_it_waits_at_home_and_draws_once_a_match_plays()
    {
        // What --bot-view does: on before the first frame.
        using var world = new ScreensWorld(() => PlayerData.InfinityCount = 1);
        var view = world.Game.botView;
        view.SetOn(true);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Screens.homePanel!.gameObject.activeSelf);
        // The view is on here but has no match to show, so the legend must depend on more than
        // isOn.
        Assert.False(view.legend!.activeSelf, "no legend over home");
        Assert.Null(view.watched);

        world.Click(world.Screens.homePanel.playButton);
        world.Click(world.Screens.modePanel!.infilityButton);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        Assert.True(world.Host.RunUntil(() => view.isDrawing, 60), "a bot's decision is drawn without any key");
        Assert.True(view.legend.activeInHierarchy);
    }

    [Fact]
    public void The_drawn_cells_are_the_observation_row_the_policy_read_at_that_decision()
    {
        using var world = new GameWorld(seed: 4);
        var decisions = new Dictionary<Agent, Decision>();
        AgentSystem.Instance.SetExternalPolicy(SnakeAgent7.BehaviorName, new ExternalPolicy(SnakeAgent7.ObservationSize, 1, (in PolicyBatch batch) =>
        {
            for (var row = 0; row < batch.Count; row++)
            {
                var agent = (SnakeAgent7)batch.Agents[row];
                var head = agent.snakeController.headSnake.transform;
                // ToArray copies the row because a span cannot be stored in a record. A later
                // decision of the same agent replaces its entry, so the dictionary holds the
                // latest one.
                decisions[agent] = new Decision(batch.ObservationsOf(row).ToArray(), Flat(head.position), Vector2.Normalize(Flat(head.up)),
                    agent.snakeController.currentPercentAI);
            }
            batch.Actions.Fill(Action);
        }));
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        world.Host.RunFrames(30);
        var view = world.Game.botView;
        var camera = world.Game.arenaCamera;
        var bot = world.Match.listSnake.First(Thinks);
        view.SetOn(true);
        // The pointer follows the bot's head until the view has drawn two of its decisions.
        for (var frame = 0; frame < 120 && view.shown.decisions < 2; frame++)
        {
            Hover(world.Host, camera, bot);
            world.Host.Step();
            Assert.Same(bot, view.watched);
        }
        Assert.True(view.shown.decisions >= 2, "two decisions drawn");

        var agent = AgentOf(bot);
        // The loop stops once the second decision has been drawn, so the latest recorded row is
        // the one on show.
        var seen = decisions[agent];
        Assert.Equal(seen.Observations, view.shown.observations);
        // The raw grid is compared too, since marks are told from food by the grid and not by the
        // observation.
        Assert.Equal(agent.resultAI.AsSpan().ToArray(), view.shown.grid);
        // The heading turned a quarter clockwise: up (0, 1) gives right (1, 0).
        var right = new Vector2(seen.Up.Y, -seen.Up.X);
        for (var i = 0; i < TurningGrid.CELLS; i++)
        {
            // Cell 465 = 15 × 30 + 15 sits on the head. Cell 0 lies 15 × 0.7 = 10.5 units to its
            // left and 10.5 behind it.
            var cell = view.drawnCells[i];
            Assert.Equal(BotViewPalette.Of(seen.Observations[i], agent.resultAI[i]), cell.color);
            // Rows ahead along the heading, columns to the right, 0.7 apart, cell (15, 15) on the head.
            var centre = seen.Head + right * 0.7f * (i % 30 - 15) + seen.Up * 0.7f * (i / 30 - 15);
            Assert.True(Vector2.Distance(centre, Flat(cell.transform.position)) < 1e-3f, $"cell {i} at {cell.transform.position}, expected {centre}");
        }
        // The action turns the heading by action × (0.15 … 1 by strength) × 25 degrees, to the left.
        var turn = Action * (0.15f + 0.85f * seen.Strength) * 25f;
        Assert.Equal(turn, view.shown.turn, 2);
        var radians = turn * MathF.PI / 180f;
        // A counterclockwise rotation: for a heading of (0, 1), a turn of 90 degrees would give
        // (−1, 0), which is to the left.
        var chosen = new Vector2(seen.Up.X * MathF.Cos(radians) - seen.Up.Y * MathF.Sin(radians), seen.Up.X * MathF.Sin(radians) + seen.Up.Y * MathF.Cos(radians));
        var arrow = Vector2.Normalize(Flat(view.headingArrow!.transform.position) - seen.Head);
        // A dot product of 0.9999 between unit vectors leaves room for about 0.8 degrees.
        Assert.True(Vector2.Dot(arrow, chosen) > 0.9999f, $"the arrow points along {chosen}, not {arrow}");
        Assert.Equal(agent.sprintChosen, view.shown.sprint);
    }

    /// <summary>
    /// Head a is at x = 20 and b at x = 10. A pointer at 14.99 is 4.99 from b and 5.01 from a, so b
    /// wins; at 15 the list order decides. At 12, b is nearer by 2 to 8, yet a is picked once b is
    /// dead or has its ai switched off.
    /// </summary>
    [Theory]
    // order of the two bots, pointer, what stands at the pointer, who is watched
    [InlineData("ab", 15f, "", "a")]
    [InlineData("ba", 15f, "", "b")]
    [InlineData("ab", 14.99f, "", "b")]
    [InlineData("ab", 15.01f, "", "a")]
    [InlineData("ab", 15f, "player", "a")]
    [InlineData("ab", 12f, "b dead", "a")]
    [InlineData("ab", 12f, "b not thinking", "a")]
    public void The_nearest_thinking_bot_to_the_pointer_is_watched_and_a_tie_keeps_the_first(string order, float pointerX, string atPointer, string expected)
    {
        using var world = new GameWorld(seed: 2);
        world.Game.StartMatch(Mode.Infinity);
        world.Host.RunFrames(3);
        var bots = world.Match.listSnake.Where(Thinks).Take(2).ToArray();
        var (a, b) = (bots[0], bots[1]);
        var player = world.Match.snakePlayer!;
        // Heads 10 apart on a line: a pointer at 15 is exactly as far from each.
        a.headSnake.transform.position = new Vector3(20, 3, 0);
        b.headSnake.transform.position = new Vector3(10, 3, 0);
        switch (atPointer)
        {
            case "player":
                player.headSnake.transform.position = new Vector3(pointerX, 3, 0);
                break;
            case "b dead":
                b.isDie = true;
                break;
            case "b not thinking":
                b.ai!.SetActive(false);
                break;
        }
        // The player comes first in the list and in one case is right under the pointer, so
        // neither order nor distance may get it picked.
        var list = new List<SnakeController> { player };
        list.AddRange(order == "ab" ? new[] { a, b } : new[] { b, a });

        var picked = BotView.NearestBot(list, new Vector2(pointerX, 3));

        Assert.Same(expected == "a" ? a : b, picked);
    }

    /// <summary>
    /// Food is read as grid / 5 capped at 1, so 1 becomes 0.2 and 5 becomes 1. A grid value of 10
    /// is also read as 1, which is why Kind needs both numbers to tell a mark from plenty of food.
    /// The negative values are the same in both.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, PerceivedCell.Free)]
    [InlineData(-0.2f, -0.2f, PerceivedCell.Outside)]
    [InlineData(-1f, -1f, PerceivedCell.Body)]
    [InlineData(-1.5f, -1.5f, PerceivedCell.Body)]
    [InlineData(-1.8f, -1.8f, PerceivedCell.Body)]
    [InlineData(0.2f, 1f, PerceivedCell.Food)]
    [InlineData(1f, 5f, PerceivedCell.Food)]
    [InlineData(1f, 10f, PerceivedCell.Mark)]
    [InlineData(1f, 13f, PerceivedCell.Mark)]
    public void Cells_are_told_apart_by_what_the_policy_read_and_the_mark_by_the_grid(float observed, float grid, PerceivedCell expected)
    {
        Assert.Equal(expected, BotViewPalette.Kind(observed, grid));
    }

    /// <summary>
    /// Body values run from −1 for the smallest snake to −1.5 for the largest. A value of −2 lies
    /// beyond that range and must keep the darkest colour instead of running past it.
    /// </summary>
    [Fact]
    public void Bodies_darken_from_the_smallest_snake_to_the_largest_and_beyond()
    {
        AssertClose(BotViewPalette.SmallBody, BotViewPalette.Of(-1f, -1f));
        AssertClose(BotViewPalette.LargeBody, BotViewPalette.Of(-1.5f, -1.5f));
        AssertClose(BotViewPalette.LargeBody, BotViewPalette.Of(-2f, -2f));
        Assert.True(BotViewPalette.Of(0.2f, 1f).a < BotViewPalette.Of(1f, 5f).a, "more food shows stronger");
    }
}
