/*
 * Checks the random stream against a known sequence, for repeatability, and for the bounds and
 * evenness of its draws. The statistical tests use fixed seeds, so their counts are the same on
 * each run and the tolerances only need to fit those seeds. Every draw advances the stream, so the
 * order and number of draws matter wherever two streams are compared.
 */
namespace Morvane.Engine.Tests.Mathematics;

public class RandomStreamTests
{
    [Fact]
    public void Matches_the_published_PCG32_sequence()
    {
        // Output of the reference pcg32 demo seeded with (42, 54).
        var stream = new RandomStream(42, 54);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        // The element is ignored; Select only serves to take one draw per expected value.
        Assert.Equal(expected, expected.Select(_ => stream.NextUInt()));
    }

    [Fact]
    public void Same_seed_gives_the_same_draws_and_another_seed_others()
    {
        // Takes one draw of each kind in a fixed order, so a difference in any of them shows.
        static float[] Draws(RandomStream s) =>
            [s.Range(0, 1000), s.Range(-2.5f, 7f), s.value, s.valueBelowOne, s.insideUnitCircle.X, s.onUnitCircle.Y];

        Assert.Equal(Draws(new RandomStream(12345)), Draws(new RandomStream(12345)));
        Assert.NotEqual(Draws(new RandomStream(12345)), Draws(new RandomStream(12346)));
        // The seed is the same here; the second argument alone must change the draws.
        Assert.NotEqual(Draws(new RandomStream(7, 1)), Draws(new RandomStream(7, 2)));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 9999)]
    [InlineData(-3, 3)]
    [InlineData(0, 2)]
    public void Int_range_excludes_its_maximum_and_covers_the_rest_evenly(int min, int max)
    {
        var stream = new RandomStream(99);
        // Wide ranges watch only their lowest 8 values: (0, 5) gives 5 counters, (1, 9999) gives
        // 8.
        var span = Math.Min(max - min, 8);
        var low = new int[span]; // counts of the lowest values, enough to see gaps or bias
        const int draws = 40_000;
        var hitMax = false;
        for (var i = 0; i < draws; i++)
        {
            var r = stream.Range(min, max);
            Assert.InRange(r, min, max - 1);
            // This is the highest value allowed, max - 1, not max itself.
            hitMax |= r == max - 1;
            if (r - min < span)
                low[r - min]++;
        }
        // Among 9998 values, 40,000 draws may well miss a particular one, so wide ranges need not
        // hit their top.
        Assert.True(hitMax || max - min > 1000);
        // For (0, 5) this is 8000 a value, so counts from 7200 to 8800 pass. For (1, 9999) it is
        // about 4, too few for a 10% band.
        var expected = draws / (double)(max - min);
        if (max - min <= 8)
            Assert.All(low, count => Assert.InRange(count, expected * 0.9, expected * 1.1));
    }

    [Fact]
    public void Int_range_handles_empty_and_full_spans()
    {
        var stream = new RandomStream(3);
        Assert.Equal(5, stream.Range(5, 5));
        // A reversed range counts as empty and gives its minimum, as an equal pair does.
        Assert.Equal(5, stream.Range(5, 2));
        var sawNegative = false;
        var sawPositive = false;
        for (var i = 0; i < 64; i++)
        {
            // This span does not fit in an int, so a signed subtraction inside the range would
            // overflow.
            var r = stream.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, r);
            sawNegative |= r < 0;
            sawPositive |= r > 0;
        }
        Assert.True(sawNegative && sawPositive);
    }

    [Fact]
    public void Float_ranges_stay_inside_their_bounds()
    {
        var stream = new RandomStream(2024);
        double sum = 0;
        const int draws = 20_000;
        for (var i = 0; i < draws; i++)
        {
            Assert.InRange(stream.Range(0.8f, 0.99f), 0.8f, 0.99f);
            // Float bounds may come in either order, unlike the integer range.
            Assert.InRange(stream.Range(5f, -5f), -5f, 5f);
            // 0.99999994 is the largest float below 1.
            Assert.InRange(stream.valueBelowOne, 0f, 0.99999994f);
            var v = stream.value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        Assert.Equal(0.5, sum / draws, 0.01);
        Assert.Equal(3f, stream.Range(3f, 3f));
    }

    [Fact]
    public void Circle_points_are_spread_evenly()
    {
        var stream = new RandomStream(8);
        const int draws = 20_000;
        double radiusSquared = 0;
        var sumOn = Vector2.Zero;
        var quadrants = new int[4];
        for (var i = 0; i < draws; i++)
        {
            var inside = stream.insideUnitCircle;
            Assert.True(inside.LengthSquared() <= 1f);
            radiusSquared += inside.LengthSquared();
            // Negative x adds 1 and negative y adds 2, so the four sign pairs get indexes 0 to 3.
            quadrants[(inside.X < 0 ? 1 : 0) + (inside.Y < 0 ? 2 : 0)]++;

            var on = stream.onUnitCircle;
            Assert.Equal(1f, on.Length(), 5);
            sumOn += on;
        }
        Assert.Equal(0.5, radiusSquared / draws, 0.01); // a uniform disc has mean r² of 1/2
        Assert.All(quadrants, count => Assert.InRange(count, draws / 4 * 0.93, draws / 4 * 1.07));
        // Evenly spread directions cancel out, so their mean lies near the centre; a lean to one
        // side would lengthen it.
        Assert.InRange((sumOn / draws).Length(), 0f, 0.03f);
    }

    [Fact]
    public void A_stream_made_from_a_saved_state_draws_what_the_original_draws_next()
    {
        var original = new RandomStream(12345);
        // Moves past the start, so a copy that kept only the seed would fail.
        for (var i = 0; i < 17; i++)
            original.NextUInt();
        var copy = RandomStream.FromState(original.Save());

        // ToArray takes the draws once, now; a lazy sequence would draw again each time it was
        // read.
        var expected = Enumerable.Range(0, 100).Select(_ => original.Range(-1000, 1000)).ToArray();
        Assert.Equal(expected, Enumerable.Range(0, 100).Select(_ => copy.Range(-1000, 1000)).ToArray());
        // After equally many draws both must also end in the same state.
        Assert.Equal(original.Save(), copy.Save());
    }
}
