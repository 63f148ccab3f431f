/*
 * Drives the settings screen by clicks and checks what follows in the stored player data, the
 * audio mixer and the next match's HUD. Tests either open the screen directly through OpenSettings
 * or walk there from home as a player would. PlayerData and AudioManager.Instance are static, so a
 * world has to be launched before they are read. A restart is played by launching a second world
 * on the store the first one used.
 */
namespace Morvane.Tests.Screens;

/// <summary>The settings screen, the mixer behind its toggles, the click sound and the testers' panel.</summary>
public sealed class SettingPanelTests
{
    /// <summary>
    /// Opens the panel without going through home's button, and steps one frame before handing over
    /// the layer that holds the toggles.
    /// </summary>
    private static SettingLayer OpenSettings(ScreensWorld world)
    {
        world.Screens.SetActiveSetting(true);
        world.Host.Step();
        return world.Screens.settingPanel!.settingLayer;
    }

    /// <summary>
    /// Reads both volumes, in dB, from the running game's mixer. GetFloat must succeed for each
    /// name, so a parameter that can't be read fails here instead of passing as 0.
    /// </summary>
    private static (float Music, float Sound) Mixer()
    {
        var mixer = AudioManager.Instance!.audioMixed;
        Assert.True(mixer.GetFloat(AudioManager.MUSIC_VOLUME, out var music));
        Assert.True(mixer.GetFloat(AudioManager.SOUND_VOLUME, out var sound));
        return (music, sound);
    }

