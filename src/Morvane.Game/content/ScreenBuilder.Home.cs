/*
 * Builds the home screen, the mode selection, the out-of-turns popup and the quit dialog. Each
 * Build method creates an animated root, places the widgets, adds the panel component and stores
 * in its fields the widgets that must be reached later; no click handler is attached here.
 * BuildProfile and BuildOnlineBar fill fields of a panel they are given, so they run after it has
 * been added. ModeCard makes the shell shared by the three mode cards and hands back its body for
 * the content that differs. Labels created with an empty text wait for the panel's state.
 */
using static Morvane.ScreenKit;

namespace Morvane;

// Home: the profile card (level, name, experience) top left, the coins top right, the player's
// snake in the middle, the ways to the other screens down the left, the big play button bottom
// right. Mode selection: three large mode cards. Out of turns: a popup over the mode screen.
internal static partial class ScreenBuilder
{
    private static HomePanel BuildHome(Transform canvas, MorvaneGame game)
    {
        var root = AnimatedRoot(canvas, "HomePanel", Backdrop, out var appear);
        MenuBackdrop(root.transform);
        var title = Label(Place(root.transform, "Title", TopCentre, new Vector2(0, -50), new Vector2(900, 130)), "MORVANE", 120, TextAnchor.MiddleCenter, Color.white);
        // The appear animation is given one transform per screen: the title here, the row of cards
        // in BuildMode, the card in the popups.
        appear.card = title.transform;

        var panel = root.gameObject.AddComponent<HomePanel>();
        // The panel component must already exist, because BuildProfile writes the level, name and
        // experience widgets into its fields.
        BuildProfile(root.transform, panel);
        BuildMoneyBar(root.transform, TopRight, new Vector2(-40, -40));
        panel.settingButton = Button(root.transform, "SettingButton", "SETTINGS", TopRight, new Vector2(-360, -40), new Vector2(240, 96), Secondary);

        panel.snakeUI = BuildSnakePreview(root.transform, "PlayerSnake", new Vector2(0, 40), 150, 16, -90, game);
        var best = Label(Place(root.transform, "BestScore", Centre, new Vector2(0, -190), new Vector2(900, 70)), "", 48, TextAnchor.MiddleCenter, Gold);
        panel.bestScore = best;
        panel.skinsButton = Button(root.transform, "SkinsButton", "SKINS", Centre, new Vector2(0, -300), new Vector2(360, 110), Secondary);

        panel.shopButton = IconButton(root.transform, "ShopButton", "SHOP", FxSprites.COIN, TopLeft, new Vector2(40, -250), Primary);
        // The badge is a child of its button, so it moves and hides with it. The other badges are
        // attached the same way.
        panel.shopNoti = Badge(panel.shopButton.transform, "ShopNoti");
        panel.boostButton = IconButton(root.transform, "BoostButton", "BOOSTS", FxSprites.SPEED, TopLeft, new Vector2(40, -450), new Color(0.95f, 0.5f, 0.18f, 1f));
        panel.boostNoti = Badge(panel.boostButton.transform, "BoostNoti");
        panel.rankingButton = IconButton(root.transform, "RankingButton", "RANKING", FxSprites.CROWN, TopLeft, new Vector2(40, -650), new Color(0.55f, 0.4f, 0.95f, 1f));
        panel.dailyButton = GiftButton(root.transform, "DailyButton", "DAILY", BottomLeft, new Vector2(40, 40), Lime);
        panel.dailyNoti = Badge(panel.dailyButton.transform, "DailyNoti");
        panel.chatButton = IconButton(root.transform, "ChatButton", "CLUB", null, BottomLeft, new Vector2(40, 40), Festive);

        // Assembled by hand, like a mode card: a picture that catches the pointer, a caption, and
        // the Button component on the same object as the picture.
        var play = Place(root.transform, "PlayButton", BottomRight, new Vector2(-60, 60), new Vector2(620, 210));
        Picture(play, ButtonFrame, Primary, catchesPointer: true);
        Label(play.transform, "Caption", "PLAY", 104, TextAnchor.MiddleCenter, Color.white);
        panel.playButton = play.gameObject.AddComponent<Button>();
        return panel;
    }

