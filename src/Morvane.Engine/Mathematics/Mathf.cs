namespace Morvane.Engine;

/// <summary>
/// Float helpers of a 2D component game. Angles are in degrees, positive counter-clockwise.
/// Lerp clamps its weight; LerpUnclamped does not (note: System.Numerics' Vector2.Lerp does not
/// clamp either, so vector code that wants the clamp calls the overloads here).
/// </summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    // Shortest smoothing time SmoothDamp accepts; a zero time would divide by zero.
    private const float MinSmoothTime = 0.0001f;

    // How many units in the last place a spring step may be worth while SmoothDamp counts as stalled.
    private const float StallSteps = 8f;

    // Below this length a vector counts as zero for SmoothDamp's speed limit.
    private const float ZeroLengthSquared = 1e-10f;

    public static float Clamp(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) =>
        value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>a + (b − a) × t with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Moves current toward target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var delta = target - current;
        if (MathF.Abs(delta) <= maxDelta)
            return target;
        return current + MathF.CopySign(maxDelta, delta);
    }

    /// <summary>+1 for zero and positive values, −1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>
    /// Nearest integer value, an exact half going to the even neighbour (2.5 → 2, 3.5 → 4,
    /// −0.5 → 0), the rule the game's grid and countdown texts use.
    /// </summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Round (halves to even) as an int.</summary>
    public static int RoundToInt(float value) => (int)Round(value);

    /// <summary>
    /// True when a and b differ by at most a millionth of the larger magnitude, or of 1 for
    /// values below 1, so values near zero compare with an absolute tolerance of 1e-6.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>t wrapped into [0, length): 370 in 360 gives 10, −10 gives 350.</summary>
    public static float Repeat(float t, float length) =>
        Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>t bounced back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length) =>
        length - MathF.Abs(Repeat(t, length * 2f) - length);

    /// <summary>The shortest turn from current to target in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// Angle in degrees that turns <paramref name="from"/> onto the direction of
    /// <paramref name="to"/>, positive counter-clockwise, in (−180, 180]: exactly opposite
    /// vectors give +180. A zero vector gives 0.
    /// </summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        var dot = Vector2.Dot(from, to);
        var angle = MathF.Atan2(cross, dot) * Rad2Deg;
        // atan2 gives −180 for a negative-zero cross product, and rounding can push the float
        // result a hair past 180: both are the half turn, which counts as counter-clockwise.
        return angle <= -180f || angle > 180f ? 180f : angle;
    }

    /// <summary>Unsigned angle between two vectors in degrees, in [0, 180].</summary>
    public static float Angle(Vector2 from, Vector2 to) => MathF.Abs(SignedAngle(from, to));

    /// <summary>
    /// One step of a critically damped spring toward target (the ease-in/ease-out smoothing of
    /// Game Programming Gems 4): roughly smoothTime seconds to get there, speed limited to
    /// maxSpeed (pass float.PositiveInfinity for no limit), never past the target. The velocity
    /// is the caller's running state. A step with deltaTime ≤ 0 (a paused clock) changes nothing.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity,
        float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
            return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var omegaDt = omega * deltaTime;
        var decay = SpringDecay(omegaDt);

        var maxChange = maxSpeed * smoothTime;
        var change = Clamp(current - target, -maxChange, maxChange);
        var limitedTarget = current - change;

        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        var output = limitedTarget + (change + temp) * decay;

        if (ReachedOrPassed(current, target, output) || Stalled(current, target, output, omegaDt))
        {
            currentVelocity = 0f;
            return target;
        }
        return output;
    }

    /// <summary>SmoothDamp for 2D points: the speed limit applies to the length of the step.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity,
        float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
            return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var omegaDt = omega * deltaTime;
        var decay = SpringDecay(omegaDt);

        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        var lengthSquared = change.LengthSquared();
        if (lengthSquared > maxChange * maxChange && lengthSquared > ZeroLengthSquared)
            change *= maxChange / MathF.Sqrt(lengthSquared);
        var limitedTarget = current - change;

        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        var output = limitedTarget + (change + temp) * decay;

        // Past the target when the step crossed the plane through it facing the approach.
        var passed = Vector2.Dot(target - current, output - target) >= 0f;
        if (passed || (Stalled(current.X, target.X, output.X, omegaDt) && Stalled(current.Y, target.Y, output.Y, omegaDt)))
        {
            currentVelocity = Vector2.Zero;
            return target;
        }
        return output;
    }

    // e^(−x) by the Taylor-like fit of the original formulation, cheap and accurate for x < 1.
    private static float SpringDecay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

    // Close to the target the spring's step drops below float resolution and rounds back to
    // where it was: the value would hover a few units in the last place short for ever, while
    // callers wait for the exact target. Stalled means no progress while the spring's own step
    // (gap × ω × dt) is within a few units in the last place, so a real pause far away never snaps.
    private static bool Stalled(float current, float target, float output, float omegaDt)
    {
        if (output != current)
            return false;
        var unitInLastPlace = MathF.BitIncrement(MathF.Abs(current)) - MathF.Abs(current);
        return MathF.Abs(target - current) * omegaDt <= StallSteps * unitInLastPlace;
    }

    // Already at the target counts as reached: a leftover velocity must not carry it away.
    private static bool ReachedOrPassed(float current, float target, float output) =>
        current < target ? output >= target : current > target ? output <= target : true;
}
