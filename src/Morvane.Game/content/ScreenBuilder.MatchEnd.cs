/*
 * Builds the widget trees of the revive offer and the result card and returns each panel component
 * with its fields filled in. BuildRevive and BuildResult both take a dimmed root from
 * AnimatedRoot, hang a card under it and give that card's parent to the PanelAppear they got back.
 * The panel component is then added to the root, and the texts, images and buttons are assigned to
 * it as they are made. Stat adds the three figures of the result. Match values start empty or as
 * placeholders, and no click handler is attached here, so both are left to the holder of the
 * panel.
 */
using static Morvane.ScreenKit;

namespace Morvane;

// The end of a match: the revive offer over the frozen arena (a ring that empties with the
// countdown), and the result card with the score, the finishing reward and the ways on.
internal static partial class ScreenBuilder
{
    /// <summary>
    /// The ring is a still picture behind the number. The part that can drain is the bar below it,
    /// handed to the panel as imageCountDown.
    /// </summary>
    private static RevivePanel BuildRevive(Transform canvas)
    {
        var root = AnimatedRoot(canvas, "RevivePanel", Dim, out var appear);
        var card = Card(root.transform, "Card", new Vector2(960, 800), CardEdge);
        // The animation gets the parent of the transform that Card returned, so that parent and
        // everything below it grow as one.
        appear.card = card.transform.parent;
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -50), new Vector2(900, 100)), "Continue?", 80, TextAnchor.MiddleCenter, Color.white);

        var ring = Place(card.transform, "CountDown", Centre, new Vector2(0, 110), new Vector2(230, 230));
        Picture(ring, Ring, new Color(Accent.r, Accent.g, Accent.b, 0.55f));
        var panel = root.gameObject.AddComponent<RevivePanel>();
        panel.textTime = Label(ring.transform, "Time", "10", 110, TextAnchor.MiddleCenter, Color.white);
        // The time left as a bar that empties under the number.
        var track = Place(card.transform, "CountDownTrack", Centre, new Vector2(0, -30), new Vector2(560, 22));
        Picture(track, ButtonFrame, Secondary, borderScale: 0.3f);
        // Filled horizontally, the image shows the share given by its fillAmount: at 0.5, half of
        // the bar. The 4-unit inset keeps the edge of the track visible around it.
        var fill = Fill(Stretch(track.transform, "Fill", 4f), Accent);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        panel.imageCountDown = fill;

        var size = new Vector2(560, 140);
        // The free button shares its height with the video and coin pair and lies across both: it
        // spans -280 to 280, they span -420 to -20 and 20 to 420. The panel therefore has to show
        // either the free button or the pair.
        panel.reviveButtonFree = Button(card.transform, "ReviveFree", "REVIVE FREE", BottomCentre, new Vector2(0, 170), size, Lime);
        panel.reviveButtonVideo = Button(card.transform, "ReviveVideo", "WATCH VIDEO", BottomCentre, new Vector2(-220, 170), new Vector2(400, 140), Primary);
        var coin = Button(card.transform, "ReviveCoin", "", BottomCentre, new Vector2(220, 170), new Vector2(400, 140), new Color(0.85f, 0.62f, 0.1f, 1f));
        var icon = Place(coin.transform, "Coin", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(70, 70));
        // Without the sprite the icon's rectangle stays empty, and the button still shows its
        // price.
        if (SpriteCatalog.TryGet(FxSprites.COIN, out _))
            Picture(icon, FxSprites.COIN, Color.white);
        panel.textCoinRevive = Label(Place(coin.transform, "Price", Centre, new Vector2(40, 0), new Vector2(260, 100)), "", 52, TextAnchor.MiddleCenter, Color.white);
        panel.reviveButtonCoin = coin;
        // One group over the whole coin button lets the panel change the look of frame, icon and
        // price together.
        panel.reviveCoinLook = coin.gameObject.AddComponent<CanvasGroup>();
        panel.noThankButton = Button(card.transform, "NoThanks", "No, thanks", BottomCentre, new Vector2(0, 40), new Vector2(360, 100), Secondary);
        return panel;
    }

    private static ResultPanel BuildResult(Transform canvas)
    {
        var root = AnimatedRoot(canvas, "ResultPanel", new Color(0.02f, 0.03f, 0.06f, 0.9f), out var appear);
        var panel = root.gameObject.AddComponent<ResultPanel>();
        // Made before the card, so the ring is drawn behind it. It starts inactive, and the panel
        // gets the object itself to switch on.
        var effect = Place(root.transform, "EffectWin", Centre, new Vector2(0, 260), new Vector2(900, 900));
        Picture(effect, Ring, new Color(Gold.r, Gold.g, Gold.b, 0.22f));
        effect.gameObject.SetActive(false);
        panel.effectWin = effect.gameObject;

        var card = Card(root.transform, "Card", new Vector2(1160, 980), CardEdge);
        appear.card = card.transform.parent;
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -28), new Vector2(1000, 64)), "MATCH OVER", 50, TextAnchor.MiddleCenter, Muted);
        panel.textCause = Label(Place(card.transform, "Cause", TopCentre, new Vector2(0, -92), new Vector2(1080, 60)), "", 46, TextAnchor.MiddleCenter, Gold);
        panel.textScore = Label(Place(card.transform, "Score", TopCentre, new Vector2(0, -150), new Vector2(1000, 130)), "", 110, TextAnchor.MiddleCenter, Color.white);
        var best = Place(card.transform, "NewHighScore", TopCentre, new Vector2(0, -282), new Vector2(360, 60));
        Picture(best, ButtonFrame, Gold, borderScale: 0.5f);
        Label(best.transform, "Caption", "NEW BEST!", 38, TextAnchor.MiddleCenter, Backdrop);
        // Hidden with its caption until the panel activates it, so an ordinary score shows no
        // marker.
        best.gameObject.SetActive(false);
        panel.newHighScore = best.gameObject;
        panel.textPlace = Label(Place(card.transform, "Place", TopCentre, new Vector2(-240, -350), new Vector2(440, 56)), "", 40, TextAnchor.MiddleCenter, Color.white);
        panel.textTimeAlive = Label(Place(card.transform, "TimeAlive", TopCentre, new Vector2(240, -350), new Vector2(440, 56)), "", 40, TextAnchor.MiddleCenter, Color.white);

        // The boxes are 300 wide and 340 apart, which leaves gaps of 40 and makes the row run from
        // -490 to 490 inside the 1160 card.
        panel.textKill = Stat(card.transform, "Kill", -340, "KILLS", Color.white, null);
        panel.textEXP = Stat(card.transform, "EXP", 0, "EXPERIENCE", Accent, null);
        panel.textCoin = Stat(card.transform, "Coin", 340, "COINS", Gold, FxSprites.COIN);

        panel.okButton = Button(card.transform, "OK", "HOME", BottomCentre, new Vector2(-270, 60), new Vector2(460, 140), Primary);
        var video = Button(card.transform, "VideoCoin", "", BottomCentre, new Vector2(270, 60), new Vector2(460, 140), new Color(0.85f, 0.62f, 0.1f, 1f));
        Label(Place(video.transform, "Watch", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(170, 60)), "WATCH", 36, TextAnchor.MiddleLeft, Color.white);
        // Laid out from the right edge: the icon starts 30 in and is 64 wide, so it ends at 94.
        // The number ends at 106, which leaves 12 between them however many digits it has.
        panel.textCoinVideo = Label(Place(video.transform, "Coins", new Vector2(1, 0.5f), new Vector2(-106, 0), new Vector2(150, 80)), "", 50, TextAnchor.MiddleRight, Color.white);
        var icon = Place(video.transform, "Coin", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(64, 64));
        if (SpriteCatalog.TryGet(FxSprites.COIN, out _))
            Picture(icon, FxSprites.COIN, Color.white);
        panel.videoCoinButton = video;

        // Both replay buttons sit at the same centre. If both were active, the wider video button,
        // made second, would cover the plain one. Hiding replayParent removes the two at once.
        var replay = Place(card.transform, "Replay", BottomCentre, new Vector2(0, 220), new Vector2(1000, 120));
        panel.replayParent = replay.gameObject;
        panel.replayButton = Button(replay.transform, "ReplayButton", "PLAY AGAIN", Centre, Vector2.Zero, new Vector2(560, 120), Lime);
        panel.replayVideoButton = Button(replay.transform, "ReplayVideoButton", "WATCH: PLAY AGAIN", Centre, Vector2.Zero, new Vector2(640, 120), Festive);
        return panel;
    }

    /// <summary>One figure of the result: a big number over its caption.</summary>
    private static Text Stat(Transform card, string name, float x, string caption, Color color, string? icon)
    {
        var box = Place(card, name, Centre, new Vector2(x, -20), new Vector2(300, 170));
        Picture(box, PanelFrame, Glass);
        Label(Place(box.transform, "Caption", BottomCentre, new Vector2(0, 14), new Vector2(300, 40)), caption, 28, TextAnchor.MiddleCenter, Muted);
        // The null test comes first, so TryGet is asked only about a real name. With no icon, or
        // one the catalogue lacks, the number is centred over the full 300 of the box.
        if (icon == null || !SpriteCatalog.TryGet(icon, out _))
            return Label(Place(box.transform, "Value", TopCentre, new Vector2(0, -20), new Vector2(300, 100)), "0", 72, TextAnchor.MiddleCenter, color);
        // The icon sits level with the number, which centres in the room left beside it.
        Picture(Place(box.transform, "Icon", TopLeft, new Vector2(34, -42), new Vector2(56, 56)), icon, Color.white);
        // Shifted by 40 and 220 wide, the number's area runs from 80 to the right edge at 300.
        // Only this value label is returned, since the caption never changes.
        return Label(Place(box.transform, "Value", TopCentre, new Vector2(40, -20), new Vector2(220, 100)), "0", 72, TextAnchor.MiddleCenter, color);
    }
}
