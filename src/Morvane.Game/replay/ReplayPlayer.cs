using Morvane.Agents;

namespace Morvane;

/// <summary>
/// Plays a recorded match back in a launched game with its screens: the host puts the clock
/// back (<see cref="Begin"/>), then runs each recorded frame with its length and time scale
/// (<see cref="TryNextFrame"/>). The match starts the way it was started; at the set-up the
/// random source goes back to where it stood; at the end of every input phase the player's
/// steering and presses are put in as they were recorded. At the last frame the match's
/// fingerprint is compared with the recorded one. The real input is not read meanwhile: the
/// host feeds none, and recording is off.
/// </summary>
public sealed class ReplayPlayer : IFrameSystem
{
    /// <summary>Frames a host runs after the launch before <see cref="Begin"/>: the screens' own start-up takes the first.</summary>
    public const int LaunchFrames = 2;

    /// <summary>
    /// Frames to run before <see cref="Begin"/>: none when the recorded match started before the
    /// launch's first frame ended (set up by the launch itself, or directly before any frame ran),
    /// since that frame's start-up belongs to the match.
    /// </summary>
    public int launchFrames => replay.start == ReplayStart.Launch || replay.clock.FrameCount == 0 ? 0 : LaunchFrames;

    private readonly MatchReplay replay;
    private int frame = -1;
    private int nextEvent;
    private bool begun;

    static ReplayPlayer() => EngineReset.Register(() =>
    {
        current = null;
        callbackAttached.RemoveAllListeners();
        callbackScreenPress.RemoveAllListeners();
        callbackPlayFromScreen.RemoveAllListeners();
    });

    // The screens follow a playback through these (screens/ReplayScreens); playback itself
    // knows no screen, and a launch without screens plays the same match.

    /// <summary>Raised when a player is attached, before any frame of the recording runs.</summary>
    public static readonly Subject<ReplayPlayer> callbackAttached = new();

    /// <summary>Raised with each recorded press the screens answered (revive, decline, HUD shown, name confirmed), at its moment and before the match hears of it.</summary>
    public static readonly Subject<ReplayEvent> callbackScreenPress = new();

    /// <summary>Raised when a match started from a screen begins to play behind the loading screen.</summary>
    public static readonly Subject callbackPlayFromScreen = new();

    private ReplayPlayer(MatchReplay replay) => this.replay = replay;

    /// <summary>The replay playing in this launch, if any.</summary>
    public static ReplayPlayer? current { get; private set; }

    public MatchReplay recording => replay;

    /// <summary>Whether the last frame ran and the fingerprints were compared.</summary>
    public bool finished { get; private set; }

    /// <summary>The fingerprint the played match ended with.</summary>
    public ulong playedFingerprint { get; private set; }

    public bool matched => finished && playedFingerprint == replay.fingerprint;

    /// <summary>Frames the recording holds.</summary>
    public int frameCount => replay.frames.Length;

    /// <summary>
    /// Adds the player to the end of the input phase of <paramref name="loop"/>, listening to
    /// <paramref name="match"/>'s set-ups, and turns recording off.
    /// </summary>
    public static ReplayPlayer Attach(FrameLoop loop, MatchReplay replay, GamePlayManager match)
    {
        if (replay.frames.Length == 0)
            throw new ArgumentException("A replay without frames cannot be played", nameof(replay));
        var player = new ReplayPlayer(replay);
        loop.AddSystem(FramePhase.Input, player);
        match.callbackSetUp.AddListener(() => player.OnMatchSetUp(match), null);
        if (MatchRecorder.current != null)
            MatchRecorder.current.enabled = false;
        current = player;
        callbackAttached.Invoke(player);
        return player;
    }

    /// <summary>
    /// Between frames, once the launch has settled: the clock goes back to the recording's, and
    /// a match started directly starts now.
    /// </summary>
    public void Begin(HostControl control)
    {
        if (begun)
            throw new InvalidOperationException("The replay has begun already");
        begun = true;
        control.RestoreClock(replay.clock);
        AgentSystem.Instance.ContinueFrom(replay.agentStep);
        if (replay.start == ReplayStart.Direct)
            StartDirect();
    }

