namespace Morvane.Engine;

/// <summary>
/// Builds short sounds and music loops from oscillators and noise, so the game ships no sound
/// files. Calls add into one mono buffer of fixed length; a loopable buffer wraps what runs past
/// its end back to the start, so the loop has no seam. Same calls and seed, same samples.
/// </summary>
public sealed class ToneSynth
{
    private readonly float[] samples;
    private readonly bool loopable;
    private readonly RandomStream noise;

    public ToneSynth(float seconds, int sampleRate = 44100, bool loopable = false, int seed = 1)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "must be a finite number of seconds greater than 0");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        this.loopable = loopable;
        samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        noise = new RandomStream(seed);
    }

    public int SampleRate { get; }

    public float Seconds => samples.Length / (float)SampleRate;

    /// <summary>The frequency of MIDI note <paramref name="note"/> (69 is A at 440 Hz).</summary>
    public static float NoteHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds whose pitch
    /// glides from <paramref name="fromHz"/> to <paramref name="toHz"/> (evenly in pitch), with an
    /// optional vibrato.
    /// </summary>
    public ToneSynth Tone(Waveform wave, float start, float duration, float fromHz, float toHz, float volume, Envelope envelope,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var first = (int)MathF.Round(start * SampleRate);
        var count = (int)MathF.Round(duration * SampleRate);
        var ratio = toHz / fromHz;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var hz = fromHz * MathF.Pow(ratio, count > 1 ? i / (float)(count - 1) : 0f);
            if (vibratoHz > 0f)
                hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            Add(first + i, Oscillator(wave, (float)phase) * volume * envelope.Level(t, duration));
        }
        return this;
    }

    /// <summary>A tone that holds one pitch.</summary>
    public ToneSynth Note(Waveform wave, float start, float duration, float hz, float volume, Envelope envelope) =>
        Tone(wave, start, duration, hz, hz, volume, envelope);

    /// <summary>
    /// Adds noise, low-passed by <paramref name="brightness"/> (1: raw hiss, near 0: a dull rumble)
    /// that may change over the sound to make a sweep.
    /// </summary>
    public ToneSynth Noise(float start, float duration, float volume, Envelope envelope, float brightness = 1f, float endBrightness = -1f)
    {
        var first = (int)MathF.Round(start * SampleRate);
        var count = (int)MathF.Round(duration * SampleRate);
        if (endBrightness < 0f)
            endBrightness = brightness;
        var filtered = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var k = Math.Clamp(brightness + (endBrightness - brightness) * (count > 1 ? i / (float)(count - 1) : 0f), 0.001f, 1f);
            filtered += (noise.Range(-1f, 1f) - filtered) * k;
            Add(first + i, filtered * volume * envelope.Level(t, duration));
        }
        return this;
    }

    /// <summary>A one-pole low-pass over the whole buffer (softens harsh waves).</summary>
    public ToneSynth LowPass(float cutoffHz)
    {
        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        var state = loopable ? samples[^1] : 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            state += (samples[i] - state) * k;
            samples[i] = state;
        }
        return this;
    }

    /// <summary>Feeds the buffer back on itself <paramref name="delay"/> seconds later, quieter each time.</summary>
    public ToneSynth Echo(float delay, float feedback, int repeats = 3)
    {
        var offset = (int)MathF.Round(delay * SampleRate);
        if (offset <= 0)
            return this;
        var dry = (float[])samples.Clone();
        var gain = 1f;
        for (var r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            for (var i = 0; i < dry.Length; i++)
                Add(i + offset * r, dry[i] * gain);
        }
        return this;
    }

    /// <summary>The buffer as a mono clip, scaled down to <paramref name="peak"/> if it is louder.</summary>
    public AudioClip ToClip(string name, float peak = 0.9f)
    {
        var loudest = 0f;
        foreach (var sample in samples)
            loudest = Math.Max(loudest, Math.Abs(sample));
        var copy = (float[])samples.Clone();
        if (loudest > peak && loudest > 0f)
        {
            var scale = peak / loudest;
            for (var i = 0; i < copy.Length; i++)
                copy[i] *= scale;
        }
        return new AudioClip(name, copy, 1, SampleRate);
    }

    private void Add(int index, float value)
    {
        if (index < 0)
            return;
        if (index >= samples.Length)
        {
            if (!loopable)
                return;
            index %= samples.Length;
        }
        samples[index] += value;
    }

    private static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 0.6f : -0.6f,
        _ => (2f * phase - 1f) * 0.7f,
    };
}
