namespace Morvane.Engine;

/// <summary>
/// No sound device: asks for as many frames as real time allows and throws them away, so
/// sources still advance, finish and loop as they would when heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private double owedFrames;

    public SilentAudioBackend(int sampleRate = 48000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public bool IsAudible => false;

    /// <summary>Frames taken so far (for tests).</summary>
    public long FramesWritten { get; private set; }

    public int FramesWanted(float elapsedSeconds)
    {
        if (float.IsFinite(elapsedSeconds) && elapsedSeconds > 0f)
            owedFrames += elapsedSeconds * (double)SampleRate;
        var whole = (int)Math.Min(owedFrames, int.MaxValue);
        owedFrames -= whole;
        return whole;
    }

    public void Write(ReadOnlySpan<float> frames) => FramesWritten += frames.Length / 2;

    public void Dispose()
    {
    }
}
