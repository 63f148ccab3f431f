/*
 * Shows one notice over another and follows the popup's alpha, to check that the second starts its
 * own full fade instead of inheriting the time left of the first.
 */
namespace Morvane.Tests.Screens;

public sealed class NotificationPopupTests
{
    [Fact]
    public void A_new_notice_restarts_the_popup_with_its_text_and_then_it_fades_away()
    {
        using var world = ScreensWorld.InMatch();
        var popup = NotificationPopup.Instance!;
        var group = popup.animator.group;
        popup.ShowNotification("Not Enough Coin");
        world.Host.RunSeconds(1f);
        Assert.Equal(1f, group.alpha);

        popup.ShowNotification("Skin unlocked");
        Assert.Equal("Skin unlocked", popup.content.text);
        Assert.Equal(0f, group.alpha);
        world.Host.Step();
        Assert.InRange(group.alpha, 0.01f, 0.99f);

        // Still on screen when the first notice would long have gone.
        world.Host.RunSeconds(NoticeAnimation.totalTime - 0.2f);
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(group.alpha > 0f);
        // The second notice has now run one step plus totalTime less 0.2 s, so 0.3 s more ends
        // about 0.12 s past its total time.
        world.Host.RunSeconds(0.3f);
        Assert.False(popup.gameObject.activeSelf);
    }
}
