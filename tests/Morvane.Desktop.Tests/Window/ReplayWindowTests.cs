/*
 * Checks the game's replay option from both sides. A match recorded in this process on the
 * headless host is written to a file and played by a separate game process, which must reach the
 * recorded fingerprint; a truncated file must be refused with its own exit code and message.
 */
namespace Morvane.Desktop.Tests.Window;

public sealed class ReplayWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-replay-window-").FullName;

    /// <summary>
    /// A short endless match recorded on the headless host through the real screens (home, play,
    /// endless), steered by keys and cut after a few seconds.
    /// </summary>
    private static MatchReplay RecordAShortMatch()
    {
        Debug.ConsoleEnabled = false;
        using var store = new MemorySettingsStore();
        // Marks the player as having played before, so loading leads to home, where the play
        // button is.
        store.SetInt("InfinityCount", 1);
        using var host = new HeadlessHost(new HostOptions { Seed = 21, FrameSeconds = 1f / 60f, Settings = store });
        var game = MorvaneGame.Build(host.Loop, host.Scene, withScreens: true);
        // 100 frames of 1/60 s are about 1.67 s, which outlasts the 1.5 s loading screen.
        host.RunFrames(100);
        Click(host, game.uiManager.homePanel!.playButton);
        Click(host, game.uiManager.modePanel!.infilityButton);
        host.RunFrames(100);
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.Space })
        {
            host.Input.SetKey(key, true);
            host.RunFrames(40);
            host.Input.SetKey(key, false);
        }
        game.recorder.EndRecording();
        host.Step();
        // The time scale is static and would otherwise carry over into later tests in this
        // process.
        Time.timeScale = 1;
        return game.recorder.last!;
    }

    private static void Click(HeadlessHost host, Component ui)
    {
        var at = UIScreen.ToInput(ui.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center);
        // Press and release each get their own step, so the host sees the pointer down in one
        // frame and up in the next.
        host.Input.SetPointer(at, true);
        host.Step();
        host.Input.SetPointer(at, false);
        host.Step();
    }

    [WindowFact]
    public void A_recorded_match_plays_back_in_the_window_to_its_fingerprint()
    {
        var replay = RecordAShortMatch();
        var file = Path.Combine(folder, "short" + ReplayFile.Extension);
        ReplayFile.Write(file, replay);

        var (exitCode, output, errors) = GameProcess.Run(null, "--replay", file, "--profile-dir", Path.Combine(folder, "profile"));

        Assert.True(exitCode == 0, output + errors);
        Assert.Contains($"Replay played to its end: {replay.frames.Length} frames, fingerprint {replay.fingerprint:x16} as recorded", output);
        Assert.False(File.Exists(AppPaths.SettingsFile(Path.Combine(folder, "profile"))), "a replay must not create or touch a profile");
    }

    [Fact]
    public void A_damaged_replay_is_refused_before_a_window_opens()
    {
        var file = Path.Combine(folder, "damaged" + ReplayFile.Extension);
        // The rules version is current and the file only loses its last three bytes, so the
        // refusal comes from the damage and not from outdated rules.
        var bytes = ReplayFile.ToBytes(new MatchReplay { rules = RulesVersion.Current, frames = new[] { new ReplayFrame(1f / 60, 1, Vector2.UnitY, false, 0) } });
        File.WriteAllBytes(file, bytes[..^3]);

        var (exitCode, _, errors) = GameProcess.Run(null, "--replay", file, "--profile-dir", Path.Combine(folder, "profile"));

        Assert.Equal(DesktopHost.ReplayRefused, exitCode);
        Assert.Equal($"Morvane: The replay {file} is damaged or cut short and cannot be played", errors.Trim());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
