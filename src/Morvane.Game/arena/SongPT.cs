namespace Morvane;

/// <summary>A travelling wave: a pulse that runs along a snake's body for its colour effects.</summary>
public sealed class SongPT
{
    /// <summary>Period, seconds.</summary>
    public float T = 1f;

    /// <summary>Propagation speed, units per second.</summary>
    public float velocity = 10f;

    /// <summary>Phase offset, in periods.</summary>
    public float phi = 0.25f;

    /// <summary>Wavelength, computed by <see cref="Init"/>.</summary>
    public float lamda;

    public void Init() => lamda = velocity * T;

    public float GetDeltaByTimeFull(float t, float x) => MathF.Cos(2 * MathF.PI * (phi + t / T - x / lamda));

    /// <summary>The wave once it has reached <paramref name="x"/>; <paramref name="start"/> before that.</summary>
    public float GetDeltaByTime(float t, float x, float start) => t >= x / velocity ? GetDeltaByTimeFull(t, x) : start;
}