    /// <summary>The next recorded frame's length, with its time scale set; false once every frame ran.</summary>
    public bool TryNextFrame(out float unscaledDeltaTime)
    {
        if (!begun || frame + 1 >= replay.frames.Length)
        {
            unscaledDeltaTime = 0;
            return false;
        }
        var next = replay.frames[frame + 1];
        Time.timeScale = next.timeScale;
        unscaledDeltaTime = next.unscaledDeltaTime;
        return true;
    }

    /// <summary>The match is being set up: the random source, the bot name deck and the new player's rules go back to where the recording's stood.</summary>
    public void OnMatchSetUp(GamePlayManager match)
    {
        if (!begun || finished)
            return;
        GameRandom.SetState(replay.random);
        match.GetComponent<BotNameDeck>()?.Restore(match.snakeNameList, replay.nameOrder, replay.namesLeft);
        // The throw-away profile of a playback does not hold the matches played before the
        // recording: whether it ran under a new player's rules is put back as recorded.
        match.isBeginnerMatch = replay.beginnerRules;
    }

    public void Run()
    {
        if (!begun || finished)
            return;
        frame++;
        if (frame == 0 && replay.start == ReplayStart.Screen)
            StartFromScreen();
        if (frame == replay.frames.Length - 1)
        {
            Finish();
            ApplyEvents();
            return;
        }
        Steer(replay.frames[frame]);
        ApplyEvents();
    }

    private void StartDirect()
    {
        var game = GameManager.Instance!;
        game.mode = replay.mode;
        game.gamePlayManager!.isSpawnPlayer = replay.withPlayer;
        game.PreLoadGame();
        game.PlayGame();
    }

    // What a screen's play button does: set the match up, play it behind the loading screen.
    private void StartFromScreen()
    {
        var game = GameManager.Instance!;
        game.mode = replay.mode;
        game.gamePlayManager!.isSpawnPlayer = replay.withPlayer;
        game.PreLoadGame();
        EventManager.loading.Invoke(() =>
        {
            game.PlayGame();
            callbackPlayFromScreen.Invoke();
        });
    }

    private static void Steer(ReplayFrame recorded)
    {
        var player = GamePlayManager.Instance?.snakePlayer;
        if (player == null)
            return;
        player.target = recorded.target;
        player.addSpeed = recorded.sprint;
        player.timeAddSpeed = recorded.sprintTime;
    }

    private void ApplyEvents()
    {
        var events = replay.events;
        while (nextEvent < events.Length && events[nextEvent].frame == frame)
            Apply(events[nextEvent++]);
    }

    private static void Apply(ReplayEvent press)
    {
        switch (press.kind)
        {
            case ReplayEventKind.Powerup:
                var player = GamePlayManager.Instance?.snakePlayer;
                if (player != null)
                    EquipOf(player, press.powerup).Equip();
                break;
            case ReplayEventKind.Revive:
                // The revive screen closes first, as the button's press closed it.
                callbackScreenPress.Invoke(press);
                GameManager.Instance?.Revive();
                break;
            case ReplayEventKind.Left:
                GamePlayManager.Instance?.Leave();
                break;
            default:
                callbackScreenPress.Invoke(press);
                break;
        }
    }

    private static BooterEquipBase EquipOf(SnakeController snake, Powerup kind) => kind switch
    {
        Powerup.Speed => snake.speedBooter,
        Powerup.Magnet => snake.magnetBooter,
        Powerup.XFood => snake.xFoodBooter,
        _ => snake.zoomBooter,
    };

    private void Finish()
    {
        finished = true;
        var match = GamePlayManager.Instance;
        playedFingerprint = match == null ? 0 : MatchFingerprint.Of(match);
        if (matched)
            Debug.Log($"Replay played to its end: {replay.frames.Length} frames, fingerprint {playedFingerprint:x16} as recorded");
        else
            Debug.LogError($"The replay played differently from its recording: fingerprint {playedFingerprint:x16}, recorded {replay.fingerprint:x16}");
    }
}
