/*
 * Checks what the replay folder holds in two situations: real matches played through the screens
 * fill it past its limit, and a library is pointed at a path where no folder can be made. Each
 * test creates its own temporary path and deletes it in a finally block, so the clean-up also runs
 * when an assertion fails.
 */
using Morvane.Tests.Screens;

namespace Morvane.Tests.Replay;

public sealed class ReplayLibraryTests
{
    [Fact]
    public void The_result_screen_keeps_the_last_matches_replays_and_drops_the_oldest()
    {
        var folder = Directory.CreateTempSubdirectory("morvane-replays-").FullName;
        try
        {
            using var world = ScreensWorld.InMatch();
            world.Game.KeepReplays(new ReplayLibrary(folder, keep: 2));
            var recorded = new List<MatchReplay>();
            for (var match = 0; match < 3; match++)
            {
                world.Host.RunFrames(120);
                world.DieAndDeclineRevive();
                world.Host.Step();
                recorded.Add(world.Game.recorder.last!);
                // With a limit of 2 the expected counts are 1, 2, 2: the third replay has to push
                // one out as it is stored.
                Assert.Equal(Math.Min(match + 1, 2), Directory.GetFiles(folder).Length);
                world.CloseRewardPopups();
                world.Click(world.Screens.resultPanel!.okButton);
                world.CloseRewardPopups();
                world.Click(world.Screens.homePanel!.playButton);
                world.Click(world.Screens.modePanel!.infilityButton);
                world.Host.RunFrames(ScreensWorld.LoadingFrames + 4);
            }

            var kept = new ReplayLibrary(folder, keep: 2).Files()
                .Select(path => ReplayFile.TryRead(path, RulesVersion.Current, out _)!.fingerprint);
            // Order matters here: the files must list the second match before the third, oldest
            // first.
            Assert.Equal(recorded.Skip(1).Select(r => r.fingerprint), kept);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_the_replay_not_the_match()
    {
        var file = Path.GetTempFileName();
        try
        {
            using var log = new LogCapture();
            // The parent of this path is an existing file, so no directory can be created beneath
            // it.
            var library = new ReplayLibrary(Path.Combine(file, "replays"));
            Assert.Null(library.Keep(new MatchReplay { rules = RulesVersion.Current }));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Cannot keep the match's replay in ", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
