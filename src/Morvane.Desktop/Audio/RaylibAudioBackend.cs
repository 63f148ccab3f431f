using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// Plays the engine's mix through raylib: one stereo float stream whose two buffers the engine
/// refills from the main thread as raylib finishes them. <see cref="TryOpen"/> gives null when
/// the machine has no sound device.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int Rate = 48000;

    // Frames per buffer: about 43 ms. Shorter buffers ran dry on a loaded machine whose frames
    // came late; the engine refills them once a frame.
    public const int BufferFrames = 2048;

    private AudioStream stream;
    private bool disposed;

    private RaylibAudioBackend(AudioStream stream)
    {
        this.stream = stream;
    }

    public int SampleRate => Rate;

    public bool IsAudible => true;

    /// <summary>Opens the default device, or returns null (logging nothing) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // Raylib would report the missing device itself; the host says it once, in the game's log.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Silence();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
                return null;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(Rate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return null;
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioBackend(stream);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public int FramesWanted(float elapsedSeconds) => Raylib.IsAudioStreamProcessed(stream) ? BufferFrames : 0;

    public void Write(ReadOnlySpan<float> frames)
    {
        fixed (float* data = frames)
            Raylib.UpdateAudioStream(stream, data, frames.Length / 2);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
