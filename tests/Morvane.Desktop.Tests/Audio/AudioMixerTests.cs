/*
 * Tests the mixer's volumes in decibels: conversion to and from linear gain, volumes exposed by
 * name, and snapshots that blend group volumes over time or by weight. Most tests use the game's
 * own mixer, whose "Die" snapshot lowers the music to -12 dB while "Game" leaves it at 0. A volume
 * set by name overrides the snapshots until it is cleared.
 */
namespace Morvane.Desktop.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Decibels are 20 * log10(linear), so 0.001 gives -60. Zero has no logarithm and maps to the
    /// floor of -80, which must convert back to silence: the plain formula would give 0.0001 and
    /// fail at four decimals.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.001f, -60f)]
    [InlineData(0f, -80f)]
    public void Linear_volumes_and_decibels_convert_both_ways(float linear, float decibels)
    {
        Assert.Equal(decibels, AudioMixer.LinearToDecibels(linear), 3);
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(decibels), 4);
    }

    [Fact]
    public void An_exposed_volume_is_set_by_name_and_scales_the_group_and_everything_below_it()
    {
        using var host = new HeadlessHost();
        var mixer = GameSounds.CreateMixer();
        var music = mixer.FindGroup("Music")!;

        Assert.True(mixer.SetFloat(GameSounds.MUSIC_VOLUME, -60f));
        Assert.True(mixer.GetFloat(GameSounds.MUSIC_VOLUME, out var value));
        Assert.Equal(-60f, value);
        Assert.Equal(0.001f, music.gain, 5);
        Assert.Equal(1f, mixer.FindGroup("Sound")!.gain, 5);
        // An unknown name is reported by the return value, not by an exception.
        Assert.False(mixer.SetFloat("NoSuchVolume", 0f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));
        // A value far below the floor is accepted and gives a gain of exactly 0, hence no
        // tolerance in the check.
        Assert.True(mixer.SetFloat(GameSounds.SOUND_VOLUME, -500f));
        Assert.Equal(0f, mixer.FindGroup("Sound")!.gain);
    }

    [Fact]
    public void A_snapshot_blends_in_over_unscaled_time_and_a_script_volume_holds_until_cleared()
    {
        using var host = new HeadlessHost();
        var mixer = GameSounds.CreateMixer();
        var music = mixer.FindGroup("Music")!;
        var sound = mixer.FindGroup("Sound")!;
        mixer.SetFloat(GameSounds.SOUND_VOLUME, -60f);
        // Stops scaled time, so the blend can only advance on unscaled time.
        Time.timeScale = 0f;

        mixer.FindSnapshot(GameSounds.SNAPSHOT_DIE)!.TransitionTo(0.5f);
        host.RunSeconds(0.25f);
        // Half of the 0.5 s has passed, so the music is halfway from 0 to -12: the blend is linear
        // in decibels.
        Assert.Equal(-6f, mixer.GetVolume(music), 2);
        // Runs past the end of the blend, which must stop at -12 and not overshoot.
        host.RunSeconds(0.5f);
        Assert.Equal(-12f, mixer.GetVolume(music), 3);
        Assert.Equal(-60f, mixer.GetVolume(sound));

        mixer.ClearFloat(GameSounds.SOUND_VOLUME);
        Assert.Equal(0f, mixer.GetVolume(sound));
        // A duration of 0 takes effect at once, with no frame run in between.
        mixer.FindSnapshot(GameSounds.SNAPSHOT_GAME)!.TransitionTo(0f);
        Assert.Equal(0f, mixer.GetVolume(music));
    }

    [Fact]
    public void Weighted_snapshots_blend_to_the_weighted_mean()
    {
        using var host = new HeadlessHost();
        var mixer = GameSounds.CreateMixer();
        var die = mixer.FindSnapshot(GameSounds.SNAPSHOT_DIE)!;
        var game = mixer.FindSnapshot(GameSounds.SNAPSHOT_GAME)!;

        mixer.TransitionToSnapshots(new[] { die, game }, new[] { 1f, 3f }, 0f);

        // (1 * -12 + 3 * 0) / 4 = -3.
        Assert.Equal(-3f, mixer.GetVolume(mixer.FindGroup("Music")!), 4);
        // Each snapshot needs its own weight, and below, a snapshot of another mixer is refused.
        Assert.Throws<ArgumentException>(() => mixer.TransitionToSnapshots(new[] { die }, new[] { 1f, 1f }, 0f));
        Assert.Throws<ArgumentException>(() => new AudioMixer().TransitionToSnapshots(new[] { die }, new[] { 1f }, 0f));
    }

    // The match's end blends to the "Die" snapshot while the game plays: nothing may be allocated.
    [Fact]
    public void A_blend_to_one_snapshot_after_a_weighted_one_reaches_it_alone_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var mixer = GameSounds.CreateMixer();
        var die = mixer.FindSnapshot(GameSounds.SNAPSHOT_DIE)!;
        var game = mixer.FindSnapshot(GameSounds.SNAPSHOT_GAME)!;
        var music = mixer.FindGroup("Music")!;
        mixer.TransitionToSnapshots(new[] { die, game }, new[] { 1f, 3f }, 0f);

        game.TransitionTo(0f);
        var gameMusic = mixer.GetVolume(music);
        die.TransitionTo(0f);
        var dieMusic = mixer.GetVolume(music);
        // Both transitions have already run once, so one-time allocations fall outside the count,
        // which covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            (i % 2 == 0 ? game : die).TransitionTo(0f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The weighted blend sat at -3 dB: a quarter of "Die" and three quarters of "Game".
        Assert.Equal(-3f * 4 - 3 * gameMusic, dieMusic, 3);
        // The loop's last pass has i = 99, which is odd, so it ends on "Die".
        Assert.Equal(dieMusic, mixer.GetVolume(music));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Names_of_groups_snapshots_and_parameters_are_unique()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        var other = new AudioMixer();

        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
        // A new mixer already owns a snapshot called "Snapshot", so even the first attempt to add
        // one fails.
        Assert.Throws<ArgumentException>(() => mixer.AddSnapshot("Snapshot"));
        mixer.ExposeVolume(music, "MusicVolum");
        Assert.Throws<ArgumentException>(() => mixer.ExposeVolume(mixer.master, "MusicVolum"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Child", other.master));
        // A group added without a parent hangs under the master.
        Assert.Same(mixer.master, music.parent);
    }
}