    /// <summary>
    /// Fills the level, name and experience fields of the given panel. In the 640 wide card the
    /// level badge spans 22 to 158, and the name box and the experience bar share a column from 180
    /// to 610, so moving one of these means checking the others.
    /// </summary>
    private static void BuildProfile(Transform root, HomePanel panel)
    {
        var card = Place(root, "Profile", TopLeft, new Vector2(40, -40), new Vector2(640, 170));
        Picture(card, PanelFrame, Glass);
        var badge = Place(card.transform, "LevelBadge", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(136, 136));
        Picture(badge, ButtonFrame, Accent);
        Label(Place(badge.transform, "Caption", TopCentre, new Vector2(0, -12), new Vector2(136, 30)), "LEVEL", 24, TextAnchor.MiddleCenter, Backdrop);
        panel.level = Label(Place(badge.transform, "Level", BottomCentre, new Vector2(0, 12), new Vector2(136, 82)), "1", 64, TextAnchor.MiddleCenter, Color.white);

        var box = Place(card.transform, "InputName", TopLeft, new Vector2(180, -20), new Vector2(430, 80));
        // The box catches the pointer because the input field sits on this same object and is
        // selected by pressing it.
        Picture(box, ButtonFrame, Field, catchesPointer: true, borderScale: 0.5f);
        var field = box.gameObject.AddComponent<InputField>();
        var text = Label(box.transform, "Text", "", 42, TextAnchor.MiddleLeft, Color.white);
        text.rectTransform.FillParent(18);
        // A long name stays on one line instead of wrapping out of the 80 high box.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var placeholder = Label(box.transform, "Placeholder", "Your name", 42, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.35f));
        // The same inset as the typed text, so that the first letter appears where the hint began.
        placeholder.rectTransform.FillParent(18);
        field.textComponent = text;
        field.placeholder = placeholder;
        field.caretColor = Accent;
        field.caretWidth = 4;
        panel.inputName = field;
        panel.namePlayerNoti = Badge(box.transform, "NamePlayerNoti");

        var track = Place(card.transform, "ExpTrack", BottomLeft, new Vector2(180, 24), new Vector2(430, 34));
        Picture(track, ButtonFrame, Secondary, borderScale: 0.35f);
        // The inset of 5 leaves a 420 by 24 bar inside the 430 by 34 track, with the track showing
        // as its border.
        var fill = Fill(Stretch(track.transform, "Fill", 5f), Accent);
        // A filled image shows progress as a fraction of its width, so the panel can change the
        // bar without resizing it.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        panel.levelProgress = fill;
        // Made after the fill so that the numbers stay readable on top of the bar.
        panel.textExp = Label(track.transform, "Exp", "", 24, TextAnchor.MiddleCenter, Color.white);
    }

