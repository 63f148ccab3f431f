namespace Morvane.Engine;

/// <summary>
/// Runs a scene without a window at a fixed frame step: the host of tests, training and tools.
/// Creating one is a fresh launch: a new current scene, the clock at zero, the random source
/// seeded, process-wide caches reset.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsSettings;
    private bool disposed;

    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        ownsSettings = Options.Settings == null;
        Settings = Options.Settings ?? new MemorySettingsStore();
        Control = HostControl.Launch(Options.Seed, Settings);
    }

    /// <summary>The engine's host controls: pause, focus and quit reports for tests that need them.</summary>
    public HostControl Control { get; }

    public HostOptions Options { get; }

    public Scene Scene => Control.Scene;

    public FrameLoop Loop => Control.Loop;

    public ISettingsStore Settings { get; }

    /// <summary>The input of the coming frame; tests script it before <see cref="Step"/>.</summary>
    public InputState Input => Engine.Input.State;

    public void Step() => Control.RunFrame(Options.FrameSeconds);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Options.FrameSeconds - 1e-4f));

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            Step();
        }
        return done();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Control.Unload();
        if (ownsSettings)
            Settings.Dispose();
    }
}
