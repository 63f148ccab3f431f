namespace Morvane.Desktop;

/// <summary>Smooth value noise over the unit square that repeats at its edges (for seamless tiles).</summary>
internal sealed class TileNoise
{
    private readonly float[] lattice;
    private readonly int cells;

    public TileNoise(int seed, int cells)
    {
        this.cells = cells;
        lattice = new float[cells * cells];
        var random = new RandomStream(seed);
        for (var i = 0; i < lattice.Length; i++)
            lattice[i] = random.value;
    }

    /// <summary>Noise in 0..1 at (x, y) in units of the tile (wraps outside 0..1).</summary>
    public float At(float x, float y)
    {
        var fx = x * cells;
        var fy = y * cells;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = Smooth(fx - ix);
        var ty = Smooth(fy - iy);
        var a = Value(ix, iy) + (Value(ix + 1, iy) - Value(ix, iy)) * tx;
        var b = Value(ix, iy + 1) + (Value(ix + 1, iy + 1) - Value(ix, iy + 1)) * tx;
        return a + (b - a) * ty;
    }

    private float Value(int x, int y) => lattice[Mod(y) * cells + Mod(x)];

    private int Mod(int i) => ((i % cells) + cells) % cells;

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
