namespace Morvane.Engine;

/// <summary>
/// What a host may do to the engine and the game may not: launch a fresh scene, run its frames,
/// report the application's pause, focus and quit, and unload the scene at the end. The headless
/// host and the desktop window both drive the engine through one of these.
/// </summary>
public sealed class HostControl
{
    private HostControl(Scene scene)
    {
        Scene = scene;
        Loop = new FrameLoop(scene);
    }

    public Scene Scene { get; }

    public FrameLoop Loop { get; }

    /// <summary>
    /// A fresh launch: a new current scene, the clock at zero, the random source seeded, no input
    /// held, <paramref name="settings"/> as the stored settings (a store on disk gets its turn at the
    /// start of every frame to retry what the disk refused), process-wide caches reset.
    /// </summary>
    public static HostControl Launch(int seed, ISettingsStore settings)
    {
        var scene = new Scene();
        Scene.Current = scene;
        Time.Reset();
        GameRandom.InitState(seed);
        Engine.Input.Reset();
        StoredSettings.Use(settings);
        EngineReset.Run();
        var control = new HostControl(scene);
        if (settings is SqliteSettingsStore onDisk)
            control.Loop.AddSystem(FramePhase.Input, new SettingsMaintenance(onDisk));
        return control;
    }

    /// <summary>The input of the coming frame, for the host to fill.</summary>
    public InputState Input => Engine.Input.State;

    /// <summary>Runs one frame that lasted <paramref name="unscaledSeconds"/>, then clears the frame's input edges.</summary>
    public void RunFrame(float unscaledSeconds)
    {
        Loop.RunFrame(unscaledSeconds);
        Engine.Input.State.EndFrame();
    }

    /// <summary>
    /// Between frames, sets the clock to <paramref name="clock"/> (time, frames run, the agents'
    /// carried time): a replay's match then runs on the clock it was recorded on.
    /// </summary>
    public void RestoreClock(ClockState clock) => Loop.RestoreClock(clock);

    /// <summary>Marks that the host's frame loop runs (the game's <see cref="Application.isPlaying"/>).</summary>
    public void SetPlaying(bool playing) => Application.SetPlaying(playing);

    /// <summary>The app went to the background (true) or came back (false); repeats are dropped.</summary>
    public void RaisePause(bool paused) => Application.RaisePause(paused);

    /// <summary>The window gained (true) or lost (false) focus; repeats are dropped.</summary>
    public void RaiseFocus(bool focused) => Application.RaiseFocus(focused);

    /// <summary>The player closed the window: whether the host may close now (false: the game asks first).</summary>
    public bool RequestClose() => Application.AllowClose();

    /// <summary>The host is about to shut down; heard once.</summary>
    public void RaiseQuitting() => Application.RaiseQuitting();

    /// <summary>Destroys every object of the scene (the end of the process for it).</summary>
    public void Unload() => Scene.Unload();
}
