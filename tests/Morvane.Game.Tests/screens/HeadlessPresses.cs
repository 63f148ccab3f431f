using Morvane.Engine;

namespace Morvane.Tests.Screens;

/// <summary>
/// A player's presses on the headless host: a click on a widget, and the quick way past the
/// popups a match's end may bring. Shared by the screens' tests, the server's client tests and
/// the bench's beginner launch (linked, not copied), so all of them leave a match the same way.
/// </summary>
internal static class HeadlessPresses
{
    // More popups than a match's end can bring at once: past it, one keeps coming back.
    private const int MostPopups = 16;

    /// <summary>Presses and releases the pointer on the centre of <paramref name="ui"/>, a frame each.</summary>
    public static void Click(HeadlessHost host, Component ui)
    {
        var centre = ui.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.Input.SetPointer(UIScreen.ToInput(centre), true);
        host.Step();
        host.Input.SetPointer(host.Input.pointerPosition, false);
        host.Step();
    }

    /// <summary>
    /// Declines the popups over the result or home (rating, level-up, won skins, the gift) by their
    /// own buttons, the way a player in a hurry would; false when they kept coming back.
    /// </summary>
    public static bool CloseRewardPopups(HeadlessHost host, UIManager screens)
    {
        for (var shown = 0; shown < MostPopups; shown++)
        {
            var close = DeclineButton(screens);
            if (close == null)
                return true;
            Click(host, close);
        }
        return false;
    }

    private static Button? DeclineButton(UIManager screens) => screens switch
    {
        { rateUsPanel: { } p } when p.gameObject.activeInHierarchy => p.exitButton,
        { levelUpPanel: { } p } when p.gameObject.activeInHierarchy => p.collectButton,
        { getSkinPanel: { } p } when p.gameObject.activeInHierarchy => p.noThankButton,
        { newSkinPanel: { } p } when p.gameObject.activeInHierarchy => p.noThankButton,
        { giftPanel: { } p } when p.gameObject.activeInHierarchy => p.noTksBtn,
        _ => null,
    };
}
