/*
 * Pins the scalar and angle helpers of Mathf to worked values, most of them as tables of inputs
 * and expected results. The cases gather at the edges: weights outside 0 to 1, reversed or empty
 * ranges, exact halves and half turns. Comparisons with a last number allow for rounding to that
 * many decimals, while those without one demand the exact float.
 */
namespace Morvane.Engine.Tests.Mathematics;

public class MathfTests
{
    /// <summary>
    /// Weights below 0 or above 1 land on the nearer end. A falling range works too: 20 + (4 - 20)
    /// * 0.5 = 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(20f, 4f, 0.5f, 12f)]
    [InlineData(0.3f, 0.8f, 1f, 0.8f)]
    public void Lerp_clamps_its_weight(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathf.Lerp(a, b, t), 5);

    [Fact]
    public void LerpUnclamped_extrapolates_and_vector_lerps_clamp()
    {
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(-10f, Mathf.LerpUnclamped(0f, 10f, -1f));
        Assert.Equal(new Vector2(2, 4), Mathf.Lerp(Vector2.Zero, new Vector2(2, 4), 3f));
        // A negative weight clamps to 0, so the first vector must come back unchanged.
        Assert.Equal(new Vector3(1, 2, 3), Mathf.Lerp(new Vector3(1, 2, 3), Vector3.Zero, -0.5f));
        Assert.Equal(new Vector2(1, 2), Mathf.Lerp(Vector2.Zero, new Vector2(2, 4), 0.5f));
    }

    /// <summary>
    /// A reversed range still measures from a: (2.5 - 10) / (0 - 10) = 0.75. With a equal to b the
    /// division would be 0 / 0, so that case is fixed at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(4f, 4f, 4f, 0f)]
    public void InverseLerp_gives_the_clamped_fraction(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 5);

    /// <summary>
    /// The step size is given as a positive number and the target decides its direction. From 9
    /// with a step of 3 the result is 10, not 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, -10f, 3f, -3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 10f, 3f, 10f)]
    public void MoveTowards_never_passes_the_target(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));

    /// <summary>
    /// 2.5 goes down to 2 while 3.5 goes up to 4. The cases at 2.4999 and 2.5001 show that the even
    /// rule applies to exact halves and not to values close to them.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(-2.6f, -3)]
    public void Round_sends_exact_halves_to_the_even_neighbour(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    /// <summary>
    /// A turn from up to left is +90 and from up to right is -90. Lengths do not matter, and a zero
    /// vector has no direction, so its angle is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -1f, 0f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(0f, 1f, 1f, 1f, -45f)]
    [InlineData(1f, 0f, -1f, -1f, -135f)]
    [InlineData(0f, 2f, -5f, 0f, 90f)]
    // Exactly opposite is the half turn counter-clockwise, whichever axis it lies on.
    [InlineData(0f, 1f, 0f, -1f, 180f)]
    [InlineData(0f, -1f, 0f, 1f, 180f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(-1f, 0f, 1f, 0f, 180f)]
    [InlineData(0.6f, 0.8f, -0.6f, -0.8f, 180f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void SignedAngle_is_counter_clockwise_in_degrees_within_minus_180_to_180(
        float fromX, float fromY, float toX, float toY, float expected)
    {
        var angle = Mathf.SignedAngle(new Vector2(fromX, fromY), new Vector2(toX, toY));
        Assert.Equal(expected, angle, 3);
        // The lower bound sits just above -180, so a half turn reported as -180 fails here.
        Assert.InRange(angle, -179.9999f, 180f);
        Assert.Equal(MathF.Abs(expected), Mathf.Angle(new Vector2(fromX, fromY), new Vector2(toX, toY)), 3);
    }

    /// <summary>
    /// The raw difference is brought into the range above -180 up to and including 180: 350 - 10 =
    /// 340 becomes -20, and 540 becomes 180. A tie between the two ways goes to the positive one,
    /// so 0 to -180 gives 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    /// <summary>
    /// Negative input wraps upwards, -10 + 360 = 350, where the % operator would leave -10. A whole
    /// multiple gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    /// <summary>
    /// One round trip is twice the length. With length 2, an input of 3 is one past the turn and
    /// gives 1, and -1 mirrors to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, length), 4);

    /// <summary>
    /// A gap of about 0.004 passes at 10000 while 0.001 fails at 0, so the tolerance grows with the
    /// values. It must not shrink to nothing at zero, where 1e-7 still passes.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(0f, 1e-7f, true)]
    [InlineData(0f, 1e-3f, false)]
    [InlineData(10000f, 10000.004f, true)]
    [InlineData(10000f, 10000.1f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));

    [Fact]
    public void Sign_of_zero_is_plus_one_and_clamps_hold()
    {
        // Zero counts as positive here, unlike MathF.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.01f));
        Assert.Equal(3, Mathf.Clamp(7, 0, 3));
        Assert.Equal(0, Mathf.Clamp(-2, 0, 3));
        Assert.Equal(0.25f, Mathf.Clamp01(0.25f));
        Assert.Equal(1f, Mathf.Clamp01(4f));
        Assert.Equal(180f, 1f * MathF.PI * Mathf.Rad2Deg, 4);
        Assert.Equal(MathF.PI / 2f, 90f * Mathf.Deg2Rad, 6);
    }
}
