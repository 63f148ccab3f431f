/*
 * Checks the wire format between arena and client: whole snapshots, deltas on an earlier snapshot,
 * quantised positions and headings, the exact own head, and input commands. Frame builds a
 * snapshot from a few snakes, Written turns it into bytes with or without a baseline, and
 * SnapshotCodec.Read rebuilds it from those bytes and a SnapshotHistory. A delta can be read only
 * if that history holds its baseline; a full snapshot reads with an empty one. Reading starts
 * after the first written byte, hence the spans that begin at 1.
 */
namespace Morvane.Tests.Netplay;

public class SnapshotCodecTests
{
    [Fact]
    public void A_delta_on_its_baseline_reads_back_the_whole_view_and_costs_only_what_changed()
    {
        // The two frames cover each case of a delta: snake 1 stays the same, 2 leaves, 3 moves and
        // 4 appears.
        var baseline = Frame(10, (1, 100, -200), (2, 5000, 5000), (3, -5120, 64));
        var now = Frame(12, (1, 100, -200), (3, -5100, 80), (4, 7, 7));
        // Pick-ups: 5 stays, 9 moves (a pooled pellet reused), 2 goes, 40 and 700 appear.
        foreach (var (id, x) in new (ushort, short)[] { (2, 1), (5, 2), (9, 3) })
            baseline.AddFood(new FoodState { id = id, x = x, y = 4, value = 10 });
        // The value works out as 10 for pick-up 5 and 25 for the others. So 5 is identical in both
        // frames, while 9 changes in place (3 to 30) and in value (10 to 25) under the same id.
        foreach (var (id, x) in new (ushort, short)[] { (5, 2), (9, 30), (40, -8), (700, 9) })
            now.AddFood(new FoodState { id = id, x = x, y = 4, value = 25 * (id == 5 ? 0 : 1) + 10 * (id == 5 ? 1 : 0) });
        now[now.IndexOf(3)].length = 40;
        now[now.IndexOf(3)].flags = SnakeFlags.Sprint | SnakeFlags.Zoom;

        // A pick-up gathered twice (the index read it on two ticks) is kept once.
        now.AddFood(new FoodState { id = 40, x = -8, y = 4, value = 25 });
        // Sorting also drops the repeated id: five pick-ups were added and four remain, in rising
        // order of id. AssertSame compares food in stored order and relies on this.
        now.SortFood();
        Assert.Equal(new ushort[] { 5, 9, 40, 700 }, now.Food.ToArray().Select(f => f.id));
        var history = new SnapshotHistory(4);
        // The baseline has to be in the history before the delta is read; Next hands out the frame
        // to fill.
        history.Next().CopyFrom(baseline);
        var delta = Written(now, baseline);
        var full = Written(now, null);
        var read = new SnapshotFrame();

        var r = new WireReader(delta.AsSpan(1));
        Assert.Equal(SnapshotReadResult.Ok, SnapshotCodec.Read(ref r, history, read));
        AssertSame(now, read);
        Assert.Equal(10u, read.baselineTick);
        // Reads into the same frame as before and with an empty history, so nothing of the
        // previous read may remain and no baseline may be needed.
        r = new WireReader(full.AsSpan(1));
        Assert.Equal(SnapshotReadResult.Ok, SnapshotCodec.Read(ref r, new SnapshotHistory(1), read));
        AssertSame(now, read);
        // Snake 1 did not change: the delta leaves it out entirely.
        Assert.True(delta.Length < full.Length, $"delta {delta.Length} bytes, full {full.Length}");

        // Against a baseline the client no longer holds, and cut short anywhere.
        r = new WireReader(delta.AsSpan(1));
        Assert.Equal(SnapshotReadResult.NoBaseline, SnapshotCodec.Read(ref r, new SnapshotHistory(2), read));
        // Tries each proper beginning of the message, from no byte after the first (cut = 1) up to
        // one byte missing. None may pass as a complete snapshot.
        for (var cut = 1; cut < full.Length; cut++)
        {
            r = new WireReader(full.AsSpan(1, cut - 1));
            Assert.NotEqual(SnapshotReadResult.Ok, SnapshotCodec.Read(ref r, history, read));
        }
    }

    /// <summary>
    /// Positions round to the nearest step and are not cut off. 0.0078 * 64 = 0.499 gives 0, while
    /// 1/128 + 0.0001 gives 0.506 and so 1, one more than truncation. The ends, ±80, become ±5120.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(-80f, 80f, 0)]
    [InlineData(0.0078f, -0.0078f, 0)]
    [InlineData(1f / 128 + 0.0001f, 0f, 1)]
    public void Positions_travel_in_sixty_fourths_of_a_unit(float x, float y, int expectedXStepsFromTruncation)
    {
        var qx = ArenaProtocol.QuantisePosition(x);
        var qy = ArenaProtocol.QuantisePosition(y);
        // Rounding to the nearest step leaves an error of at most half a step, 1/128 of a unit.
        Assert.InRange(Math.Abs(ArenaProtocol.Position(qx) - x), 0, 0.5f / 64);
        Assert.InRange(Math.Abs(ArenaProtocol.Position(qy) - y), 0, 0.5f / 64);
        Assert.Equal(expectedXStepsFromTruncation, qx - (int)(x * 64));
    }

