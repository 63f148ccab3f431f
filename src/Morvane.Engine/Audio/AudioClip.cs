/*
 * Pairs a sample array with its layout; the constructor rejects channel counts and rates below 1
 * because length divides by their product.
 */
namespace Morvane.Engine;

/// <summary>A sound held in memory as interleaved float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        this.name = name;
        // Kept by reference, so later writes to the caller's array change the clip.
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    public float[] samples { get; }

    public int channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }

    /// <summary>
    /// Samples of all channels are counted together: 96000 stereo samples at 48000 last 96000 / (2
    /// * 48000) = 1 second.
    /// </summary>
    public float length => samples.Length / (float)(channels * frequency);
}