    /// <summary>
    /// ModeCard returns the button for the panel and gives out the card's body, where the survival
    /// and festival state is placed. The endless card has no state to show, so its body is
    /// discarded.
    /// </summary>
    private static ModePanel BuildMode(Transform canvas, MorvaneGame game)
    {
        var root = AnimatedRoot(canvas, "ModePanel", Backdrop, out var appear);
        MenuBackdrop(root.transform);
        Label(Place(root.transform, "Title", TopCentre, new Vector2(0, -50), new Vector2(1000, 110)), "CHOOSE A MODE", 84, TextAnchor.MiddleCenter, Color.white);
        BuildMoneyBar(root.transform, TopRight, new Vector2(-40, -40));
        // The cards are 540 wide and centred at -590, 0 and 590, so they span -860 to 860 with
        // gaps of 50 and fit the 1740 wide row.
        var cards = Place(root.transform, "Modes", Centre, new Vector2(0, -40), new Vector2(1740, 680));
        appear.card = cards.transform;
        var panel = root.gameObject.AddComponent<ModePanel>();
        panel.backlButton = BackButton(root.transform);

        var endless = ModeCard(cards.transform, "InfinityButton", -590, "ENDLESS", "Eat and grow as long as you last", Primary, out _);
        panel.infilityButton = endless;
        // This snake is decoration: it gets skin 0 here and is not stored on the panel, unlike the
        // festival prize below.
        BuildSnakePreview(endless.transform, "Snake", new Vector2(0, -10), 90, 12, -90, game).SetSkinData(0);

        panel.survivalButton = ModeCard(cards.transform, "SurvivalButton", 0, "SURVIVAL", "The border closes in. Be the last one", new Color(0.95f, 0.38f, 0.3f, 1f), out var survival);
        panel.textCountSurvival = Label(Place(survival, "TurnCount", Centre, new Vector2(0, 20), new Vector2(460, 90)), "", 76, TextAnchor.MiddleCenter, Color.white);
        Label(Place(survival, "TurnsCaption", Centre, new Vector2(0, -40), new Vector2(460, 40)), "turns", 30, TextAnchor.MiddleCenter, Muted);
        panel.textTimeTurnRemain = Label(Place(survival, "TimeTurnRemain", Centre, new Vector2(0, -110), new Vector2(460, 50)), "", 36, TextAnchor.MiddleCenter, Gold);
        // Made after the turn labels so that the overlay lies above them. The panel keeps the
        // overlay's text, to name the level that unlocks the mode.
        panel.textLevelLockSurvival = LockOverlay(survival, "LockSurvival");

        panel.festivalButton = ModeCard(cards.transform, "FestivalButton", 590, "FESTIVAL", "Three-day events with their own skins", Festive, out var festival);
        // Midway between the card's line and its quest, which leave it a band about 135 high: the
        // tail sways less than on the open endless card so the prize keeps off both.
        panel.snakeUI = BuildSnakePreview(festival, "PrizeSnake", new Vector2(0, 47), 80, 12, -90, game);
        // Changes the Y part alone; X keeps the value the preview was built with.
        panel.snakeUI.delta = new Vector2(panel.snakeUI.delta.X, 24f);
        panel.progressQuest = BuildProgressQuest(festival, "ProgressQuest", Centre, new Vector2(0, -75), 460);
        panel.textEndEventFestival = Label(Place(festival, "EndEvent", BottomCentre, new Vector2(0, 140), new Vector2(460, 44)), "", 32, TextAnchor.MiddleCenter, Gold);
        panel.textLevelLockFestival = LockOverlay(festival, "LockFestival");
        BuildOnlineBar(root.transform, panel);
        return panel;
    }

