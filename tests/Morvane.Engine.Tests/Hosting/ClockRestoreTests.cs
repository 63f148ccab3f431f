/*
 * Checks that a clock state saved between frames makes a new launch continue exactly like the old
 * one, and that it cannot be restored during a frame. Run plays the same frame lengths on either
 * host and records times, agent steps and coroutine wake-ups for comparison. The second test puts
 * a system inside the frame to read the clock and try the restore from there.
 */
namespace Morvane.Engine.Tests.Hosting;

public class ClockRestoreTests
{
    private sealed class StepCounter : IFrameSystem
    {
        /// <summary>
        /// Holds a frame number once per run of the phase, so a comparison shows both how many
        /// steps ran and in which frames.
        /// </summary>
        public readonly List<int> steps = new();

        public void Run() => steps.Add(Time.frameCount);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<int> woke = new();

        protected override void Start() => StartCoroutine(Wake());

        private System.Collections.IEnumerator Wake()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                woke.Add(Time.frameCount);
            }
        }
    }

    // Odd frame lengths, so the agents' carried time and the routines' wake times are anything but round.
    private static readonly float[] Frames = { 0.0171f, 0.0163f, 0.0349f, 0.0166f, 0.0102f, 0.0251f, 0.0168f, 0.0166f };

    private static (List<double> times, List<int> steps, List<int> woke) Run(HostControl host, int frames)
    {
        var counter = new StepCounter();
        host.Loop.AddSystem(FramePhase.Agents, counter);
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        var times = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(Frames[i % Frames.Length]);
            times.Add(Time.timeAsDouble);
        }
        return (times, counter.steps, waiter.woke);
    }

    [Fact]
    public void A_clock_put_back_on_a_fresh_launch_runs_on_as_it_did()
    {
        var first = HostControl.Launch(1, new MemorySettingsStore());
        // The agents' clock only runs with a system on it; it carries time from these frames on.
        first.Loop.AddSystem(FramePhase.Agents, new StepCounter());
        // Stepping by 3 through eight lengths visits them as 0, 3, 6, 1, 4, 7, 2, 5, a different
        // order from Run's.
        for (var i = 0; i < 37; i++)
            first.RunFrame(Frames[(i * 3) % Frames.Length]);
        // Must be read before Run, which moves this clock 120 frames on.
        var clock = first.Loop.clockAtFrameStart;
        var expected = Run(first, 120);

        var second = HostControl.Launch(2, new MemorySettingsStore());
        // Restored before Run creates the waiter, so its first wait is counted from the same time
        // as in the first launch.
        second.RestoreClock(clock);
        var played = Run(second, 120);

        // Exact equality of doubles, without tolerance: the smallest drift in the restored time
        // fails here.
        Assert.Equal(expected.times, played.times);
        Assert.Equal(expected.steps, played.steps);
        Assert.Equal(expected.woke, played.woke);
    }

    private sealed class ClockReader : IFrameSystem
    {
        public HostControl? host;
        public ClockState seen;
        public Exception? refused;

        public void Run()
        {
            seen = host!.Loop.clockAtFrameStart;
            // Catching the exception here keeps it out of the loop and lets the test inspect it
            // after the frame.
            refused = Record.Exception(() => host.RestoreClock(default));
        }
    }

    [Fact]
    public void Within_a_frame_the_clock_reads_as_the_frame_began_and_cannot_be_put_back()
    {
        var host = HostControl.Launch(1, new MemorySettingsStore());
        host.RunFrame(0.25f);
        var before = host.Loop.clockAtFrameStart;
        var reader = new ClockReader { host = host };
        host.Loop.AddSystem(FramePhase.Input, reader);
        Assert.Null(host.Loop.phase);

        host.RunFrame(0.125f);

        Assert.Equal(before, reader.seen);
        // Only the 0.25 s frame counts; the 0.125 s frame in progress must not show.
        Assert.Equal((0.25, 1), (before.Time, before.FrameCount));
        Assert.IsType<InvalidOperationException>(reader.refused);
    }
}
