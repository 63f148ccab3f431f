namespace Morvane.Engine;

/// <summary>Plays a clip; the host's audio backend mixes every playing source.</summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1f;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    /// <summary>Starts playing whenever the source is enabled (sprint loops, ambience).</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Linear volume in [0, 1].</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    public void Play()
    {
        if (clip == null)
            return;
        time = 0;
        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
        time = 0;
    }

    /// <summary>Called by the audio backend when a non-looping clip ran out.</summary>
    internal void Finished() => isPlaying = false;

    protected override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable() => isPlaying = false;
}
