namespace Morvane;

/// <summary>
/// Owns the game's mixer: music and sound on or off through its two exposed volumes, the button
/// click, and the one-shot effects the match asks for (a new effect cuts off the last).
/// </summary>
public sealed class AudioManager : SingletonDontDestroy<AudioManager>
{
    public const string MUSIC_VOLUME = GameSounds.MUSIC_VOLUME;
    public const string SOUND_VOLUME = GameSounds.SOUND_VOLUME;

    public AudioMixer audioMixed = null!;
    public AudioSource audioSourceClick = null!;
    public AudioSource audioSourceE = null!;

    private Action? onClick;
    private Action<AudioClip>? onEffect;

    public bool isOnMusic
    {
        get => PlayerData.Music;
        set => PlayerData.Music = value;
    }

    public bool isOnSound
    {
        get => PlayerData.Sound;
        set => PlayerData.Sound = value;
    }

    protected override void Start()
    {
        // For the life of the process, like the subjects themselves.
        EventManager.audioClick.AddListener(onClick ??= PlayClickAudio, null);
        EventManager.playAudioE.AddListener(onEffect ??= PlayAudioE, null);
        SetMusicOnorOff();
        SetSoundOnorOff();
    }

    public void SetMusicOnorOff() => SetMusic(isOnMusic ? 1 : 0);

    public void SetSoundOnorOff() => SetSoundEffect(isOnSound ? 1 : 0);

    public void SetMusic(float volum) => SetAudio(MUSIC_VOLUME, volum);

    public void SetSoundEffect(float volum) => SetAudio(SOUND_VOLUME, volum);

    /// <summary>A linear 0..1 volume as decibels: on is 0 dB, off −60 dB.</summary>
    public void SetAudio(string nameVolum, float volum) =>
        audioMixed.SetFloat(nameVolum, 20f * MathF.Log10(Math.Clamp(volum, 0.001f, 1f)));

    public void PlayClickAudio() => audioSourceClick.Play();

    public void PlayAudioE(AudioClip audioClip)
    {
        audioSourceE.clip = audioClip;
        audioSourceE.Play();
    }
}
