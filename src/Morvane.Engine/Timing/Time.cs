namespace Morvane.Engine;

/// <summary>
/// The frame clock. deltaTime and time follow timeScale; the unscaled values follow the wall
/// clock (or the headless host's fixed step). The agent layer steps on a fixed 0.02 s clock.
/// </summary>
public static class Time
{
    private static double scaledTime;
    private static double unscaledTimeTotal;

    /// <summary>Seconds of scaled time the current frame advanced.</summary>
    public static float deltaTime { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Speed of game time; 0 freezes it (menus, the tutorial).</summary>
    public static float timeScale { get; set; } = 1f;

    public static float time => (float)scaledTime;

    public static double timeAsDouble => scaledTime;

    public static float unscaledTime => (float)unscaledTimeTotal;

    public static double unscaledTimeAsDouble => unscaledTimeTotal;

    /// <summary>Frames begun since the host started (the first frame is 1).</summary>
    public static int frameCount { get; private set; }

    /// <summary>The fixed step of the agent layer.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The time scale the current frame runs at (taken when it began; later changes apply to the next).</summary>
    public static float frameTimeScale { get; private set; } = 1f;

    /// <summary>Longest frame the game is told about, so a stall does not become a leap.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Starts a new frame that lasted <paramref name="unscaledSeconds"/>.</summary>
    internal static void BeginFrame(float unscaledSeconds)
    {
        var dt = Math.Clamp(unscaledSeconds, 0f, maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = dt;
        frameTimeScale = timeScale;
        deltaTime = dt * timeScale;
        unscaledTimeTotal += dt;
        scaledTime += deltaTime;
    }

    /// <summary>Sets the clock to where <paramref name="clock"/> says it stood between two frames.</summary>
    internal static void Restore(ClockState clock)
    {
        scaledTime = clock.Time;
        unscaledTimeTotal = clock.UnscaledTime;
        frameCount = clock.FrameCount;
        deltaTime = 0;
        unscaledDeltaTime = 0;
    }

    internal static void Reset()
    {
        scaledTime = 0;
        unscaledTimeTotal = 0;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        timeScale = 1f;
        frameTimeScale = 1f;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
    }
}
