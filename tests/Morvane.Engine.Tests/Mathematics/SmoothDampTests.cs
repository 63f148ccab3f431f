/*
 * Runs Mathf.SmoothDamp frame by frame, feeding each result back in as the next current value. The
 * velocity passed by ref carries the motion from one call to the next, so each test keeps one
 * velocity for one moving value. Together the tests cover exact arrival, the shape of the motion,
 * the speed limit and a frame time of zero, for floats and partly for vectors.
 */
namespace Morvane.Engine.Tests.Mathematics;

public class SmoothDampTests
{
    /// <summary>
    /// The table includes falling moves, a frame time longer than the smooth time (0.1 against
    /// 0.05) and a gap of only a few float steps at 3.
    /// </summary>
    public static TheoryData<float, float, float, float> Cases => new()
    {
        // current, target, smooth time, frame time
        { 10f, 13.7f, 0.2f, 1f / 60f },
        { 13.7f, 10f, 0.2f, 1f / 60f },
        { 0f, 38f, 0.5f, 1f / 144f },
        { 38f, 0.01f, 1f, 0.02f },
        { -5f, 5f, 0.05f, 0.1f },
        { 3f, 3.000001f, 0.3f, 1f / 60f },
        { 1000f, 999f, 5f, 1f / 300f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reaches_the_target_exactly_without_overshoot(float current, float target, float smoothTime, float dt)
    {
        var velocity = 0f;
        var fromBelow = current < target;
        var steps = 0;
        // The exact comparison is intended: the motion must land on the target, not merely come
        // close to it.
        while (current != target)
        {
            current = Mathf.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True(fromBelow ? current <= target : current >= target, $"overshot to {current} at step {steps}");
            // The step limit turns a value that stalls short of the target into a failure instead
            // of an endless loop.
            Assert.True(++steps < 100_000, $"stuck at {current:R}, target {target:R}");
        }
        // Velocity left over on arrival would carry the value off the target on the next call.
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void Moves_like_a_critically_damped_spring()
    {
        // From rest, a critically damped spring with ω = 2 / smoothTime covers 1 − 3e⁻² ≈ 59.4 %
        // of the way after smoothTime seconds.
        float current = 0f, velocity = 0f;
        const float dt = 1f / 600f;
        // 600 steps of 1/600 s add up to 1 s, which equals the smooth time, so about 59.4 of the
        // 100 units should be covered.
        for (var i = 0; i < 600; i++)
            current = Mathf.SmoothDamp(current, 100f, ref velocity, 1f, float.PositiveInfinity, dt);
        Assert.Equal(100f * (1f - 3f * MathF.Exp(-2f)), current, 0.5f);
        Assert.True(velocity > 0f);
    }

    [Fact]
    public void Respects_the_speed_limit()
    {
        float current = 0f, velocity = 0f;
        const float dt = 1f / 60f;
        for (var i = 0; i < 120; i++)
        {
            var next = Mathf.SmoothDamp(current, 1000f, ref velocity, 0.3f, 5f, dt);
            // Distance over frame time is the speed actually moved; the extra 0.0001 allows for
            // float rounding.
            Assert.InRange((next - current) / dt, 0f, 5.0001f);
            current = next;
        }
        // Two seconds at the limit of 5 would cover 10 units, so passing 9 leaves room for
        // speeding up but not for a limit that holds the value back too much.
        Assert.True(current > 9f, $"crawled to {current}");
    }

    [Fact]
    public void A_paused_clock_changes_nothing()
    {
        var velocity = 2.5f;
        // With no time passed, both position and velocity must survive, so movement resumes at the
        // same speed. A division by the zero frame time would show up here as NaN or infinity.
        Assert.Equal(4f, Mathf.SmoothDamp(4f, 10f, ref velocity, 0.2f, float.PositiveInfinity, 0f));
        Assert.Equal(2.5f, velocity);

        velocity = 0f;
        Assert.Equal(10f, Mathf.SmoothDamp(10f, 10f, ref velocity, 0.2f, float.PositiveInfinity, 0f));
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void Vector_form_reaches_the_target_exactly_along_the_straight_line()
    {
        var start = new Vector2(-3f, 7f);
        var target = new Vector2(12.5f, -1.25f);
        var current = start;
        var velocity = Vector2.Zero;
        var steps = 0;
        while (current != target)
        {
            current = Mathf.SmoothDamp(current, target, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60f);
            // Projects the position onto the line from start to target: 0 is the start, 1 the
            // target, and anything above 1 is an overshoot.
            var along = Vector2.Dot(current - start, target - start) / (target - start).LengthSquared();
            Assert.InRange(along, 0f, 1f);
            Assert.True(++steps < 100_000, $"stuck at {current}");
        }
        Assert.Equal(Vector2.Zero, velocity);
    }

    [Fact]
    public void Vector_form_limits_the_length_of_its_speed()
    {
        var current = Vector2.Zero;
        var velocity = Vector2.Zero;
        const float dt = 0.02f;
        for (var i = 0; i < 100; i++)
        {
            // The offset is 500 long and slanted, so the limit has to apply to the length. Capping
            // each axis at 10 could give a speed of about 14.1.
            var next = Mathf.SmoothDamp(current, new Vector2(300f, 400f), ref velocity, 0.5f, 10f, dt);
            Assert.InRange((next - current).Length() / dt, 0f, 10.001f);
            current = next;
        }
    }
}
