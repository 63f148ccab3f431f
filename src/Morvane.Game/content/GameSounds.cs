namespace Morvane;

/// <summary>
/// The game's sound: effects and a music loop synthesised at start, and the mixer that carries
/// them (music and effects groups with the exposed volumes "MusicVolum" and "SoundVolum", and the
/// snapshots the match blends to). Each method synthesises its clip anew; the scenes take theirs
/// from <see cref="GameSoundSet.Shared"/>, made once per process.
/// </summary>
public static class GameSounds
{
    public const string MUSIC_VOLUME = "MusicVolum";
    public const string SOUND_VOLUME = "SoundVolum";
    public const string SNAPSHOT_GAME = "Game";
    public const string SNAPSHOT_DIE = "Die";

    private const int RATE = 44100;

    /// <summary>The mixer: Master, Music and Sound groups; "Game" at full volume, "Die" with the music lowered.</summary>
    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer("Game");
        // MorvaneGame.BuildAudio finds these groups again by the names "Music" and "Sound", so
        // renaming one here breaks the routing there.
        var music = mixer.AddGroup("Music");
        var sound = mixer.AddGroup("Sound");
        mixer.ExposeVolume(music, MUSIC_VOLUME);
        mixer.ExposeVolume(sound, SOUND_VOLUME);
        mixer.AddSnapshot(SNAPSHOT_GAME);
        // Only the music group gets a level in this snapshot; the Sound group is left as it was
        // made.
        mixer.AddSnapshot(SNAPSHOT_DIE).SetVolume(music, -12f);
        return mixer;
    }

    public static AudioClip Click() =>
        new ToneSynth(0.06f, RATE)
            .Tone(Waveform.Square, 0f, 0.03f, 1500f, 950f, 0.3f, new Envelope(0.001f, 0.03f, 0f, 0.004f))
            .Tone(Waveform.Sine, 0f, 0.05f, 2300f, 1900f, 0.25f, Envelope.Pluck)
            .LowPass(9000f)
            .ToClip("click");

    /// <summary>
    /// The main tone climbs one octave, 520 to 1040 Hz, and the quieter one goes on from 1040 to
    /// 1560.
    /// </summary>
    public static AudioClip Eat() =>
        new ToneSynth(0.1f, RATE)
            .Tone(Waveform.Sine, 0f, 0.09f, 520f, 1040f, 0.6f, new Envelope(0.002f, 0.085f, 0f, 0.008f))
            .Tone(Waveform.Triangle, 0f, 0.06f, 1040f, 1560f, 0.2f, Envelope.Pluck)
            .ToClip("eat", peak: 0.7f);

    /// <summary>
    /// The second note enters at 0.07 s while the first still sounds until 0.1 s; the last ends at
    /// 0.29 s, inside the 0.3 s buffer.
    /// </summary>
    public static AudioClip EatSpecial() =>
        new ToneSynth(0.3f, RATE)
            .Note(Waveform.Triangle, 0f, 0.1f, ToneSynth.NoteHz(79), 0.45f, Envelope.Pluck)
            .Note(Waveform.Triangle, 0.07f, 0.2f, ToneSynth.NoteHz(86), 0.45f, Envelope.Pluck)
            .Note(Waveform.Sine, 0.07f, 0.22f, ToneSynth.NoteHz(98), 0.18f, Envelope.Pluck)
            .ToClip("eat_special", peak: 0.75f);

    /// <summary>
    /// A fixed seed gives the noise burst the same samples on each run.
    /// </summary>
    public static AudioClip Kill() =>
        new ToneSynth(0.5f, RATE, seed: 3)
            .Tone(Waveform.Saw, 0f, 0.25f, 320f, 80f, 0.5f, Envelope.Pluck)
            .Noise(0f, 0.2f, 0.45f, Envelope.Pluck, brightness: 0.7f, endBrightness: 0.05f)
            .Note(Waveform.Triangle, 0.08f, 0.35f, ToneSynth.NoteHz(81), 0.3f, Envelope.Pluck)
            .Note(Waveform.Triangle, 0.15f, 0.33f, ToneSynth.NoteHz(88), 0.28f, Envelope.Pluck)
            .LowPass(7000f)
            .ToClip("kill");

    public static AudioClip Die() =>
        new ToneSynth(0.95f, RATE, seed: 5)
            .Tone(Waveform.Triangle, 0f, 0.9f, 520f, 70f, 0.55f, new Envelope(0.005f, 0.2f, 0.6f, 0.3f), vibratoHz: 7f, vibratoDepth: 0.03f)
            .Noise(0f, 0.6f, 0.35f, new Envelope(0.001f, 0.5f, 0f, 0.1f), brightness: 0.3f, endBrightness: 0.02f)
            .LowPass(4000f)
            .ToClip("die");

    public static AudioClip Upgrade()
    {
        var synth = new ToneSynth(0.75f, RATE);
        var notes = new[] { 72, 76, 79, 84 };
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Note(Waveform.Triangle, i * 0.09f, 0.26f, ToneSynth.NoteHz(notes[i]), 0.4f, Envelope.Pluck);
            // Twelve semitones up doubles the frequency, adding a soft octave to each note.
            synth.Note(Waveform.Sine, i * 0.09f, 0.26f, ToneSynth.NoteHz(notes[i] + 12), 0.15f, Envelope.Pluck);
        }
        // The last note ends at 3 * 0.09 + 0.26 = 0.53 s and two echoes add 0.22 s, which fills
        // the 0.75 s buffer exactly.
        return synth.Echo(0.11f, 0.3f, repeats: 2).ToClip("upgrade");
    }

    /// <summary>A seamless one-second rush of air over a low hum, looped while the player sprints.</summary>
    public static AudioClip SprintLoop() =>
        new ToneSynth(1f, RATE, loopable: true, seed: 7)
            // Runs 0.1 s past the end: the wrapped fade-out overlaps the fade-in, hiding the seam.
            .Noise(0f, 1.1f, 0.5f, new Envelope(0.1f, 0f, 1f, 0.1f), brightness: 0.07f)
            .Note(Waveform.Sine, 0f, 1f, 110f, 0.25f, new Envelope(0f, 0f, 1f, 0f))
            .Note(Waveform.Triangle, 0f, 1f, 220f, 0.08f, new Envelope(0f, 0f, 1f, 0f))
            .ToClip("sprint_loop", peak: 0.6f);

    /// <summary>Eight seconds at 120 beats a minute over A minor, F, C and G, made to loop.</summary>
    public static AudioClip MusicLoop()
    {
        const float beat = 0.5f;
        var synth = new ToneSynth(16 * beat, RATE, loopable: true, seed: 11);
        int[] bass = { 45, 41, 48, 43 };
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 60, 64, 67 }, new[] { 55, 59, 62 } };
        // Eight indices into a bar's chord, one per half beat; each must stay within 0 to 2
        // because the chords have three notes.
        int[] arpeggio = { 0, 1, 2, 1, 0, 2, 1, 2 };
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 4 * beat;
            foreach (var note in chords[bar])
                synth.Note(Waveform.Triangle, start, 4 * beat, ToneSynth.NoteHz(note), 0.07f, new Envelope(0.3f, 0.5f, 0.7f, 0.4f));
            for (var b = 0; b < 4; b++)
            {
                synth.Note(Waveform.Triangle, start + b * beat, beat * 0.9f, ToneSynth.NoteHz(bass[bar]), 0.32f, new Envelope(0.004f, 0.35f, 0.3f, 0.05f));
                synth.Noise(start + b * beat + beat * 0.5f, 0.035f, 0.12f, Envelope.Pluck, brightness: 1f);
            }
            for (var e = 0; e < 8; e++)
            {
                var note = chords[bar][arpeggio[e]] + 12;
                // The last one starts at 6 + 7 * 0.25 = 7.75 s and ends at 7.975 s, before the
                // loop point.
                synth.Note(Waveform.Sine, start + e * beat * 0.5f, beat * 0.45f, ToneSynth.NoteHz(note), 0.12f, Envelope.Pluck);
            }
        }
        // The echo delay of 0.375 s is three quarters of a beat, so the first repeat falls between
        // two plucked notes and the second on one.
        return synth.LowPass(6500f).Echo(0.375f, 0.25f, repeats: 2).ToClip("music_loop", peak: 0.7f);
    }
}
