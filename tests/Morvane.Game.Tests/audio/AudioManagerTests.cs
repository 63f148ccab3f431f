/*
 * Covers the path from game state to sound: profile flags to mixer volumes, an audio event to the
 * effect source, sprinting to the player's loop, and the end of a match to a mixer snapshot. The
 * first three tests drive a GameWorld directly. The last plays through the real screens, because
 * the blend is tied to the match ending and to the player starting again.
 */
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
        // The flags change after the world is built, so a frame has to run before the mixer is
        // read.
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
        // No frame runs between the two requests and the checks, so the event's handler itself
        // must swap the clip and start it.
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
        // The loop has two frames to fall silent after the sprint ends.
        world.Host.RunFrames(2);
        Assert.False(loop.isPlaying);
    }

    [Fact]
    public void The_end_of_a_match_blends_the_mixer_to_the_die_snapshot_in_half_a_second_and_the_next_match_back()
    {
        using var world = Morvane.Tests.Screens.ScreensWorld.InMatch();
        var mixer = AudioManager.Instance!.audioMixed;
        var music = mixer.FindGroup("Music")!;
        // The music switch's volume would cover the snapshots; without it their blend shows.
        mixer.ClearFloat(AudioManager.MUSIC_VOLUME);
        world.Host.Step();
        Assert.Equal(0f, mixer.GetVolume(music), 2);

        // Into the nearest wall: the end routine starts when the HUD goes.
        var head = world.Game.match.snakePlayer!.headSnake.transform.position;
        // Steers along the axis on which the head is farther from the origin. A head at (30, −50)
        // has the larger Y, and it is negative, so the down arrow is held.
        var key = MathF.Abs(head.X) > MathF.Abs(head.Y)
            ? head.X > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow
            : head.Y > 0 ? KeyCode.UpArrow : KeyCode.DownArrow;
        world.Host.Input.SetKey(key, true);
        // The wait has a limit, so a snake that never reaches the wall fails the test instead of
        // hanging it.
        Assert.True(world.Host.RunUntil(() => !world.Screens.gameplayPanel!.gameObject.activeSelf, 64 * 64), "the player should hit the wall");
        world.Host.Input.SetKey(key, false);
        world.Host.RunSeconds(0.25f);
        // Halfway through the blend, the wide range only asks that it has begun and not finished,
        // whatever its curve.
        Assert.InRange(mixer.GetVolume(music), -11f, -1f);
        // 0.25 + 0.3 = 0.55 seconds in total, just past the half second the blend may take.
        world.Host.RunSeconds(0.3f);

        // The "Die" snapshot lowers the music by 12 dB.
        Assert.Equal(-12f, mixer.GetVolume(music), 2);

        // The next match plays at the in-game balance again.
        world.DeclineReviveAndPlayAgain();
        world.Host.RunSeconds(TransitionAudioSnapshot.TRANSITION_SECONDS + 0.05f);
        Assert.True(world.Screens.gameplayPanel!.gameObject.activeSelf);
        Assert.Equal(0f, mixer.GetVolume(music), 2);
    }
}
