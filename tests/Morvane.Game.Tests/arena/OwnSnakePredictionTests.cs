namespace Morvane.Tests.Arena;

/// <summary>
/// The own snake's rewind and replay against an arena on a link (<see cref="PredictionLink"/>): on
/// a steady link the replay lands exactly where the prediction already was; jitter costs less than
/// a tenth of a body width; a link that slows is followed; a large difference is taken at once and
/// a small one blended over frames.
/// </summary>
public class OwnSnakePredictionTests
{
    private const float TenthOfABody = 0.074f;

    public static TheoryData<string, Func<double, double>, Func<double, double>> Links => new()
    {
        { "50 ms each way", _ => 0.05, _ => 0.05 },
        { "a slow way up", _ => 0.13, _ => 0.02 },
        { "one frame short of a tick", _ => 0.0166, _ => 0.0166 },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void On_a_steady_link_every_replay_lands_where_the_prediction_was(string link, Func<double, double> up, Func<double, double> down)
    {
        var world = new PredictionLink(11, up, down);
        // The first second learns the link's lag from the ticks the arena reports.
        RunSeconds(world, 1);
        world.prediction.corrections!.Clear();
        world.prediction.errorsAtTick!.Clear();
        RunSeconds(world, 8);
        Assert.True(world.prediction.corrections!.Count > 150, link);
        Assert.All(world.prediction.errorsAtTick!, e => Assert.Equal(0f, e));
        Assert.All(world.prediction.corrections!, c => Assert.Equal(0f, c));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Jitter_of_ten_milliseconds_each_way_corrects_less_than_a_tenth_of_a_body_at_p99(int seed)
    {
        // The pointer only: a sprint that the arena starts a tick later than predicted costs the
        // difference of the speeds for that tick, 0.12 units, whatever the model (below).
        var jitter = new Random(seed);
        double Jittered(double _) => 0.05 + (jitter.NextDouble() * 2 - 1) * 0.01;
        var world = new PredictionLink(seed, Jittered, Jittered, sprintToggles: 0);
        RunSeconds(world, 1);
        world.prediction.corrections!.Clear();
        RunSeconds(world, 20);
        var sorted = world.prediction.corrections!.Order().ToList();
        Assert.InRange(sorted[(int)(0.99 * sorted.Count)], 0f, TenthOfABody);
    }

    [Fact]
    public void A_sprint_applied_a_tick_off_costs_at_most_the_speeds_difference_for_that_tick()
    {
        var jitter = new Random(4);
        double Jittered(double _) => 0.05 + (jitter.NextDouble() * 2 - 1) * 0.01;
        var world = new PredictionLink(4, Jittered, Jittered, sprintToggles: 0.02);
        RunSeconds(world, 1);
        world.prediction.corrections!.Clear();
        RunSeconds(world, 20);
        var oneTick = (PredictionLink.SprintSpeed - PredictionLink.Speed) * ArenaProtocol.TickSeconds;
        Assert.InRange(world.prediction.corrections!.Max(), 0f, oneTick * 1.5f);
    }

    [Fact]
    public void A_link_that_slows_by_a_hundred_milliseconds_and_recovers_is_followed_back_to_exact_replays()
    {
        // 50 ms each way, growing to 150 from the 3rd second to the 6th, back from the 10th to the 13th.
        static double Delay(double t) => 0.05 + 0.1 * (Math.Clamp((t - 3) / 3, 0, 1) - Math.Clamp((t - 10) / 3, 0, 1));
        var world = new PredictionLink(5, Delay, Delay);
        RunSeconds(world, 8);
        var slowLag = world.prediction.lagTicks;
        world.prediction.corrections!.Clear();
        RunSeconds(world, 1);
        Assert.All(world.prediction.corrections!, c => Assert.Equal(0f, c));
        RunSeconds(world, 7);
        // 100 ms more each way: the input reaches the arena 5 ticks later, and the snapshot telling so 5 more.
        Assert.InRange(slowLag - world.prediction.lagTicks, 4, 6);
        world.prediction.corrections!.Clear();
        RunSeconds(world, 1);
        Assert.All(world.prediction.corrections!, c => Assert.Equal(0f, c));
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(2.5f, true)]
    [InlineData(0.3f, false)]
    [InlineData(0.05f, false)]
    public void A_difference_past_two_units_is_taken_at_once_and_a_smaller_one_blended_out_over_frames(float by, bool atOnce)
    {
        var world = new PredictionLink(7, _ => 0.05, _ => 0.05);
        RunSeconds(world, 2);
        world.Displace(new Vector2(by, 0));
        var steps = new List<float>();
        var drawnBefore = world.drawn;
        for (var i = 0; i < 30; i++)
        {
            world.Frame();
            steps.Add(Vector2.Distance(drawnBefore, world.drawn));
            drawnBefore = world.drawn;
        }
        // A frame moves the head about 5/60 of a unit; a jump is a frame moving it by far more.
        var largest = steps.Max();
        if (atOnce)
        {
            Assert.InRange(largest, by - 0.3f, by + 0.3f);
            Assert.Equal(Vector2.Zero, world.prediction.pendingCorrection);
        }
        else
        {
            // Blended: a quarter at most in a frame, all but a hundredth of it gone within 30 frames.
            Assert.InRange(largest, 0, PredictionLink.SprintSpeed / 60 + by * OwnSnakePrediction.SmoothingPerFrame + 1e-3f);
            Assert.InRange(world.prediction.pendingCorrection.Length(), 0, by / 100);
        }
    }

    private static void RunSeconds(PredictionLink world, double seconds)
    {
        var until = world.now + seconds;
        while (world.now < until)
            world.Frame();
    }
}
