namespace Morvane.Desktop.Tests.Audio;

/// <summary>A device stand-in that asks for fixed-size buffers a given number of times a frame and keeps what it got.</summary>
internal sealed class RequestingBackend(int bufferFrames, int buffersPerFrame) : IAudioBackend
{
    private int asked;

    public List<int> Writes { get; } = new();

    public int SampleRate => 48000;

    public bool IsAudible => true;

    public int FramesWanted(float elapsedSeconds)
    {
        if (elapsedSeconds > 0f)
            asked = 0;
        return asked++ < buffersPerFrame ? bufferFrames : 0;
    }

    public void Write(ReadOnlySpan<float> frames) => Writes.Add(frames.Length / 2);

    public void Dispose()
    {
    }
}
