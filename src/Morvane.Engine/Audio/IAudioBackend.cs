namespace Morvane.Engine;

/// <summary>
/// Where mixed sound goes: a sound device, or nowhere. The engine mixes every playing source
/// into interleaved stereo float frames at <see cref="SampleRate"/> and hands them over as the
/// backend asks for them.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>False when there is no device and the sound is thrown away.</summary>
    bool IsAudible { get; }

    /// <summary>
    /// How many frames the backend takes now; 0 when its buffers are full.
    /// <paramref name="elapsedSeconds"/> is the real time since the previous frame, for a
    /// backend without a device clock.
    /// </summary>
    int FramesWanted(float elapsedSeconds);

    /// <summary>Takes interleaved stereo frames (left, right, left, ...).</summary>
    void Write(ReadOnlySpan<float> frames);
}
