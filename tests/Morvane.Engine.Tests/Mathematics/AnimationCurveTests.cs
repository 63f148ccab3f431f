/*
 * Checks AnimationCurve's evaluation against values worked out by hand from the cubic Hermite
 * formula, along with key ordering, the curve builders and rejected input. Evaluation looks up the
 * piece around a time and blends its two end values with their tangents scaled by the piece's
 * length, so most tests choose keys for which one of these parts decides the result. Comparisons
 * with a last argument of 5 allow for rounding to five decimals; those without it expect the exact
 * float.
 */
namespace Morvane.Engine.Tests.Mathematics;

public class AnimationCurveTests
{
    // Keys (1, 2) leaving with slope 3 and (3, 0) arriving with slope −1: dt = 2, so the
    // tangents weigh twice as much as on a unit piece.
    private static readonly AnimationCurve Bent = new(new Keyframe(1f, 2f, 0f, 3f), new Keyframe(3f, 0f, -1f, 0f));

    /// <summary>
    /// For time 1.5, s = 0.25 of the way: the start value gives 2 * 0.84375 = 1.6875, the leaving
    /// slope 3 * 2 * 0.140625 = 0.84375, and the arriving slope -1 * 2 * -0.046875 = 0.09375, in
    /// all 2.625. The end value is 0 and adds nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2.625f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 0f)]
    [InlineData(0f, 2f)]     // before the first key: its value
    [InlineData(-50f, 2f)]
    [InlineData(3.5f, 0f)]   // after the last key: its value
    [InlineData(1e9f, 0f)]
    public void Evaluates_the_Hermite_piece_and_clamps_outside_the_keys(float time, float expected) =>
        Assert.Equal(expected, Bent.Evaluate(time), 5);

    /// <summary>
    /// With zero slopes the curve is 3s² - 2s³, so s = 0.25 gives 0.1875 - 0.03125 = 0.15625, and
    /// 0.75 mirrors it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_ease_in_and_out(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void Tangents_shape_the_piece_but_not_its_ends()
    {
        var flat = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 4f, 0f, 0f));
        var linear = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(2f, 4f, 2f, 2f));
        // At time 0.5 the three curves give 0.625, 1 and 2.6875, so the order checked below comes
        // from the tangents alone.
        var steep = new AnimationCurve(new Keyframe(0f, 0f, 8f, 8f), new Keyframe(2f, 4f, 2f, 2f));

        Assert.Equal(1f, linear.Evaluate(0.5f), 5); // slope 2 on a piece of length 2 is the straight line
        Assert.True(flat.Evaluate(0.5f) < linear.Evaluate(0.5f));
        Assert.True(steep.Evaluate(0.5f) > linear.Evaluate(0.5f));
        foreach (var curve in new[] { flat, linear, steep })
        {
            Assert.Equal(0f, curve.Evaluate(0f));
            Assert.Equal(4f, curve.Evaluate(2f));
        }
    }

    [Fact]
    public void One_key_is_constant_and_no_keys_give_zero()
    {
        // The slopes of 3 must have no effect, as a single key has no piece to shape.
        var single = new AnimationCurve(new Keyframe(0.5f, 7f, 3f, 3f));
        Assert.Equal(7f, single.Evaluate(-1f));
        Assert.Equal(7f, single.Evaluate(0.5f));
        Assert.Equal(7f, single.Evaluate(9f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f), new Keyframe(0.5f, 3f));
        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(3f, curve.Evaluate(0.5f));

        // AddKey returns the index at which the key was inserted, here 2, between times 0.5 and 1.
        Assert.Equal(2, curve.AddKey(new Keyframe(0.75f, -1f)));
        Assert.Equal([0f, 0.5f, 0.75f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(-1f, curve.Evaluate(0.75f));
        Assert.Equal(4, curve.Length);
    }

    [Fact]
    public void Keys_at_the_same_time_make_a_jump_and_infinite_tangents_make_steps()
    {
        var jump = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));
        Assert.Equal(0f, jump.Evaluate(0.999f), 4);
        // At the shared time the later of the two keys wins, while just before it the left piece
        // still ends at 0.
        Assert.Equal(5f, jump.Evaluate(1f));
        Assert.Equal(5f, jump.Evaluate(1.5f));

        // An infinite outgoing tangent holds the key's value over the whole piece, so 1 lasts
        // until time 1 is reached.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));
    }

    [Fact]
    public void Linear_builder_draws_straight_pieces_through_the_points()
    {
        // The points are out of order on purpose. Sorted, they rise from 0 to 4 over one unit and
        // then fall by 1.5 per unit, hence 4 - 0.75 = 3.25 at 1.5.
        var curve = AnimationCurve.Linear(new Vector2(1f, 4f), new Vector2(0f, 0f), new Vector2(3f, 1f));
        Assert.Equal(2f, curve.Evaluate(0.5f), 5);
        Assert.Equal(4f, curve.Evaluate(1f), 5);
        Assert.Equal(3.25f, curve.Evaluate(1.5f), 5);
        Assert.Equal(1.75f, curve.Evaluate(2.5f), 5);
    }

    [Fact]
    public void Smooth_builder_passes_through_the_points_without_kinks()
    {
        var curve = AnimationCurve.Smooth(new Vector2(0f, 0f), new Vector2(1f, 2f), new Vector2(3f, 1f), new Vector2(4f, 3f));
        foreach (var key in curve.Keys)
            Assert.Equal(key.Value, curve.Evaluate(key.Time), 5);

        // Step for the one-sided slopes on either side of an inner key. They are compared to one
        // decimal, since differences this small carry curvature and float rounding errors.
        const float h = 1e-3f;
        foreach (var inner in new[] { 1f, 3f })
        {
            var left = (curve.Evaluate(inner) - curve.Evaluate(inner - h)) / h;
            var right = (curve.Evaluate(inner + h) - curve.Evaluate(inner)) / h;
            Assert.Equal(left, right, 1);
        }

        // These points lie on y = 2x + 1 with uneven spacing, and smoothing must keep the line
        // straight.
        var collinear = AnimationCurve.Smooth(new Vector2(0f, 1f), new Vector2(2f, 5f), new Vector2(3f, 7f));
        Assert.Equal(3f, collinear.Evaluate(1f), 5);
        Assert.Equal(6f, collinear.Evaluate(2.5f), 5);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, float.NaN)]
    public void Rejects_keys_that_are_not_numbers(float time, float value, float tangent)
    {
        // The tangent goes in as the incoming one here and as the outgoing one below, so both
        // sides are checked. Only NaN is tried for it, because infinite tangents are valid steps.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(time, value, tangent, 0f)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve().AddKey(new Keyframe(time, value, 0f, tangent)));
    }
}
