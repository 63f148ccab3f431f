/*
 * Presses a button's keyboard shortcut in a set of scenes and counts the clicks that come out.
 * Each case builds the same button and an empty overlay canvas, applies the one change its scene
 * name selects, then plays three frames through UIFixture.KeyFrame: key down, key still down, all
 * keys up. The final count shows both whether the press got through and that holding the key adds
 * no second click.
 */
namespace Morvane.Engine.Tests.UI;

public class ButtonShortcutTests
{
    /// <summary>A button with the shortcut 1 at the centre, and what may happen to it before the key goes down.</summary>
    [Theory]
    [InlineData("as built", 1)]
    [InlineData("other key", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("inactive", 0)]
    [InlineData("covered by a popup", 0)]
    [InlineData("popup beside it", 1)]
    [InlineData("shortcut removed", 0)]
    [InlineData("held from the frame before", 0)]
    public void The_shortcut_presses_an_uncovered_interactable_button_once_per_press(string scene, int expectedClicks)
    {
        using var ui = new UIFixture();
        var main = ui.MakeCanvas("main");
        var button = UIFixture.MakeButton(main.transform, "magnet", Vector2.Zero, new Vector2(150, 150));
        var label = UIFixture.MakeImage(button.transform, "label", new Vector2(0, 0), new Vector2(40, 40));
        // The label lies over the button's centre and takes raycasts, so the "as built" case also
        // requires that a button's own child does not count as cover.
        label.raycastTarget = true;
        button.shortcut = KeyCode.Alpha1;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var overlay = ui.MakeCanvas("overlay", sortingOrder: 1);
        var key = KeyCode.Alpha1;
        switch (scene)
        {
            case "other key":
                key = KeyCode.Alpha2;
                break;
            case "not interactable":
                button.interactable = false;
                break;
            case "inactive":
                button.gameObject.SetActive(false);
                break;
            case "covered by a popup":
                UIFixture.MakeImage(overlay.transform, "backdrop", Vector2.Zero, new Vector2(1920, 1080));
                break;
            case "popup beside it":
                // The card spans x 450 to 750 and the button -75 to 75, so they never overlap.
                UIFixture.MakeImage(overlay.transform, "card", new Vector2(600, 0), new Vector2(300, 300));
                break;
            case "shortcut removed":
                button.shortcut = KeyCode.None;
                break;
            case "held from the frame before":
                ui.KeyFrame("", key);
                // Drops the click from the earlier frame, leaving only what a key that was already
                // down produces.
                clicks = 0;
                break;
        }

        ui.KeyFrame("", key);
        ui.KeyFrame("", key);
        ui.KeyFrame("");

        Assert.Equal(expectedClicks, clicks);
    }
}
