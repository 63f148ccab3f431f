/*
 * Checks that what an agent writes to its VectorSensor reaches the policy as one row of exactly
 * the declared size. An ExternalPolicy copies the observations of every batch, and the tests
 * compare those copies with what the agent wrote. A wrong count is logged as an error in that
 * step, yet the agent still acts.
 */
namespace Morvane.Agents.Tests;

public class ObservationTests
{
    [Theory]
    [InlineData(2, "added 2 observations in one step; its behaviour declares 3")]
    [InlineData(4, "tried to add 1 observation(s) after 3 of the 3 its behaviour declares")]
    public void A_step_writing_the_wrong_count_is_reported_and_its_row_is_zero_filled(int written, string expected)
    {
        using var scene = new AgentScene();
        using var log = new LogCapture();
        var seen = new List<float[]>();
        scene.System.SetExternalPolicy("Probe", new ExternalPolicy(3, 1, (in PolicyBatch batch) => seen.Add(batch.Observations.ToArray())));
        var bot = scene.Add("bot");
        bot.id = 9f;
        bot.observationsToWrite = written;

        scene.Steps(2);

        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains($"Agent 'bot' {expected}", e));
        // The second step is compared because its index is 1: a zero there can then only be
        // filling. Two values give 9, 1, 0; with four, the last is dropped and 9, 1, 1 remains.
        Assert.Equal(written < 3 ? new[] { 9f, 1f, 0f } : new[] { 9f, 1f, 1f }, seen[1]);
        Assert.Equal(2, bot.actions.Count);
    }

    [Fact]
    public void Sensor_takes_floats_booleans_vectors_and_spans_in_order()
    {
        using var scene = new AgentScene();
        float[]? seen = null;
        scene.System.SetExternalPolicy("Probe", new ExternalPolicy(9, 1, (in PolicyBatch batch) => seen = batch.Observations.ToArray()));
        // The size is the sum of the calls: three single values, 2, 3 and a span of 1.
        scene.Add<MixedObservations>("bot", observations: 9);

        scene.Steps(1);

        Assert.Equal(new[] { 0.5f, 1f, 0f, 2f, 3f, 4f, 5f, 6f, -1f }, seen);
    }

    private sealed class MixedObservations : Agent
    {
        public override void CollectObservations(VectorSensor sensor)
        {
            sensor.AddObservation(0.5f);
            sensor.AddObservation(true);
            sensor.AddObservation(false);
            sensor.AddObservation(new Vector2(2, 3));
            sensor.AddObservation(new Vector3(4, 5, 6));
            sensor.AddObservation(new[] { -1f });
        }
    }
}