    /// <summary>ONLINE, a wide bar under the three cards: its title and the line that says what it is, or why it is off.</summary>
    private static void BuildOnlineBar(Transform root, ModePanel panel)
    {
        // Anchored to the bottom of the screen and not to the row of cards, but just as wide as
        // that row (1740), so the two widths should change together.
        var rect = Place(root, "OnlineButton", BottomCentre, new Vector2(0, 24), new Vector2(1740, 120));
        Picture(rect, PanelFrame, Accent, catchesPointer: true);
        // The body is inset by 5 over the accent picture, which leaves a coloured border 5 wide.
        // ModeCard draws its edge the same way with 6.
        var inner = Stretch(rect.transform, "Body", 5f);
        Picture(inner, PanelFrame, CardColor);
        panel.onlineButton = rect.gameObject.AddComponent<Button>();
        Label(Place(inner.transform, "Title", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(360, 100)), "ONLINE", 60, TextAnchor.MiddleLeft, Accent);
        // Starts at 400, where the title ends (40 + 360), and runs to 1680 inside the 1730 wide
        // body.
        panel.textOnlineState = Label(Place(inner.transform, "State", new Vector2(0f, 0.5f), new Vector2(400, 0), new Vector2(1280, 90)), ModePanel.OnlineLine, 32, TextAnchor.MiddleLeft, Muted);
        // The line may be replaced by a longer reason, which then wraps within the 90 high box
        // instead of running off the bar.
        panel.textOnlineState.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>One mode: a tall card that is itself the button, with a title, a line of text and room for its state.</summary>
    private static Button ModeCard(Transform parent, string name, float x, string title, string line, Color color, out Transform body)
    {
        var rect = Place(parent, name, Centre, new Vector2(x, 0), new Vector2(540, 660));
        Picture(rect, PanelFrame, color, catchesPointer: true);
        var inner = Stretch(rect.transform, "Body", 6f);
        Picture(inner, PanelFrame, CardColor);
        // The Button sits on the outer picture, so a press anywhere on the card counts.
        var button = rect.gameObject.AddComponent<Button>();
        Label(Place(inner.transform, "Title", TopCentre, new Vector2(0, -36), new Vector2(500, 90)), title, 66, TextAnchor.MiddleCenter, color);
        var text = Label(Place(inner.transform, "Line", TopCentre, new Vector2(0, -130), new Vector2(470, 80)), line, 30, TextAnchor.MiddleCenter, Muted);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Looks like a button but has no Button component of its own: the press belongs to the
        // whole card.
        var play = Place(inner.transform, "Play", BottomCentre, new Vector2(0, 36), new Vector2(300, 90));
        Picture(play, ButtonFrame, color);
        Label(play.transform, "Caption", "PLAY", 44, TextAnchor.MiddleCenter, Color.white);
        // Content added to the body lies inside the coloured border and above the card's own
        // texts.
        body = inner.transform;
        return button;
    }

    /// <summary>
    /// Unlike the full screens it has a dim root and no backdrop of its own, so that it reads as a
    /// popup over the screen behind.
    /// </summary>
    private static OutOfTurnPanel BuildOutOfTurn(Transform canvas)
    {
        var root = AnimatedRoot(canvas, "OutOfTurnPanel", Dim, out var appear);
        var card = Card(root.transform, "Card", new Vector2(1000, 620), CardEdge);
        // The parent of what Card returns is animated, not the returned content alone, so that
        // whatever the parent holds moves along with the content.
        appear.card = card.transform.parent;
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -60), new Vector2(900, 90)), "Out of turns", 68, TextAnchor.MiddleCenter, Color.white);
        Label(Place(card.transform, "Message", TopCentre, new Vector2(0, -160), new Vector2(900, 50)), "Your next survival turn comes back in", 36, TextAnchor.MiddleCenter, Muted);
        var panel = root.gameObject.AddComponent<OutOfTurnPanel>();
        panel.textTimeTurnRemain = Label(Place(card.transform, "TimeTurnRemain", Centre, new Vector2(0, 20), new Vector2(700, 110)), "", 90, TextAnchor.MiddleCenter, Gold);
        // The buttons differ in width, hence the uneven offsets: this one spans -440 to -40 and
        // the video button 0 to 460, a gap of 40 inside the 1000 wide card.
        panel.exitBtn = Button(card.transform, "Exit", "Later", BottomCentre, new Vector2(-240, 56), new Vector2(400, 130), Secondary);
        panel.videoBtn = Button(card.transform, "Video", "Watch: +1 turn", BottomCentre, new Vector2(230, 56), new Vector2(460, 130), Primary);
        return panel;
    }

    /// <summary>
    /// The dialog is shared by several situations: it starts with the text for home, and the
    /// message label is kept on the panel so that the text can be replaced.
    /// </summary>
    private static QuitPanel BuildQuit(Transform canvas)
    {
        var root = AnimatedRoot(canvas, "QuitPanel", Dim, out var appear);
        var card = Card(root.transform, "Card", new Vector2(900, 480), CardEdge);
        appear.card = card.transform.parent;
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -70), new Vector2(800, 90)), "Leave Morvane?", 68, TextAnchor.MiddleCenter, Color.white);
        var message = Label(Place(card.transform, "Message", TopCentre, new Vector2(0, -170), new Vector2(800, 50)), QuitPanel.AtHome, 36, TextAnchor.MiddleCenter, Muted);
        var panel = root.gameObject.AddComponent<QuitPanel>();
        panel.message = message;
        // Staying gets the primary colour and leaving the secondary one. The two span -400 to -20
        // and 20 to 400.
        panel.stayButton = Button(card.transform, "Stay", "Stay", BottomCentre, new Vector2(-210, 56), new Vector2(380, 130), Primary);
        panel.quitButton = Button(card.transform, "Quit", "Quit", BottomCentre, new Vector2(210, 56), new Vector2(380, 130), Secondary);
        return panel;
    }
}
