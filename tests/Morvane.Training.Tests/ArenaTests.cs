/*
 * Runs short ArenaSession rounds with different drivers and compares the metrics they return or
 * the samples they write. Fixed seeds make the rounds repeatable, and the limits are wide because
 * they bound the outcome of a simulation, not exact values. Model and sample files are temporary
 * and deleted even when a check fails.
 */
namespace Morvane.Training.Tests;

public class ArenaTests
{
    [Fact]
    public void Straight_ahead_bots_die_at_the_edge_and_the_teacher_avoids_it_on_the_same_seed()
    {
        var straight = new ArenaSession(new ArenaSettings { Seed = 11, Seconds = 40, Driver = DriverKind.Straight }).Run();
        var teacher = new ArenaSession(new ArenaSettings { Seed = 11, Seconds = 40, Driver = DriverKind.Teacher }).Run();

        // Equal bot time makes the raw death counts below comparable. With 11 edge deaths for the
        // straight driver, the teacher may have at most 2, since 2 × 5 is below 11.
        Assert.Equal(straight.BotMinutes, teacher.BotMinutes, 3);
        Assert.True(straight.EdgeDeaths > 10, $"straight bots died {straight.EdgeDeaths} times at the edge");
        Assert.True(teacher.EdgeDeaths * 5 < straight.EdgeDeaths, $"teacher {teacher.EdgeDeaths} edge deaths, straight {straight.EdgeDeaths}");
        Assert.True(teacher.DeathsPerMinute < straight.DeathsPerMinute);
    }

    [Fact]
    public void Teacher_rounds_write_labelled_samples()
    {
        var path = Path.GetTempFileName();
        try
        {
            var metrics = new ArenaSession(new ArenaSettings { Seed = 3, Seconds = 5, Driver = DriverKind.Mixture, SampleRate = 0.5f, SamplesPath = path }).Run();
            // The number of decisions bounds the samples from above, so the set has room for all
            // of them. At a rate of 0.5 about half are kept, and the check allows a quarter to
            // three quarters.
            var set = new SampleSet(Observations.Size, metrics.Decisions);
            Assert.Equal(metrics.Samples, set.AddFile(path));
            Assert.InRange(metrics.Samples, metrics.Decisions / 4, metrics.Decisions * 3 / 4);
            var labels = Enumerable.Range(0, set.Count).Select(set.Label).ToList();
            Assert.All(labels, l => Assert.InRange(l, -1, 1));
            // A file of zeros would pass the range check, so at least one label must actually
            // steer.
            Assert.Contains(labels, l => l != 0);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void In_a_field_the_driver_steers_and_is_measured_on_its_ids_only()
    {
        var fieldModel = Path.Combine(Path.GetTempPath(), $"field-{Guid.NewGuid():N}.onnx");
        try
        {
            OnnxMlpWriter.Save(Mlp.CreateRandom(9, Observations.Size, [16], 1, Activation.Tanh, Activation.Tanh), fieldModel, SnakeAgent7.BehaviorName);
            const float seconds = 20;
            var all = new ArenaSession(new ArenaSettings { Seed = 5, Seconds = seconds, Driver = DriverKind.Straight }).Run();
            var few = new ArenaSession(new ArenaSettings
            {
                Seed = 5, Seconds = seconds, Driver = DriverKind.Straight, FieldModelPath = fieldModel, DrivenSlots = 10,
            }).Run();

            // Ten of the fifty bots, alive most of the time, deciding every 4 frames of 0.02 s.
            Assert.InRange(few.BotMinutes, 0.7 * 10 * seconds / 60, 10 * seconds / 60 + 1e-6);
            // For 50 bots over 20 s the ceiling is 16.67 bot minutes and the floor 11.67; for the
            // ten driven slots it is 3.33 and 2.33. The small addition absorbs rounding.
            Assert.InRange(all.BotMinutes, 0.7 * 50 * seconds / 60, 50 * seconds / 60 + 1e-6);
            // One decision each 0.08 s gives 12.5 per second of bot life, and the range leaves one
            // either side.
            Assert.InRange(few.Decisions / (few.BotMinutes * 60), 11.5, 13.5);
            Assert.True(few.EdgeDeaths + few.BodyDeaths < all.EdgeDeaths + all.BodyDeaths);
        }
        finally
        {
            File.Delete(fieldModel);
        }
    }
}
