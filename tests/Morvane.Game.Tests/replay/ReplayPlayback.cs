namespace Morvane.Tests.Replay;

/// <summary>Plays a replay the way the window does, on a fresh headless launch with another seed.</summary>
internal static class ReplayPlayback
{
    /// <summary>Plays <paramref name="replay"/>; <paramref name="atEnd"/> sees the match as the last frame left it.</summary>
    public static ReplayPlayer Play(MatchReplay replay, bool withScreens = true, Action<GamePlayManager>? atEnd = null)
    {
        Debug.ConsoleEnabled = false;
        using var store = ReplaySettings.StoreFor(replay);
        using var host = new HeadlessHost(new HostOptions { Seed = 987654, FrameSeconds = 1f / 60f, Settings = store });
        var game = MorvaneGame.Build(host.Loop, host.Scene, withScreens);
        if (!withScreens)
            game.uiManager.gameplayPanel = new GameObject("HUD").AddComponent<GameplayPanel>();
        var player = ReplayPlayer.Attach(host.Loop, replay, game.match);
        host.RunFrames(player.launchFrames);
        player.Begin(host.Control);
        while (player.TryNextFrame(out var dt))
            host.Control.RunFrame(dt);
        atEnd?.Invoke(game.match);
        Time.timeScale = 1;
        return player;
    }
}
