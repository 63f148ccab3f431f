using System.Diagnostics;
using System.Globalization;

namespace Morvane.Desktop;

/// <summary>
/// The window's frame times and what each frame drew, over a run, summed up in one line at the
/// end (--frame-stats). A frame's time is the wall time from one frame's start to the next, wait
/// for the frame rate included, so 60 held frames a second read 16.7 ms; its work is the part
/// before the swap and that wait (the game's frame and handing the drawing to the driver), which
/// says how much room is left. The first frames (the launch and the first uploads) are left
/// out: they say nothing about steady drawing.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 120;
    public const string SummaryText = "Frame stats";

    private double[] times = new double[4096];
    private double[] work = new double[4096];
    private double lastWork;
    private int count;
    private int seen;
    private long lastStart;
    private long drawCalls;
    private long textureSwitches;
    private int maxDrawCalls;
    private int maxTextureSwitches;

    public int Count => count;

    /// <summary>A frame starts now; the one before it ended here and drew <paramref name="drawn"/>.</summary>
    public void FrameStarted(RenderStats drawn)
    {
        var now = Stopwatch.GetTimestamp();
        if (lastStart != 0 && ++seen > WarmUpFrames)
            Add(Stopwatch.GetElapsedTime(lastStart, now).TotalMilliseconds, lastWork, drawn);
        lastStart = now;
    }

    /// <summary>The frame's work is done: what is left is the swap and the wait for the frame rate.</summary>
    public void WorkDone() => lastWork = Stopwatch.GetElapsedTime(lastStart).TotalMilliseconds;

    /// <summary>One frame of <paramref name="milliseconds"/>, <paramref name="workMilliseconds"/> of them work, that drew <paramref name="drawn"/>.</summary>
    public void Add(double milliseconds, double workMilliseconds, RenderStats drawn)
    {
        if (count == times.Length)
        {
            Array.Resize(ref times, times.Length * 2);
            Array.Resize(ref work, work.Length * 2);
        }
        work[count] = workMilliseconds;
        times[count++] = milliseconds;
        drawCalls += drawn.DrawCalls;
        textureSwitches += drawn.TextureSwitches;
        maxDrawCalls = Math.Max(maxDrawCalls, drawn.DrawCalls);
        maxTextureSwitches = Math.Max(maxTextureSwitches, drawn.TextureSwitches);
    }

    /// <summary>The time below which <paramref name="percent"/> % of the frames fall (nearest rank).</summary>
    public double Percentile(double percent) => Percentile(times, percent);

    /// <summary>The same for the frames' work.</summary>
    public double WorkPercentile(double percent) => Percentile(work, percent);

    private double Percentile(double[] values, double percent)
    {
        if (count == 0)
            return 0;
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * count);
        return sorted[Math.Clamp(rank, 1, count) - 1];
    }

    public string Summary()
    {
        if (count == 0)
            return $"{SummaryText}: no frames after the first {WarmUpFrames}";
        var total = times.AsSpan(0, count).ToArray().Sum();
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"{SummaryText}: {count} frames after the first {WarmUpFrames}, {count * 1000.0 / total:F1} fps, " +
            $"frame p50 {Percentile(50):F2} ms, p99 {Percentile(99):F2} ms, max {Percentile(100):F2} ms; " +
            $"work p50 {WorkPercentile(50):F2} ms, p99 {WorkPercentile(99):F2} ms; " +
            $"draw calls {(double)drawCalls / count:F1} a frame (max {maxDrawCalls}), " +
            $"texture switches {(double)textureSwitches / count:F1} a frame (max {maxTextureSwitches})");
    }
}
