namespace Morvane.Desktop;

/// <summary>
/// A small software painter for the generated art: anti-aliased fills of signed-distance shapes
/// and soft glows, composited premultiplied by alpha in floats, then written into an atlas region.
/// Shapes are given in a frame of its own: (0, 0) at the centre, <see cref="UnitPixels"/> pixels
/// per unit and v growing upward, so a picture's top is the direction its sprite faces.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly float[] rgba;

    public PixelCanvas(int width, int height, float unitPixels)
    {
        Width = width;
        Height = height;
        UnitPixels = unitPixels;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public float UnitPixels { get; }

    /// <summary>Half the width in units (the frame's right edge).</summary>
    public float HalfWidth => Width * 0.5f / UnitPixels;

    public float HalfHeight => Height * 0.5f / UnitPixels;

    public void Fill(Sdf shape, Vector4 color, Sdf? clip = null, float softness = 0f) =>
        Fill(shape, (_, _) => color, clip, softness);

    /// <summary>
    /// Paints over what is there, inside <paramref name="shape"/> (and <paramref name="clip"/>),
    /// with an edge blurred over <paramref name="softness"/> units on top of the one-pixel anti-aliasing.
    /// </summary>
    public void Fill(Sdf shape, Paint paint, Sdf? clip = null, float softness = 0f)
    {
        var edge = 1f / UnitPixels + softness;
        for (var y = 0; y < Height; y++)
        {
            var v = (Height * 0.5f - (y + 0.5f)) / UnitPixels;
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f - Width * 0.5f) / UnitPixels;
                var coverage = Coverage(shape(u, v), edge);
                if (coverage <= 0f)
                    continue;
                if (clip != null)
                {
                    coverage *= Coverage(clip(u, v), 1f / UnitPixels);
                    if (coverage <= 0f)
                        continue;
                }
                Over(x, y, paint(u, v), coverage, additive: 0f);
            }
        }
    }

    /// <summary>
    /// Light around <paramref name="shape"/>: full <paramref name="strength"/> inside, fading to
    /// nothing <paramref name="radius"/> units outside. <paramref name="additive"/> (0..1) says how
    /// much it brightens what lies beneath instead of covering it.
    /// </summary>
    public void Glow(Sdf shape, Vector4 color, float radius, float strength, float additive = 0.5f, Sdf? clip = null)
    {
        for (var y = 0; y < Height; y++)
        {
            var v = (Height * 0.5f - (y + 0.5f)) / UnitPixels;
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f - Width * 0.5f) / UnitPixels;
                var distance = shape(u, v);
                var falloff = distance <= 0f ? 1f : MathF.Max(0f, 1f - distance / radius);
                var amount = strength * falloff * falloff;
                if (clip != null)
                    amount *= Coverage(clip(u, v), 1f / UnitPixels);
                if (amount > 0f)
                    Over(x, y, color, amount, additive);
            }
        }
    }

    /// <summary>Scales what is painted inside <paramref name="shape"/> by <paramref name="factor"/> (shading).</summary>
    public void Multiply(Sdf shape, Func<float, float, float> factor)
    {
        var edge = 1f / UnitPixels;
        for (var y = 0; y < Height; y++)
        {
            var v = (Height * 0.5f - (y + 0.5f)) / UnitPixels;
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f - Width * 0.5f) / UnitPixels;
                var coverage = Coverage(shape(u, v), edge);
                if (coverage <= 0f)
                    continue;
                var f = 1f + (factor(u, v) - 1f) * coverage;
                var i = (y * Width + x) * 4;
                rgba[i] = MathF.Min(rgba[i] * f, rgba[i + 3]);
                rgba[i + 1] = MathF.Min(rgba[i + 1] * f, rgba[i + 3]);
                rgba[i + 2] = MathF.Min(rgba[i + 2] * f, rgba[i + 3]);
            }
        }
    }

    /// <summary>The premultiplied colour at pixel (x, y).</summary>
    public Vector4 At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Vector4(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Writes the canvas into <paramref name="atlas"/> with its top-left at (x, y).</summary>
    public void WriteTo(AtlasPixels atlas, int left, int top)
    {
        for (var y = 0; y < Height; y++)
        {
            var row = top + y;
            if (row < 0 || row >= atlas.Height)
                continue;
            for (var x = 0; x < Width; x++)
            {
                var column = left + x;
                if (column < 0 || column >= atlas.Width)
                    continue;
                var from = (y * Width + x) * 4;
                var to = (row * atlas.Width + column) * 4;
                var alpha = Math.Clamp(rgba[from + 3], 0f, 1f);
                atlas.Pixels[to + 3] = ToByte(alpha);
                // Premultiplied colour never exceeds its alpha, except where light was added.
                atlas.Pixels[to] = ToByte(rgba[from]);
                atlas.Pixels[to + 1] = ToByte(rgba[from + 1]);
                atlas.Pixels[to + 2] = ToByte(rgba[from + 2]);
            }
        }
    }

    private void Over(int x, int y, Vector4 color, float coverage, float additive)
    {
        var alpha = Math.Clamp(color.W * coverage, 0f, 1f);
        var covered = alpha * (1f - additive);
        var i = (y * Width + x) * 4;
        var keep = 1f - covered;
        rgba[i] = color.X * alpha + rgba[i] * keep;
        rgba[i + 1] = color.Y * alpha + rgba[i + 1] * keep;
        rgba[i + 2] = color.Z * alpha + rgba[i + 2] * keep;
        rgba[i + 3] = covered + rgba[i + 3] * keep;
    }

    private static float Coverage(float distance, float edge) => Math.Clamp(0.5f - distance / edge, 0f, 1f);

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
