using Morvane;

namespace Morvane.Bench.Match;

/// <summary>A seeded endless match of a returning player, scripted (wide circles, revived when it dies).</summary>
internal sealed class ScriptedMatch : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly HeadlessHost host;
    private readonly MorvaneGame game;
    private readonly GamePlayManager match;
    private readonly SnakeController player;
    private int frame;

    public ScriptedMatch(int seed)
    {
        Debug.ConsoleEnabled = false;
        host = new HeadlessHost(new HostOptions { Seed = seed, FrameSeconds = FrameSeconds });
        game = MorvaneGame.Build(host.Loop, host.Scene);
        game.uiManager.gameplayPanel = new GameObject("HUD").AddComponent<GameplayPanel>();
        game.PrewarmPools();
        // A returning player's match: the usual rules, not a new player's gentler first matches.
        PlayerData.InfinityCount = BeginnerRules.FIRST_MATCHES;
        game.StartMatch(Mode.Infinity);
        match = game.match;
        player = match.snakePlayer!;
    }

    public MorvaneGame Game => game;

    public GamePlayManager Match => match;

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The counter carries on between calls, so two runs of 600 frames steer exactly like
            // one of 1,200.
            var t = ++frame * FrameSeconds;
            // At 0.4 radians per second a full turn takes about 15.7 s, or 942 frames.
            player.SetDirectionTarget(MathF.Cos(t * 0.4f), MathF.Sin(t * 0.4f));
            // Revival waits until no end-of-game routine is pending.
            if (!player.gameObject.activeSelf && match.endGameRoutine == null)
                match.Revive();
            host.Step();
        }
    }

    /// <summary>Ends the match's recording at the next frame and returns it.</summary>
    public MatchReplay EndRecording()
    {
        game.recorder.EndRecording();
        Run(1);
        return game.recorder.last ?? throw new InvalidOperationException("The match was not recorded");
    }

    public void Dispose() => host.Dispose();
}
