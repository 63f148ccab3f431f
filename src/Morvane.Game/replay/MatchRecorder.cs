using Morvane.Agents;

namespace Morvane;

/// <summary>
/// Records every match that starts from a screen or directly: at the set-up, the random source,
/// the clock, the mode and the settings that shape it; then, once a frame at the end of the
/// input phase (after the screens took their presses, before anything moves), the frame's length
/// and time scale and the player snake's steering, and the presses that changed the match. The
/// recording ends at the first such point after the result opened, with the match's fingerprint,
/// and is handed to <see cref="kept"/>. The frame buffer is made once, so recording allocates
/// nothing per frame.
/// </summary>
public sealed class MatchRecorder : IFrameSystem
{
    // Twenty minutes at 60 frames a second before the buffer has to grow.
    private const int ReservedFrames = 20 * 60 * 60;
    private const int ReservedEvents = 256;

    private readonly FrameLoop loop;
    private readonly List<ReplayEvent> events = new(ReservedEvents);
    private ReplayFrame[] frames = Array.Empty<ReplayFrame>();
    private int frameCount;
    private MatchReplay? replay;
    private GamePlayManager? match;
    private bool ending;
    private bool offBeat;

    static MatchRecorder() => EngineReset.Register(() => current = null);

    private MatchRecorder(FrameLoop loop) => this.loop = loop;

    /// <summary>The recorder of this launch, if the scene has one.</summary>
    public static MatchRecorder? current { get; private set; }

    /// <summary>Whether matches are recorded (off while a replay plays).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Receives each finished recording (the result screen keeps the last few).</summary>
    public Action<MatchReplay>? kept;

    /// <summary>The last finished recording.</summary>
    public MatchReplay? last { get; private set; }

    /// <summary>
    /// Adds the recorder to the end of the input phase (after the screens' presses) of
    /// <paramref name="frameLoop"/>, listening to <paramref name="match"/>'s set-ups, switch-offs and revives.
    /// </summary>
    public static MatchRecorder Attach(FrameLoop frameLoop, GamePlayManager match)
    {
        var recorder = new MatchRecorder(frameLoop);
        frameLoop.AddSystem(FramePhase.Input, recorder);
        // The match lives as long as the launch, and its subjects with it: the handles need no keeping.
        match.callbackSetUp.AddListener(() => recorder.BeginMatch(match), null);
        match.callbackSwitchOff.AddListener(recorder.Abandon, null);
        match.callbackRevive.AddListener(() => recorder.Record(ReplayEventKind.Revive), null);
        current = recorder;
        return recorder;
    }

    /// <summary>The match is being set up: what it starts from is taken before the set-up draws anything.</summary>
    public void BeginMatch(GamePlayManager setUp)
    {
        replay = null;
        // A match mirrored from an online arena cannot be played back: nothing of it is simulated here.
        if (!enabled || setUp.isMirrored)
            return;
        var start = loop.phase switch
        {
            null => ReplayStart.Direct,
            FramePhase.Input => ReplayStart.Screen,
            FramePhase.Update when Time.frameCount == 1 => ReplayStart.Launch,
            _ => (ReplayStart?)null,
        };
        if (start == null)
        {
            Debug.LogDebug($"A match set up in the {loop.phase} phase is not recorded");
            return;
        }
        if (frames.Length == 0)
            frames = new ReplayFrame[ReservedFrames];
        frameCount = 0;
        events.Clear();
        ending = offBeat = false;
        match = setUp;
        replay = new MatchReplay
        {
            rules = RulesVersion.Current,
            appVersion = Application.version,
            recordedUtc = DateTime.UtcNow,
            mode = GameManager.Instance?.mode ?? Mode.Infinity,
            withPlayer = setUp.isSpawnPlayer,
            beginnerRules = setUp.isBeginnerMatch,
            start = start.Value,
            random = GameRandom.GetState(),
            clock = loop.clockAtFrameStart,
            agentStep = AgentSystem.Instance.StepIndex,
            screenWidth = Device.screenWidth,
            screenHeight = Device.screenHeight,
            settings = ReplaySettings.Capture(StoredSettings.Store),
        };
        if (setUp.GetComponent<BotNameDeck>() is { } deck)
            (replay.nameOrder, replay.namesLeft) = deck.Snapshot();
        // Set up after this frame's input: the frame is the recording's first all the same.
        if (start == ReplayStart.Launch)
            AddFrame();
    }

    /// <summary>The match was left before its result: the recording is dropped.</summary>
    public void Abandon() => replay = null;

    /// <summary>The result opened (or a tool wants a short replay): the recording ends at the next end of an input phase.</summary>
    public void EndRecording()
    {
        if (replay != null)
            ending = true;
    }

    /// <summary>A power-up was used from stock.</summary>
    public void RecordPowerup(Powerup kind) => Record(ReplayEventKind.Powerup, kind);

    public void Record(ReplayEventKind kind, Powerup powerup = Powerup.Speed)
    {
        if (replay == null)
            return;
        // Playback makes presses at the end of the input phase; one made later in a frame (a key
        // read in an update) could not be put back at its moment. Between frames is before it.
        if (loop.phase is not (null or FramePhase.Input))
            offBeat = true;
        events.Add(new ReplayEvent(frameCount, kind, powerup));
    }

    public void Run()
    {
        if (replay == null)
            return;
        AddFrame();
        if (ending)
            Finish();
    }

    private void AddFrame()
    {
        if (frameCount == frames.Length)
            Array.Resize(ref frames, frames.Length * 2);
        var player = match?.snakePlayer;
        frames[frameCount++] = player == null
            ? new ReplayFrame(Time.unscaledDeltaTime, Time.frameTimeScale, Vector2.Zero, false, 0)
            : new ReplayFrame(Time.unscaledDeltaTime, Time.frameTimeScale, player.target, player.addSpeed, player.timeAddSpeed);
    }

    private void Finish()
    {
        var finished = replay!;
        replay = null;
        if (offBeat)
        {
            Debug.LogWarning("This match's replay is not kept: a press came after the frame's input, where playback cannot put it");
            return;
        }
        finished.frames = frames.AsSpan(0, frameCount).ToArray();
        // Presses stamped with the last frame (the decline that opened the result) come after the
        // fingerprint: playback makes them only to show the screen the match ended on.
        finished.events = events.FindAll(e => e.frame < frameCount).ToArray();
        finished.fingerprint = MatchFingerprint.Of(match!);
        last = finished;
        kept?.Invoke(finished);
    }
}
