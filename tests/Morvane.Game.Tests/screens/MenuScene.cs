using Morvane.Tests.Ads;

namespace Morvane.Tests.Screens;

/// <summary>The whole game with its screens, out of any match, and helpers to press through the menus.</summary>
internal static class MenuScene
{
    public static readonly DateTime Today = new(2025, 3, 10, 15, 0, 0, DateTimeKind.Local);

    /// <summary>A returning player's launch with the match left, the clock pinned to <see cref="Today"/>.</summary>
    public static ScreensWorld AtMenus(Action? profile = null)
    {
        var world = ScreensWorld.InMatch(() =>
        {
            GameClock.Use(() => Today);
            profile?.Invoke();
        });
        world.Game.LeaveMatch();
        world.Screens.SetActiveGamePlay(false);
        world.Host.Step();
        return world;
    }

    /// <summary>Presses a video button and watches the house video to its end.</summary>
    public static void WatchVideoFor(this ScreensWorld world, Component button)
    {
        world.WaitForVideo();
        world.Click(button);
        world.Host.Step();
        Assert.True(world.VideoOnScreen(), "the video should be playing");
        world.Host.RunSeconds(HouseAdTuning.DefaultVideoSeconds + 1f);
        Assert.False(world.VideoOnScreen());
    }

    public static bool Shown(this Component widget) => widget.gameObject.activeInHierarchy;

    public static string NoticeText(this ScreensWorld world) => NotificationPopup.Instance!.content.text;
}
