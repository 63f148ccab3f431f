namespace Morvane.Training.Tests;

public class ShippedPolicyAgreementTests
{
    private const int Rows = 1500;

    // The game runs the shipped model in its own vector pass; ONNX Runtime runs the same file as
    // the trainer does. On the rows bots really decide on, both must pick the same action.
    [Fact]
    public void The_vector_pass_and_onnx_runtime_pick_the_same_action_on_recorded_match_rows()
    {
        var rows = RecordMatchRows(seed: 11);
        var model = ModelAsset.FromFile(SnakeAgent7.ModelPath);
        using var onnx = new OnnxPolicy(model, SnakeAgent7.ObservationSize, 1);
        var vector = new MlpPolicy(model, SnakeAgent7.ObservationSize, 1);

        foreach (var batch in new[] { 1, 4 })
        {
            var byOnnx = MatchRows.Decide(onnx, rows, batch);
            var byVector = MatchRows.Decide(vector, rows, batch);
            var differing = Enumerable.Range(0, Rows).Where(i => byOnnx[i] != byVector[i]).ToArray();
            Assert.True(differing.Length == 0, $"batch {batch}: {differing.Length} of {Rows} rows differ, first at {differing.FirstOrDefault()}");
        }
        // Rows of a live match: crowds, food and borders, not a trivial input.
        Assert.True(rows.Count(v => v != 0) > Rows * 20, "the recorded rows are nearly empty");
    }

    private static float[] RecordMatchRows(int seed)
    {
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost(new HostOptions { Seed = seed, FrameSeconds = 1f / 60f });
        var game = MorvaneGame.Build(host.Loop, host.Scene);
        // A returning player's match: a new player's first ones keep few bots in play.
        PlayerData.InfinityCount = BeginnerRules.FIRST_MATCHES;
        game.StartMatch(Mode.Infinity);
        host.RunFrames(600);
        return MatchRows.Record(game.match, host.RunFrames, Rows);
    }
}