    /// <summary>
    /// InfinityCount is set to 1 before the launch, as AtHome does for a returning player, and the
    /// 96 loading frames plus two are run. The caller keeps the store, so passing it again
    /// relaunches on the same profile.
    /// </summary>
    private static ScreensWorld Launch(MemorySettingsStore store)
    {
        var world = new ScreensWorld(() => PlayerData.InfinityCount = 1, store);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 2);
        return world;
    }

    [Fact]
    public void Music_and_sound_switch_the_mixer_between_0_and_minus_60_dB_and_stay_so_after_a_restart()
    {
        // Created outside both using blocks so that it outlives the first world and carries the
        // switches into the second.
        var store = new MemorySettingsStore();
        using (var world = Launch(store))
        {
            var layer = OpenSettings(world);
            Assert.Equal((0f, 0f), Mixer());
            Assert.True(layer.music.on.activeSelf && layer.sound.on.activeSelf);

            world.Click(layer.music.button);
            Assert.False(PlayerData.Music);
            Assert.True(layer.music.off.activeSelf && !layer.music.on.activeSelf);
            Assert.Equal(-60f, Mixer().Music, 3);
            Assert.Equal(0f, Mixer().Sound, 3);

            world.Click(layer.sound.button);
            Assert.Equal(-60f, Mixer().Sound, 3);
            // The sound is off by now: this click turns it on and the next turns it off again, so
            // the switch is proved to work more than once.
            world.Click(layer.sound.button);
            world.Click(layer.sound.button);
            Assert.Equal((-60f, -60f), Mixer());
        }

        using (var relaunch = Launch(store))
        {
            // Checked before the settings screen opens, so the launch itself must have applied the
            // stored switches.
            Assert.Equal((-60f, -60f), Mixer());
            var layer = OpenSettings(relaunch);
            Assert.True(layer.music.off.activeSelf && layer.sound.off.activeSelf);
            relaunch.Click(layer.music.button);
            Assert.Equal((0f, -60f), Mixer());
        }
    }

    [Fact]
    public void The_hand_mirrors_every_scheme_preview_and_the_chosen_scheme_alone_is_highlighted()
    {
        using var world = MenuScene.AtMenus(() => PlayerData.ControlSetting = 0);
        var layer = OpenSettings(world);
        // The order matters: a scheme's position here is the number expected in
        // PlayerData.ControlSetting, so control2 stores 2 and lights only the third entry.
        ControlSetting[] schemes = { layer.control0, layer.control1, layer.control2, layer.control3 };
        // The right hand is the default: the pictures, drawn for the left, are mirrored.
        Assert.All(schemes, s => Assert.Equal(-1f, s.layer.localScale.X));
        // The hand already chosen can't be pressed again.
        Assert.False(layer.handRight.button.interactable);

        world.Click(layer.handLeft.button);
        Assert.False(PlayerData.HandRightSetting);
        Assert.All(schemes, s => Assert.Equal(1f, s.layer.localScale.X));
        Assert.Equal((1f, ControlSetting.UNSELECTED_ALPHA), (layer.handLeft.canvasGroup.alpha, layer.handRight.canvasGroup.alpha));

        world.Click(layer.control2.button);
        Assert.Equal(2, PlayerData.ControlSetting);
        Assert.Equal(new[] { false, false, true, false }, schemes.Select(s => s.on.activeSelf));
        Assert.Equal(new[] { ControlSetting.UNSELECTED_ALPHA, ControlSetting.UNSELECTED_ALPHA, 1f, ControlSetting.UNSELECTED_ALPHA }, schemes.Select(s => s.canvasGroup.alpha));

        // The fourth card is the mouse.
        world.Click(layer.control3.button);
        Assert.Equal(3, PlayerData.ControlSetting);
        Assert.Equal(new[] { false, false, false, true }, schemes.Select(s => s.on.activeSelf));

        // The HUD toggle is only stored; the HUD reads it when it next shows.
        world.Click(layer.hideUI.button);
        Assert.False(PlayerData.HideUI);
        Assert.True(layer.hideUI.off.activeSelf);

        // Marking the humans online starts off, and its choice is stored under its own key.
        Assert.True(layer.markHumans!.off.activeSelf);
        // The key is still absent, so the switch shows off by default and not from a stored value.
        Assert.False(world.Store.HasKey("MarkHumans"));
        world.Click(layer.markHumans.button);
        // The fallback is the opposite of the expected value, here 0 against 1 and below 1 against
        // 0, so a key that was never written fails both checks.
        Assert.Equal((true, 1), (layer.markHumans.on.activeSelf, world.Store.GetInt("MarkHumans", 0)));
        world.Click(layer.markHumans.button);
        Assert.Equal((false, 0), (PlayerData.MarkHumans, world.Store.GetInt("MarkHumans", 1)));

        world.Click(world.Screens.settingPanel!.backlButton);
        Assert.False(world.Screens.settingPanel.Shown());
    }

    [Fact]
    public void A_button_press_plays_the_click()
    {
        using var world = MenuScene.AtMenus();
        var click = AudioManager.Instance!.audioSourceClick;
        world.Screens.SetActiveSetting(true);
        // The presses that led into the match left the click on: only an audio device ends a
        // sound, and the headless host has none.
        click.Stop();
        // A frame passes after the stop to show that the open screen doesn't start the click by
        // itself; only the press below can then account for it.
        world.Host.Step();
        Assert.False(click.isPlaying);
        world.Click(world.Screens.settingPanel!.settingLayer.hideUI.button);
        Assert.True(click.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_testers_panel_shows_only_on_a_listed_device(bool listed)
    {
        // The device's own id sits between two other entries, so it has to be found within a
        // comma-separated list and not by comparing the whole text.
        using var world = MenuScene.AtMenus(() =>
            CheatGame.DEVICE_CHEAT = listed ? "0000-aaaa," + Device.uniqueIdentifier + ",ffff" : "");
        OpenSettings(world);
        var cheat = world.Screens.settingPanel!.GetComponentInChildren<CheatGame>()!;
        Assert.Equal(listed, cheat.cheat.activeInHierarchy);
        // The unlisted case ends here, as its panel is hidden and has nothing to press.
        if (!listed)
            return;

        world.Click(cheat.buttonCheat!);
        Assert.Equal(Device.uniqueIdentifier, Device.clipboard);
        cheat.levelInput.text = "12";
        // The submit event is raised by hand, with the text as its argument.
        cheat.levelInput.onSubmit.Invoke("12");
        Assert.Equal(12, PlayerData.Level);
        // Not a decimal number: the level stays.
        cheat.levelInput.onSubmit.Invoke("1e3");
        Assert.Equal(12, PlayerData.Level);
    }

    [Fact]
    public void A_menu_brings_the_music_back_up_from_the_death_snapshot()
    {
        using var world = MenuScene.AtMenus();
        var mixer = AudioManager.Instance!.audioMixed;
        var music = mixer.FindGroup("Music")!;
        // The music switch's volume would cover the snapshots; without it their blend shows.
        mixer.ClearFloat(AudioManager.MUSIC_VOLUME);
        mixer.FindSnapshot(GameSounds.SNAPSHOT_DIE)!.TransitionTo(0f);
        world.Host.Step();
        // The switch to the death snapshot takes 0 seconds, so one frame is enough to reach its
        // full -12 dB.
        Assert.Equal(-12f, mixer.GetVolume(music), 2);

        world.Screens.SetActiveSetting(true);
        // The extra 0.05 s is just over three frames of 1/64 s, which puts the check after the end
        // of the blend.
        world.Host.RunSeconds(TransitionAudioSnapshot.TRANSITION_SECONDS + 0.05f);
        Assert.Equal(0f, mixer.GetVolume(music), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_map_and_top_list_switch_shows_or_hides_both_in_the_next_match(bool shown)
    {
        using var world = ScreensWorld.AtHome();
        var home = world.Screens.homePanel!;
        // The shown case relies on the default; the hidden one flips the switch once through the
        // real screens, before the match whose HUD will read it.
        if (!shown)
        {
            world.Click(home.settingButton);
            world.Click(world.Screens.settingPanel!.settingLayer.hideUI.button);
            world.Click(world.Screens.settingPanel.backlButton);
        }
        world.Click(home.playButton);
        world.Click(world.Screens.modePanel!.infilityButton);
        world.Host.RunFrames(ScreensWorld.LoadingFrames + 4);

        var hud = world.Hud;
        Assert.True(hud.gameObject.activeSelf);
        Assert.Equal(shown, hud.leaderBoardParent!.activeInHierarchy);
        // Inactive objects are included because the hidden map must still be found to be checked,
        // and Single demands exactly one.
        var miniMaps = new List<MiniMapView>();
        hud.gameObject.GetComponentsInChildren(miniMaps, includeInactive: true);
        Assert.Equal(shown, miniMaps.Single().gameObject.activeInHierarchy);
    }
}
