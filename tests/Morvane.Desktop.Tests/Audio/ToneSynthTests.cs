/*
 * Checks the synthesised audio from single notes up to the finished game clips. The early tests
 * compute tuning and envelope levels directly, or render one square note through ToneSynth and
 * ToClip at settings where the expected samples can be worked out by hand. The later ones build
 * real clips by name through Make and check length, loudness, repeatability and the seam of the
 * loops.
 */
namespace Morvane.Desktop.Tests.Audio;

public class ToneSynthTests
{
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(57, 220f)]
    [InlineData(60, 261.6256f)]
    public void Notes_are_tuned_to_a_at_440(int note, float hz) => Assert.Equal(hz, ToneSynth.NoteHz(note), 3);

    /// <summary>
    /// The release lies inside the note: with a 0.2 s release it starts at 0.8 s, so 0.9 s is
    /// halfway down from 0.5 to 0.25. With no decay the note stays at full level, and a sustain of
    /// 0 does not silence it.
    /// </summary>
    [Theory]
    // attack, decay, sustain, release; time into a 1 s note; level
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.05f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.2f, 0.75f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.5f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 0.9f, 0.25f)]
    [InlineData(0.1f, 0f, 0f, 0f, 0.5f, 1f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.2f, 1.5f, 0f)]
    public void An_envelope_rises_falls_holds_and_fades(float attack, float decay, float sustain, float release, float t, float level) =>
        Assert.Equal(level, new Envelope(attack, decay, sustain, release).Level(t, 1f), 4);

    [Fact]
    public void A_loopable_buffer_wraps_what_runs_past_its_end_to_its_start()
    {
        var hold = new Envelope(0f, 0f, 1f, 0f);
        // The note starts at 0.9 s and lasts 0.2 s in a 1 s buffer of 1000 samples, so its last
        // 100 samples run past the end. Sample 50 is inside the wrapped part, while sample 950
        // comes before the end and must match in both clips.
        var looped = new ToneSynth(1f, 1000, loopable: true).Note(Waveform.Square, 0.9f, 0.2f, 50f, 1f, hold).ToClip("looped", peak: 1f);
        var cut = new ToneSynth(1f, 1000).Note(Waveform.Square, 0.9f, 0.2f, 50f, 1f, hold).ToClip("cut", peak: 1f);

        Assert.Equal(1000, looped.samples.Length);
        Assert.NotEqual(0f, looped.samples[50]);
        Assert.Equal(0f, cut.samples[50]);
        Assert.Equal(cut.samples[950], looped.samples[950]);
    }

    [Fact]
    public void A_clip_louder_than_its_peak_is_scaled_down_and_a_quieter_one_is_kept()
    {
        var hold = new Envelope(0f, 0f, 1f, 0f);
        var loud = new ToneSynth(0.1f).Note(Waveform.Square, 0f, 0.1f, 200f, 3f, hold).ToClip("loud", peak: 0.8f);
        var quiet = new ToneSynth(0.1f).Note(Waveform.Square, 0f, 0.1f, 200f, 0.5f, hold).ToClip("quiet", peak: 0.8f);

        Assert.Equal(0.8f, loud.samples.Max(Math.Abs), 4);
        // A volume of 0.5 comes out at 0.3, so the square wave peaks at 0.6 of the volume given.
        // At volume 3 that is far above 0.8, which forces the scaling.
        Assert.Equal(0.3f, quiet.samples.Max(Math.Abs), 4);
    }

    public static TheoryData<string, float> GameClips => new()
    {
        { "click", 0.06f },
        { "eat", 0.1f },
        { "eat_special", 0.3f },
        { "kill", 0.5f },
        { "die", 0.95f },
        { "upgrade", 0.75f },
        { "sprint_loop", 1f },
        { "music_loop", 8f },
    };

    /// <summary>
    /// A name without an arm gets the music loop, so a new row in GameClips needs its own arm here;
    /// otherwise the check on clip.name fails.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "click" => GameSounds.Click(),
        "eat" => GameSounds.Eat(),
        "eat_special" => GameSounds.EatSpecial(),
        "kill" => GameSounds.Kill(),
        "die" => GameSounds.Die(),
        "upgrade" => GameSounds.Upgrade(),
        "sprint_loop" => GameSounds.SprintLoop(),
        _ => GameSounds.MusicLoop(),
    };

    [Theory]
    [MemberData(nameof(GameClips))]
    public void The_game_sounds_are_audible_in_range_and_the_same_on_every_start(string name, float seconds)
    {
        var clip = Make(name);
        var again = Make(name);

        Assert.Equal(name, clip.name);
        Assert.Equal(seconds, clip.length, 2);
        Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.samples.Max(Math.Abs) > 0.2f, $"{name} is nearly silent");
        Assert.Equal(clip.samples, again.samples);
    }

    [Theory]
    [InlineData("sprint_loop")]
    [InlineData("music_loop")]
    public void Loops_join_without_a_click(string name)
    {
        var samples = Make(name).samples;
        var steps = new List<float>();
        for (var i = 1; i < samples.Length; i++)
            steps.Add(Math.Abs(samples[i] - samples[i - 1]));
        // The 99th percentile, so a few extreme steps inside the loop cannot excuse a bad seam: of
        // 1000 steps, index 990 leaves nine larger ones.
        var typical = steps.Order().ElementAt(steps.Count * 99 / 100);

        // The jump from the last sample back to the first is no bigger than the loop's own larger steps.
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= typical, $"seam {Math.Abs(samples[0] - samples[^1])} > {typical}");
    }
}
