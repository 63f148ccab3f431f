/*
 * Checks what reaches the output when sources play: volumes, resampling, looping, pausing and the
 * flow to a device. The first tests call SourceMixer.Mix directly with a list of sources and an
 * output buffer, then inspect samples and the source's state. The last two add an AudioSystem to
 * the host's loop and let frames drive it against a backend. Clips hold a constant value, so any
 * change in level comes from the mixing itself.
 */
namespace Morvane.Desktop.Tests.Audio;

public class SourceMixingTests
{
    private const int Rate = 48000;

    /// <summary>
    /// Samples are interleaved, so the array holds frames times channels values.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int channels = 1, int frequency = Rate) =>
        new("constant", Enumerable.Repeat(value, frames * channels).ToArray(), channels, frequency);

    private static AudioSource PlayingSource(AudioClip clip, bool loop = false, float volume = 1f)
    {
        var source = new GameObject("source").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.volume = volume;
        source.Play();
        return source;
    }

    [Fact]
    public void A_source_is_heard_at_its_volume_times_its_group_times_the_listener()
    {
        using var host = new HeadlessHost();
        var mixer = GameSounds.CreateMixer();
        mixer.SetFloat(GameSounds.SOUND_VOLUME, AudioMixer.LinearToDecibels(0.5f));
        var routed = PlayingSource(Constant(0.8f, 1000), volume: 0.5f);
        routed.outputAudioMixerGroup = mixer.FindGroup("Sound");
        var direct = PlayingSource(Constant(0.1f, 1000));
        AudioListener.volume = 0.5f;
        // Two samples make a frame, so this is 100 frames, well short of the clips' 1000; neither
        // source ends during the mix.
        var output = new float[200];

        SourceMixer.Mix(new List<AudioSource> { routed, direct }, output, Rate);

        // (0.8 x 0.5 x 0.5 + 0.1) x 0.5 on both channels.
        Assert.All(output, sample => Assert.Equal(0.15f, sample, 4));
    }

    [Fact]
    public void A_clip_is_resampled_to_the_output_rate_and_its_source_stops_at_the_end()
    {
        using var host = new HeadlessHost();
        // 100 frames at 24 kHz last 200 frames at 48 kHz.
        var source = PlayingSource(Constant(0.5f, 100, frequency: 24000));
        var output = new float[2 * 300];

        SourceMixer.Mix(new List<AudioSource> { source }, output, Rate);

        // Left sample of frame 150, which is still inside the stretched clip; frame 201 below lies
        // past its end.
        Assert.Equal(0.5f, output[2 * 150], 4);
        Assert.Equal(0f, output[2 * 201]);
        Assert.False(source.isPlaying);
        // Reaching the end rewinds the source as well as stopping it.
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_looping_source_wraps_and_keeps_playing()
    {
        using var host = new HeadlessHost();
        var source = PlayingSource(Constant(0.25f, 480), loop: true);
        var output = new float[2 * 1200];

        SourceMixer.Mix(new List<AudioSource> { source }, output, Rate);

        Assert.True(source.isPlaying);
        // Covers both wraps, where a gap or a blend with silence would show as a lower sample.
        Assert.All(output, sample => Assert.Equal(0.25f, sample, 4));
        // 1200 frames into a 480-frame loop: 240 frames, 5 ms, into its third pass.
        Assert.Equal(0.005f, source.time, 5);
    }

    [Fact]
    public void A_paused_listener_hears_nothing_and_sources_keep_their_place()
    {
        using var host = new HeadlessHost();
        var source = PlayingSource(Constant(0.5f, 48000));
        source.time = 0.25f;
        AudioListener.pause = true;
        var output = new float[2 * 100];

        SourceMixer.Mix(new List<AudioSource> { source }, output, Rate);

        Assert.All(output, sample => Assert.Equal(0f, sample));
        Assert.Equal(0.25f, source.time);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Without_a_sound_device_sources_still_run_their_course_in_real_time()
    {
        using var host = new HeadlessHost();
        var backend = new SilentAudioBackend(Rate);
        host.Loop.AddSystem(FramePhase.Render, new AudioSystem(host.Scene, backend));
        var shortClip = PlayingSource(Constant(0.5f, Rate / 2));
        // Sits on a child object, so the system has to find sources below the top level of the
        // scene.
        var child = new GameObject("parent").CreateChild("child").AddComponent<AudioSource>();
        child.clip = Constant(0.5f, Rate);
        child.loop = true;
        child.Play();

        host.RunSeconds(0.4f);
        Assert.True(shortClip.isPlaying);
        host.RunSeconds(0.2f);

        Assert.False(shortClip.isPlaying);
        Assert.True(child.isPlaying);
        Assert.Equal(0.6f, child.time, 2);
        // 0.6 seconds are 28800 frames, with 288 allowed either way because time advances in whole
        // frames of the loop.
        Assert.Equal(0.6f * Rate, backend.FramesWritten, 0.01f * Rate);
    }

    [Fact]
    public void Every_buffer_the_device_asks_for_is_filled_in_one_write_however_large()
    {
        using var host = new HeadlessHost();
        // The backend restarts its count when it is asked with a positive elapsed time. The system
        // must therefore pass the frame's time once and zero on repeated requests, or the requests
        // would never run out.
        var backend = new RequestingBackend(bufferFrames: 5000, buffersPerFrame: 2);
        host.Loop.AddSystem(FramePhase.Render, new AudioSystem(host.Scene, backend));
        PlayingSource(Constant(0.5f, Rate), loop: true);

        host.RunFrames(2);

        // Two frames with two requests each; a buffer filled in pieces would appear as more and
        // smaller entries.
        Assert.Equal(new[] { 5000, 5000, 5000, 5000 }, backend.Writes);
    }
}
