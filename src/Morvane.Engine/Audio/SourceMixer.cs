namespace Morvane.Engine;

/// <summary>
/// Mixes playing sources into interleaved stereo: each source's clip resampled to the output rate,
/// at the source's volume times its mixer group's gain times the listener's volume. Advances each
/// source's <see cref="AudioSource.time"/>, wraps looping clips and stops the others at their end.
/// </summary>
public static class SourceMixer
{
    /// <summary>Overwrites <paramref name="stereo"/> with the mix of <paramref name="sources"/> for its length.</summary>
    public static void Mix(List<AudioSource> sources, Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        if (AudioListener.pause)
            return;
        var listenerGain = AudioListener.volume;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!source.isPlaying || source.clip == null || !source.isActiveAndEnabled)
                continue;
            var gain = source.volume * listenerGain * (source.outputAudioMixerGroup?.gain ?? 1f);
            MixOne(source, source.clip, stereo, gain, sampleRate);
        }
        for (var i = 0; i < stereo.Length; i++)
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private static void MixOne(AudioSource source, AudioClip clip, Span<float> stereo, float gain, int sampleRate)
    {
        var channels = clip.channels;
        var samples = clip.samples;
        var frames = samples.Length / channels;
        var position = (double)source.time * clip.frequency;
        if (frames == 0 || position < 0)
        {
            Finish(source);
            return;
        }
        if (position >= frames)
        {
            if (!source.loop)
            {
                Finish(source);
                return;
            }
            position %= frames;
        }
        var step = clip.frequency / (double)sampleRate;
        var outputFrames = stereo.Length / 2;
        var silent = gain <= 0f;
        for (var i = 0; i < outputFrames; i++)
        {
            if (!silent)
            {
                var index = (int)position;
                var next = index + 1 < frames ? index + 1 : source.loop ? 0 : index;
                var weight = (float)(position - index);
                var left = Lerp(samples[index * channels], samples[next * channels], weight);
                var right = channels > 1 ? Lerp(samples[index * channels + 1], samples[next * channels + 1], weight) : left;
                stereo[2 * i] += left * gain;
                stereo[2 * i + 1] += right * gain;
            }
            position += step;
            if (position < frames)
                continue;
            if (!source.loop)
            {
                Finish(source);
                return;
            }
            position -= frames;
        }
        source.time = (float)(position / clip.frequency);
    }

    private static void Finish(AudioSource source)
    {
        source.time = 0f;
        source.Finished();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
