namespace Morvane.Engine;

/// <summary>
/// The loudness of a note over its life, in seconds: rise to full over <paramref name="attack"/>,
/// fall to <paramref name="sustain"/> (0..1) over <paramref name="decay"/>, hold, and fade to
/// silence over the last <paramref name="release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A struck sound: instant rise, then a fall to silence over the whole note.</summary>
    public static Envelope Pluck => new(0.002f, 10f, 0f, 0.01f);

    /// <summary>Soft rise and fall with a full hold between.</summary>
    public static Envelope Pad => new(0.05f, 0f, 1f, 0.08f);

    /// <summary>The level at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float Level(float t, float duration)
    {
        if (t < 0f || t > duration)
            return 0f;
        float level;
        if (attack > 0f && t < attack)
            level = t / attack;
        else if (decay > 0f && t < attack + decay)
            level = 1f + (sustain - 1f) * ((t - attack) / decay);
        else
            level = decay > 0f ? sustain : 1f;
        var left = duration - t;
        if (release > 0f && left < release)
            level *= left / release;
        return level;
    }
}
