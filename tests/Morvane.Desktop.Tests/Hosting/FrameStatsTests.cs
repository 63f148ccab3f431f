namespace Morvane.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    private static RenderStats Drawn(int drawCalls, int switches) => new(1, 10, 0, 0, 0, switches, drawCalls);

    [Fact]
    public void The_summary_gives_nearest_rank_percentiles_the_frame_rate_and_the_mean_and_largest_draw_calls()
    {
        var stats = new FrameStats();
        // 98 frames of 16 ms, one of 20 and one of 40: the 99th of 100 by rank is the 20 ms frame.
        for (var i = 0; i < 98; i++)
            stats.Add(16, 5, Drawn(4, 3));
        stats.Add(40, 30, Drawn(10, 9));
        stats.Add(20, 7, Drawn(6, 4));

        Assert.Equal(16, stats.Percentile(50));
        Assert.Equal(20, stats.Percentile(99));
        Assert.Equal(40, stats.Percentile(100));
        Assert.Equal((5, 7), (stats.WorkPercentile(50), stats.WorkPercentile(99)));
        // 1,628 ms for 100 frames: 61.4 fps; (98·4 + 10 + 6) / 100 calls and (98·3 + 9 + 4) / 100 switches.
        Assert.Equal(
            "Frame stats: 100 frames after the first 120, 61.4 fps, frame p50 16.00 ms, p99 20.00 ms, max 40.00 ms; work p50 5.00 ms, p99 7.00 ms; "
            + "draw calls 4.1 a frame (max 10), texture switches 3.1 a frame (max 9)",
            stats.Summary());
    }

    [Fact]
    public void The_warm_up_frames_are_left_out_and_the_list_grows_past_its_first_size()
    {
        var stats = new FrameStats();
        for (var i = 0; i <= FrameStats.WarmUpFrames; i++)
            stats.FrameStarted(Drawn(1, 0));
        Assert.Equal(0, stats.Count);
        Assert.Equal($"Frame stats: no frames after the first {FrameStats.WarmUpFrames}", stats.Summary());

        for (var i = 0; i < 5000; i++)
            stats.Add(1, 1, Drawn(1, 0));
        stats.FrameStarted(Drawn(1, 0));
        Assert.Equal(5001, stats.Count);
    }
}
