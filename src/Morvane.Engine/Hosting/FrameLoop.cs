namespace Morvane.Engine;

/// <summary>
/// Runs frames in the engine's order: input, update (Starts first), routines, late update,
/// physics triggers, agents on their fixed clock, render, end of frame; destructions requested
/// during the frame take effect after it.
/// </summary>
public sealed class FrameLoop
{
    private readonly Scene scene;
    private readonly List<IFrameSystem>[] systems;
    private double fixedAccumulator;
    private ClockState frameStartClock;

    public FrameLoop(Scene scene)
    {
        this.scene = scene;
        systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < systems.Length; i++)
            systems[i] = new List<IFrameSystem>();
    }

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (phase is FramePhase.Update or FramePhase.Routines or FramePhase.LateUpdate or FramePhase.EndOfFrame)
            throw new ArgumentException($"The {phase} phase belongs to behaviours and routines", nameof(phase));
        systems[(int)phase].Add(system);
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var list in systems)
            list.Remove(system);
    }

    /// <summary>The phase running now; null between frames.</summary>
    public FramePhase? phase { get; private set; }

    /// <summary>The clock as it stood when the current frame began (between frames: as it stands now).</summary>
    public ClockState clockAtFrameStart => phase == null ? CurrentClock() : frameStartClock;

    public void RunFrame(float unscaledSeconds)
    {
        frameStartClock = CurrentClock();
        Time.BeginFrame(unscaledSeconds);
        scene.InFrame = true;
        RunSystems(FramePhase.Input);
        phase = FramePhase.Update;
        scene.behaviours.RunStarts();
        scene.behaviours.RunUpdates();
        phase = FramePhase.Routines;
        scene.routines.RunRoutines(Time.timeAsDouble, Time.unscaledTimeAsDouble);
        phase = FramePhase.LateUpdate;
        scene.behaviours.RunLateUpdates();
        RunSystems(FramePhase.Physics);
        phase = FramePhase.Agents;
        RunFixedSteps();
        RunSystems(FramePhase.Render);
        phase = FramePhase.EndOfFrame;
        scene.routines.RunEndOfFrame();
        scene.InFrame = false;
        scene.FlushDestroys();
        phase = null;
    }

    /// <summary>Puts the clock back where <paramref name="clock"/> says it stood between two frames.</summary>
    internal void RestoreClock(ClockState clock)
    {
        if (phase != null)
            throw new InvalidOperationException("The clock can only be put back between frames");
        Time.Restore(clock);
        fixedAccumulator = clock.FixedCarry;
    }

    private ClockState CurrentClock() => new(Time.timeAsDouble, Time.unscaledTimeAsDouble, Time.frameCount, fixedAccumulator);

    private void RunFixedSteps()
    {
        if (systems[(int)FramePhase.Agents].Count == 0)
            return;
        fixedAccumulator += Time.deltaTime;
        var step = Time.fixedDeltaTime;
        // A tiny tolerance keeps 0.02 s frames at exactly one step despite float rounding.
        while (fixedAccumulator >= step - 1e-6)
        {
            fixedAccumulator -= step;
            RunSystems(FramePhase.Agents);
        }
    }

    private void RunSystems(FramePhase running)
    {
        phase = running;
        var list = systems[(int)running];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run();
            }
            catch (Exception e)
            {
                Debug.LogError($"{list[i].GetType().Name} failed in the {running} phase: {e}");
            }
        }
    }
}
