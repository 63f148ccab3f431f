/*
 * Evaluate clamps progress and picks a curve formula by Ease value, keeping no state.
 */
namespace Morvane.Engine;

/// <summary>Maps linear progress 0..1 to eased progress (0 at 0, 1 at 1; the back curves overshoot on the way).</summary>
public static class Easing
{
    /// <summary>
    /// Scales how far the back curves leave 0..1: InBack at 0.5 gives about -0.088.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The InOut halves meet at 0.5: InOutQuad gives 2 * 0.25 = 0.5 from either side. An Ease
        // without its own arm runs linearly.
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.InBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
            Ease.OutBack => 1f + Cube(t - 1f) * (BackOvershoot + 1f) + (t - 1f) * (t - 1f) * BackOvershoot,
            _ => t,
        };
    }

    /// <summary>
    /// Keeps the sign of x, which OutBack needs because it passes t - 1, zero or below.
    /// </summary>
    private static float Cube(float x) => x * x * x;
}