    [Fact]
    public void The_own_head_travels_exactly_and_a_value_no_arena_sends_is_refused()
    {
        var frame = Frame(500, (1, 64, 64));
        frame.ownHead = new OwnHeadState
        {
            x = 12.345678f, y = -0.1f, rotation = 1234.5678f, easedTurn = -3.25f, stepPhase = 0.049999997f,
            targetX = 0.6f, targetY = -0.8f, appliedTick = 497,
        };
        var read = new SnapshotFrame();
        var r = new WireReader(Written(frame, null).AsSpan(1));
        Assert.Equal(SnapshotReadResult.Ok, SnapshotCodec.Read(ref r, new SnapshotHistory(1), read));
        // Compared with no tolerance: unlike the positions of the snakes, these floats must come
        // back bit for bit in value, even ones such as 0.049999997.
        Assert.Equal(frame.ownHead, read.ownHead);

        // Before any input of this life, none is named; a dead player's snapshot carries no head at all.
        frame.ownHead.appliedTick = 0;
        r = new WireReader(Written(frame, null).AsSpan(1));
        Assert.Equal(SnapshotReadResult.Ok, SnapshotCodec.Read(ref r, new SnapshotHistory(1), read));
        Assert.Equal(0u, read.ownHead.appliedTick);
        var without = Frame(500, (1, 64, 64));
        without.ownId = 255;
        // An own id of 255 stands for no own snake and leaves the head out. The head then accounts
        // for the whole difference in length: seven floats of 4 bytes and at least one byte more,
        // so 29 or above.
        Assert.InRange(Written(frame, null).Length - Written(without, null).Length, 7 * 4 + 1, OwnHeadState.MostBytes);

        // The writer passes these values on; it is the reader that must refuse them, and with
        // Malformed rather than an exception.
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity })
        {
            frame.ownHead.rotation = bad;
            r = new WireReader(Written(frame, null).AsSpan(1));
            Assert.Equal(SnapshotReadResult.Malformed, SnapshotCodec.Read(ref r, new SnapshotHistory(1), read));
        }
    }

    /// <summary>
    /// A full turn is 256 steps: 270 / 360 * 256 = 192. -90 wraps to the same heading, and 359.9
    /// rounds up to 256, which wraps to 0.
    /// </summary>
    [Fact]
    public void Headings_and_presses_survive_the_trip()
    {
        Assert.Equal(192, ArenaProtocol.QuantiseHeading(270));
        Assert.Equal(192, ArenaProtocol.QuantiseHeading(-90));
        Assert.Equal(0, ArenaProtocol.QuantiseHeading(359.9f));
        // 65535 is the largest 16-bit value, so the trip also covers the top of that range.
        var input = new InputCommand { sequence = 65535, ackTick = 7, heading = InputCommand.HeadingOf(new Vector2(1, 0)), sprint = true };
        for (var i = 0; i < 5; i++)
            input.Press(Powerup.Zoom);
        input.Press(Powerup.Speed);
        var w = new WireWriter(16);
        input.Write(w);
        var r = new WireReader(w.Written[1..]);
        Assert.True(InputCommand.TryRead(ref r, out var back));
        Assert.Equal(input, back);
        Assert.Equal(1, back.PressCount(Powerup.Zoom)); // five presses, counted modulo 4
        Assert.Equal(1, back.PressCount(Powerup.Speed));
        Assert.InRange(Vector2.Distance(back.Direction, new Vector2(1, 0)), 0, 1e-3f);
    }

    /// <summary>
    /// All fields but id and position are fixed or follow from the id, so a snake given the same
    /// place in two frames is equal in both. The heading is id * 10 cut to a byte, which wraps for
    /// ids above 25.
    /// </summary>
    private static SnapshotFrame Frame(uint tick, params (byte id, short x, short y)[] snakes)
    {
        var frame = new SnapshotFrame { tick = tick, ownId = 1, ownScore = 321, ownKills = 2, lastInput = 9 };
        foreach (var (id, x, y) in snakes)
            frame.Set(new SnakeState { id = id, x = x, y = y, heading = (byte)(id * 10), length = 12, scale = 1000, spacing = 250 });
        return frame;
    }

    /// <summary>
    /// A null baseline writes the full snapshot; otherwise the result is a delta on that baseline.
    /// </summary>
    private static byte[] Written(SnapshotFrame now, SnapshotFrame? baseline)
    {
        var w = new WireWriter(1200);
        SnapshotCodec.Write(w, now, baseline);
        return w.Written.ToArray();
    }

    /// <summary>
    /// Snakes are sorted by id first, since their order in a frame may differ after a delta. The
    /// baseline tick is left out because it differs between a delta and a full snapshot of the same
    /// view, and the own head has its own test.
    /// </summary>
    private static void AssertSame(SnapshotFrame expected, SnapshotFrame actual)
    {
        Assert.Equal(expected.tick, actual.tick);
        Assert.Equal((expected.ownId, expected.ownScore, expected.ownKills, expected.lastInput), (actual.ownId, actual.ownScore, actual.ownKills, actual.lastInput));
        Assert.Equal(expected.Snakes.ToArray().OrderBy(s => s.id), actual.Snakes.ToArray().OrderBy(s => s.id));
        Assert.Equal(expected.Food.ToArray(), actual.Food.ToArray());
    }
}
