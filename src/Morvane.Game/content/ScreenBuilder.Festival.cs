/*
 * Builds the festival screen as a tree of objects and returns a FestivalPanel whose fields point
 * at the widgets. BuildFestival lays out the fixed parts and makes a template through
 * BuildSkinFestival, which assembles one skin cell and stores its parts in a SkinFestival. No
 * quest state is read and no click handler is attached here, so what later changes on the screen
 * is reached through those stored references.
 */
using static Morvane.ScreenKit;

namespace Morvane;

// The festival: the row of the event's skins across the middle, the selected skin's quest under
// it, and the two ways to play at the bottom (free, or after a video with the clock to the next
// free match).
internal static partial class ScreenBuilder
{
    private const float SkinRowWidth = 220f;
    private const float SkinRowHeight = 300f;

    private static FestivalPanel BuildFestival(Transform canvas, MorvaneGame game)
    {
        var root = AnimatedRoot(canvas, "FestivalPanel", Backdrop, out var appear);
        MenuBackdrop(root.transform);
        Label(Place(root.transform, "Title", TopCentre, new Vector2(0, -50), new Vector2(1000, 110)), "FESTIVAL", 96, TextAnchor.MiddleCenter, Festive);
        Label(Place(root.transform, "Line", TopCentre, new Vector2(0, -160), new Vector2(1200, 50)), "Finish each quest to win its skin", 36, TextAnchor.MiddleCenter, Muted);
        BuildMoneyBar(root.transform, TopRight, new Vector2(-40, -40));
        var panel = root.gameObject.AddComponent<FestivalPanel>();
        panel.backlButton = BackButton(root.transform);

        var content = Place(root.transform, "ContentSkin", Centre, new Vector2(0, 110), new Vector2(1800, SkinRowHeight));
        appear.card = content.transform;
        panel.contentSkin = content;
        // 220 + 36 = 256, the cell's width plus 36, so cells set this far apart keep a gap of 36.
        panel.rowSpacing = SkinRowWidth + 36;
        // The row above is left empty: cells come from this template. The lambda captures game
        // because the snake preview in a cell needs it.
        panel.skinFestivalTemplate = GameObject.Template("SkinFestival", row => BuildSkinFestival(row, game));

        panel.progress = BuildProgressQuest(root.transform, "ProgressQuest", Centre, new Vector2(0, -140), 900);
        var locked = Place(root.transform, "LockCurrentSelectQuest", Centre, new Vector2(0, -240), new Vector2(900, 60));
        Label(locked, "Finish the quests before it to unlock this one", 32, TextAnchor.MiddleCenter, Gold);
        locked.gameObject.SetActive(false);
        panel.lockCurrentSelectQuest = locked.gameObject;

        panel.playButtonFree = Button(root.transform, "PlayButtonFree", "PLAY FREE", BottomCentre, new Vector2(0, 60), new Vector2(600, 170), Lime);
        // Covers the same 600 by 170 area as the free button, so the two are alternatives and must
        // not be shown together.
        panel.playButton = Button(root.transform, "PlayButton", "WATCH & PLAY", BottomCentre, new Vector2(0, 60), new Vector2(600, 170), Festive);
        panel.textNextTurn = Label(Place(root.transform, "NextTurn", BottomCentre, new Vector2(0, 240), new Vector2(800, 50)), "", 36, TextAnchor.MiddleCenter, Gold);
        return panel;
    }

    /// <summary>One skin of the row: a framed preview, the selection ring and the lock cover.</summary>
    private static void BuildSkinFestival(GameObject row, MorvaneGame game)
    {
        var rect = row.AddComponent<RectTransform>();
        rect.SetAnchors(Centre, Centre);
        rect.sizeDelta = new Vector2(SkinRowWidth, SkinRowHeight);
        // Made before the frame so that it lies beneath it. The inset of -10 makes it 240 by 320,
        // and just the rim outside the 220 by 300 frame shows as the ring.
        var select = Stretch(row.transform, "Select", -10f);
        Picture(select, PanelFrame, Accent);
        Picture(Stretch(row.transform, "Frame"), PanelFrame, CardColor, catchesPointer: true);
        var button = row.AddComponent<Button>();
        var preview = BuildSnakePreview(row.transform, "Preview", Vector2.Zero, 70, 10, 0, game);
        // Despite its name this is the cover of a locked skin. It is made after the frame and the
        // preview so that it dims both.
        var unlock = Stretch(row.transform, "Unlock");
        Picture(unlock, PanelFrame, new Color(0.01f, 0.015f, 0.03f, 0.75f));
        var icon = Place(unlock.transform, "Lock", Centre, Vector2.Zero, new Vector2(90, 90));
        // Without a lock sprite in the catalog, the dark cover alone marks the skin as locked.
        if (SpriteCatalog.TryGet(FxSprites.LOCK, out _))
            Picture(icon, FxSprites.LOCK, Color.white);
        var item = row.AddComponent<SkinFestival>();
        item.snakeUI = preview;
        item.select = select.gameObject;
        item.unlock = unlock.gameObject;
        item.button = button;
    }
}
