namespace Morvane.Tests.Audio;

public class AudioManagerTests
{
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -60f)]
    public void Music_and_sound_follow_the_profile_flags_through_the_mixer(bool on, float decibels)
    {
        using var world = new GameWorld();
        PlayerData.Music = on;
        PlayerData.Sound = on;
        world.Host.Step();
        var mixer = AudioManager.Instance!.audioMixed;
        Assert.True(mixer.GetFloat(AudioManager.MUSIC_VOLUME, out var music));
        Assert.True(mixer.GetFloat(AudioManager.SOUND_VOLUME, out var sound));
        Assert.Equal(decibels, music, 3);
        Assert.Equal(decibels, sound, 3);
    }

    [Fact]
    public void A_requested_effect_replaces_the_one_playing()
    {
        using var world = new GameWorld();
        world.Host.Step();
        var first = new AudioClip("a", new float[100], 1, 100);
        var second = new AudioClip("b", new float[100], 1, 100);
        EventManager.playAudioE.Invoke(first);
        EventManager.playAudioE.Invoke(second);
        var effects = AudioManager.Instance!.audioSourceE;
        Assert.Same(second, effects.clip);
        Assert.True(effects.isPlaying);
    }

    [Fact]
    public void The_players_sprint_loop_plays_only_while_sprinting()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var player = world.Match.snakePlayer!;
        player.AddScore(50);
        var loop = player.audioPushSpeed!;
        player.AddSpeed();
        world.Host.RunFrames(10);
        Assert.True(loop.enabled && loop.isPlaying);
        Assert.True(loop.volume > 0.5f);
        player.StopSpeed();
        world.Host.RunFrames(2);
        Assert.False(loop.isPlaying);
    }
}
