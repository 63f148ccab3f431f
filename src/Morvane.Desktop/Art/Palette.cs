namespace Morvane.Desktop;

/// <summary>Colour helpers for the painters, in straight RGBA 0..1.</summary>
internal static class Palette
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);

    public static Vector4 Of(Color32 color) => color.ToVector4();

    public static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Towards black by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static Vector4 Darker(Vector4 color, float amount) =>
        new(color.X * (1f - amount), color.Y * (1f - amount), color.Z * (1f - amount), color.W);

    /// <summary>Towards white by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static Vector4 Lighter(Vector4 color, float amount) =>
        new(color.X + (1f - color.X) * amount, color.Y + (1f - color.Y) * amount, color.Z + (1f - color.Z) * amount, color.W);

    public static Vector4 WithAlpha(Vector4 color, float alpha) => color with { W = alpha };

    /// <summary>Relative brightness (0..1), to pick contrasting marks.</summary>
    public static float Luma(Vector4 color) => 0.2126f * color.X + 0.7152f * color.Y + 0.0722f * color.Z;

    public static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
