/*
 * Assembles the interface as a tree of canvases, panels and widgets in one pass of Build, using
 * the layout helpers of ScreenKit. A layer's canvas is created with its sorting order, panel
 * builders hang switched-off roots under it, and the panel objects they return are stored on the
 * game's screen manager. Later steps read what earlier ones stored: the menu step needs the home
 * and gameplay panels, and the click-sound pass needs the finished tree. Closing by the back
 * action is registered next to the panels concerned, as handlers on the same manager. The replay
 * banner stands apart, with its own entry point and canvas.
 */
using static Morvane.ScreenKit;

namespace Morvane;

/// <summary>
/// Builds the screens of the game in code, the way a scene editor would hold them: the event
/// system, one canvas per layer (HUD, popups, loading, update gates, notices) and every panel,
/// each panel wired to the screen manager. Panels start hidden; the screen manager's launch
/// sequence shows the first ones.
/// </summary>
internal static partial class ScreenBuilder
{
    /// <summary>
    /// Sorting orders of the canvases, where a higher number draws over a lower one. A popup at 10
    /// covers home at 5 but lies under the shop at 12, and an update gate at 30 covers even the
    /// loading screen at 20. Gaps between the values leave room for another layer without
    /// renumbering.
    /// </summary>
    public const int HudOrder = 0;
    public const int HomeOrder = 5;
    public const int PopupOrder = 10;
    public const int MenuOrder = 12;
    public const int RewardOrder = 14;
    public const int LoadingOrder = 20;
    public const int UpdateOrder = 30;
    public const int NoticeOrder = 40;

    /// <summary>
    /// The game's uiManager must exist before this runs, since the results are stored on it. Keep
    /// the order: BuildMenus uses homePanel and gameplayPanel with null-forgiving marks, so moving
    /// it above their assignments would make its loop fail on a null.
    /// </summary>
    public static void Build(FrameLoop loop, MorvaneGame game)
    {
        UISystem.Attach(loop);
        var screens = game.uiManager;
        screens.gameplayPanel = BuildHud(Canvas("HudCanvas", HudOrder).transform, game);
        var menus = Canvas("HomeCanvas", HomeOrder).transform;
        screens.homePanel = BuildHome(menus, game);
        screens.modePanel = BuildMode(menus, game);
        screens.festivalPanel = BuildFestival(menus, game);
        screens.revivePanel = BuildRevive(menus);
        screens.resultPanel = BuildResult(menus);
        var popups = Canvas("PopupCanvas", PopupOrder).transform;
        screens.rankingPanel = BuildRanking(popups);
        // Returning true tells the manager that back has been dealt with, so it goes no further
        // down to the screens beneath. The lambda reads rankingPanel from the manager when back is
        // pressed, not when it is registered.
        screens.AddBackHandler(screens.rankingPanel.gameObject, () => { screens.rankingPanel.OnClickBack(); return true; });
        screens.tutorialPanel = BuildTutorial(popups);
        screens.outOfTurnPanel = BuildOutOfTurn(popups);
        // Over the HUD and the revive offer; the quit question (a closed window) comes over it.
        screens.pausePanel = BuildPause(popups);
        screens.quitPanel = BuildQuit(popups);
        screens.loadingPanel = BuildLoading(Canvas("LoadingCanvas", LoadingOrder).transform);
        var gates = Canvas("UpdateCanvas", UpdateOrder).transform;
        // Over whatever home opens on arrival; the forced update still covers it.
        screens.arenaLostPanel = BuildArenaLost(gates);
        screens.forceUpdatePanel = BuildForceUpdate(gates);
        screens.legacyUpdatePanel = BuildLegacyUpdate(gates);
        BuildNotice(Canvas("NoticeCanvas", NoticeOrder).transform);
        BuildMenus(Canvas("MenuCanvas", MenuOrder).transform, game);
        BuildRewards(Canvas("RewardCanvas", RewardOrder).transform, game);
        AdsScreenBuilder.Build(game);
        // Runs last because it only reaches buttons that exist at this moment. A button created
        // after this call gets no click component from here.
        AddClickSounds();
    }

    // Full-screen menus over home: the shop and the two screens home opens over itself.
    private static void BuildMenus(Transform canvas, MorvaneGame game)
    {
        // The snapshot looked up below is null when there is no AudioManager instance. The
        // transition component is then still added to each panel, carrying a null snapshot.
        var screens = game.uiManager;
        screens.shopPanel = BuildShop(canvas, game);
        screens.boostsPanel = BuildBoosts(canvas);
        screens.settingPanel = BuildSettings(canvas);
        screens.skinsPanel = BuildSkins(canvas);
        // Coming back from a match, the menus, home and the next match's HUD bring the mixer back
        // from the end's "Die" balance to the in-game one.
        var snapshot = AudioManager.Instance?.audioMixed.FindSnapshot(GameSounds.SNAPSHOT_GAME);
        // The loop covers the four menus just built plus two panels from Build's earlier steps,
        // which is why this method cannot run first.
        foreach (var menu in new Behaviour[] { screens.shopPanel, screens.boostsPanel, screens.settingPanel, screens.skinsPanel, screens.homePanel!, screens.gameplayPanel! })
            menu.gameObject.AddComponent<TransitionAudioSnapshot>().snapOnGame = snapshot;
        // Shop and skins leave through their own OnClickBack, so whatever the panel does on
        // leaving also happens on back. Boosts and settings are switched off through the manager
        // instead.
        screens.AddBackHandler(screens.shopPanel.gameObject, () => { screens.shopPanel.OnClickBack(); return true; });
        screens.AddBackHandler(screens.boostsPanel.gameObject, () => { screens.SetActiveBoosts(false); return true; });
        screens.AddBackHandler(screens.settingPanel.gameObject, () => { screens.SetActiveSetting(false); return true; });
        screens.AddBackHandler(screens.skinsPanel.gameObject, () => { screens.skinsPanel.OnClickBack(); return true; });
    }

    // Popups that hand out rewards, over the menus and the result screen; the gain banner on top.
    private static void BuildRewards(Transform canvas, MorvaneGame game)
    {
        var screens = game.uiManager;
        screens.levelUpPanel = BuildLevelUp(canvas);
        screens.dailyRewardPanel = BuildDailyReward(canvas, game);
        screens.giftPanel = BuildGift(canvas);
        screens.openGiftPanel = BuildOpenGift(canvas);
        screens.rewardPanel = BuildRewardPanel(canvas);
        screens.rateUsPanel = BuildRateUs(canvas);
        screens.getSkinPanel = BuildGetSkin(canvas);
        screens.newSkinPanel = BuildNewSkin(canvas);
        // Created after the other children of this canvas, because later siblings draw over
        // earlier ones. A popup added below this line would cover the banner.
        screens.rewardNotification = BuildRewardNotification(canvas);
        // Back closes the popups that have a way out; the reward ones wait for their buttons, taking
        // back so that it does not reach the home screen under them.
        foreach (var waiting in new Behaviour[] { screens.levelUpPanel, screens.giftPanel, screens.openGiftPanel, screens.rewardPanel })
            screens.AddBackHandler(waiting.gameObject, () => true);
        // Each handler calls a closing method of the manager or the panel rather than deactivating
        // the object directly, so closing by back runs the logic in that method.
        screens.AddBackHandler(screens.dailyRewardPanel.gameObject, () => { screens.SetActiveDailyReward(false); return true; });
        screens.AddBackHandler(screens.rateUsPanel.gameObject, () => { screens.rateUsPanel.OnClickExit(); return true; });
        screens.AddBackHandler(screens.getSkinPanel.gameObject, () => { screens.getSkinPanel.OnClickNoThanks(); return true; });
        screens.AddBackHandler(screens.newSkinPanel.gameObject, () => { screens.newSkinPanel.Close(); return true; });
    }

    /// <summary>Every button of every canvas clicks audibly.</summary>
    private static void AddClickSounds()
    {
        foreach (var canvas in Scene.FindObjectsOfType<Canvas>())
            AddClickSounds(canvas.transform);
    }

    /// <summary>
    /// Visits the node and then its children, depth first. It walks transforms rather than
    /// searching for active buttons, so it also enters panels that are still switched off.
    /// </summary>
    private static void AddClickSounds(Transform node)
    {
        // The second test keeps a button from getting two click components, whether it was given
        // one by its builder or is reached twice through nested canvases.
        if (node.gameObject.GetComponent<Button>() != null && node.gameObject.GetComponent<AudioClickButton>() == null)
            node.gameObject.AddComponent<AudioClickButton>();
        for (var i = 0; i < node.childCount; i++)
            AddClickSounds(node.GetChild(i));
    }

    /// <summary>A full-screen panel root, switched off before anything is added so nothing wakes early.</summary>
    private static RectTransform PanelRoot(Transform canvas, string name)
    {
        // Callers rely on the root being off when they get it: they add the panel component first
        // and assign its fields afterwards, and the panel wakes only when it is first shown, with
        // those fields set.
        var root = Stretch(canvas, name);
        root.gameObject.SetActive(false);
        return root;
    }

    private static LoadingPanel BuildLoading(Transform canvas)
    {
        var root = PanelRoot(canvas, "LoadingPanel");
        // The backdrop catches the pointer, so clicks do not fall through to the canvases below
        // while this panel is up.
        Fill(root, Backdrop, catchesPointer: true);
        Label(Place(root.transform, "Title", Centre, new Vector2(0, 110), new Vector2(1400, 200)), "MORVANE", 150, TextAnchor.MiddleCenter, Color.white);
        Label(Place(root.transform, "Tagline", Centre, new Vector2(0, -10), new Vector2(1400, 60)), "Eat, grow, outlast 49 rivals", 40, TextAnchor.MiddleCenter, Muted);
        var track = Place(root.transform, "ProgressTrack", Centre, new Vector2(0, -190), new Vector2(920, 36));
        Fill(track, Secondary);
        // The inner rectangle is inset by 6 on each side of the 920×36 track, leaving 908×24 for
        // the bar.
        var fill = RectTransform.Create("Progress", Stretch(track.transform, "Inner", 6f).transform);
        // Both anchors sit on the left edge and span its full height, so sizeDelta.x is the bar's
        // actual width while a sizeDelta.y of 0 means as tall as the parent.
        fill.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        // With the pivot on the left edge, a change of width moves only the right end.
        fill.pivot = new Vector2(0, 0.5f);
        // Full width, 920 − 2 × 6 = 908. It has to follow any change to the track's width or the
        // inset.
        fill.sizeDelta = new Vector2(908, 0);
        fill.anchoredPosition = Vector2.Zero;
        Fill(fill, Accent);
        Label(Place(root.transform, "Caption", Centre, new Vector2(0, -250), new Vector2(900, 50)), "Loading...", 32, TextAnchor.MiddleCenter, Muted);
        var panel = root.gameObject.AddComponent<LoadingPanel>();
        panel.progress = fill;
        return panel;
    }

    private static TutorialPanel BuildTutorial(Transform canvas)
    {
        var root = PanelRoot(canvas, "TutorialPanel");
        Fill(root, Dim, catchesPointer: true);
        // Card returns the inset body, not the outer frame. With the default edge of 4 the
        // children are laid out in 1032×652, and the frame is the body's parent.
        var card = Card(root.transform, "Card", new Vector2(1040, 660), CardEdge);
        // Anchor and pivot are both the top centre, so y = −80 puts the title's upper edge 80
        // units below the top of the card's body.
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -80), new Vector2(900, 90)), "What's your name?", 64, TextAnchor.MiddleCenter, Color.white);
        Label(Place(card.transform, "Hint", TopCentre, new Vector2(0, -150), new Vector2(900, 50)), "Your rivals will see it above your snake", 34, TextAnchor.MiddleCenter, Muted);

        var box = Place(card.transform, "InputName", Centre, new Vector2(0, 30), new Vector2(760, 120));
        // The box has to catch the pointer for the field to be clickable; the labels inside it do
        // not, so they never block the click.
        Fill(box, Field, catchesPointer: true);
        var field = box.gameObject.AddComponent<InputField>();
        var text = Label(box.transform, "Text", "", 54, TextAnchor.MiddleCenter, Color.white);
        text.rectTransform.FillParent(24);
        // Keeps a long name on one line instead of wrapping it out of the box.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var placeholder = Label(box.transform, "Placeholder", "Your name", 54, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.35f));
        placeholder.rectTransform.FillParent(24);
        field.textComponent = text;
        field.placeholder = placeholder;
        field.caretColor = Accent;
        field.caretWidth = 4;

        // The touch wording is only the starting text. The panel receives this label as
        // textControls and can replace it. The label spans 215 to 265 above the card's bottom,
        // clear of the button, which ends at 56 + 130 = 186.
        var controls = Label(Place(card.transform, "Controls", BottomCentre, new Vector2(0, 215), new Vector2(960, 50)),
            TutorialPanel.TouchControlsHint, 30, TextAnchor.MiddleCenter, Muted);
        // The caption size is the smaller of 48 and 0.42 of the height: 130 × 0.42 = 54.6, so 48
        // is used here.
        var ok = Button(card.transform, "ButtonOK", "OK", BottomCentre, new Vector2(0, 56), new Vector2(420, 130), Primary);
        var panel = root.gameObject.AddComponent<TutorialPanel>();
        // Enter confirms the dialog when the field does not have the keyboard (then it submits the field).
        ok.shortcut = KeyCode.Enter;
        panel.buttonOK = ok;
        panel.inputName = field;
        panel.textControls = controls;
        return panel;
    }

    private static ForceUpdatePanel BuildForceUpdate(Transform canvas)
    {
        var root = PanelRoot(canvas, "ForceUpdatePanel");
        Fill(root, Dim, catchesPointer: true);
        var card = Card(root.transform, "Card", new Vector2(1000, 560), CardEdge);
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -90), new Vector2(900, 90)), "Update required", 64, TextAnchor.MiddleCenter, Color.white);
        var message = Label(Place(card.transform, "Message", Centre, new Vector2(0, 10), new Vector2(860, 140)),
            "This version of Morvane can no longer be played. Please update to keep playing.", 36, TextAnchor.MiddleCenter, Muted);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        var panel = root.gameObject.AddComponent<ForceUpdatePanel>();
        // The offsets are measured to the buttons' centres. At ±230 with a width of 400 they span
        // −430 to −30 and 30 to 430, leaving a gap of 60 between them.
        panel.quit = Button(card.transform, "Quit", "Quit", BottomCentre, new Vector2(-230, 56), new Vector2(400, 130), Secondary);
        panel.update = Button(card.transform, "Update", "Update", BottomCentre, new Vector2(230, 56), new Vector2(400, 130), Primary);
        return panel;
    }

    private static LegacyUpdatePanel BuildLegacyUpdate(Transform canvas)
    {
        var root = PanelRoot(canvas, "LegacyUpdatePanel");
        Fill(root, Dim, catchesPointer: true);
        var card = Card(root.transform, "Card", new Vector2(1000, 560), CardEdge);
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -90), new Vector2(900, 90)), "Update available", 64, TextAnchor.MiddleCenter, Color.white);
        Label(Place(card.transform, "Message", Centre, new Vector2(0, 10), new Vector2(860, 140)),
            "A new version of Morvane is ready, with fixes and improvements.", 36, TextAnchor.MiddleCenter, Muted);
        var panel = root.gameObject.AddComponent<LegacyUpdatePanel>();
        panel.noThank = Button(card.transform, "NoThanks", "No, thanks", BottomCentre, new Vector2(-230, 56), new Vector2(400, 130), Secondary);
        panel.update = Button(card.transform, "Update", "Update", BottomCentre, new Vector2(230, 56), new Vector2(400, 130), Primary);
        return panel;
    }

    private static ArenaLostPanel BuildArenaLost(Transform canvas)
    {
        // AnimatedRoot also hands out the object that animates the panel's appearance, which still
        // needs to be told which transform is the card.
        var root = AnimatedRoot(canvas, "ArenaLostPanel", Dim, out var appear);
        var card = Card(root.transform, "Card", new Vector2(1000, 520), CardEdge);
        // The parent of the body is the card's frame. Passing the frame makes the coloured edge
        // and the body move together; passing the body would leave the edge behind.
        appear.card = card.transform.parent;
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -80), new Vector2(900, 90)), ArenaLostPanel.Title, 64, TextAnchor.MiddleCenter, Color.white);
        // Starts empty; the panel holds the label and supplies the text. Wrapping is switched on
        // below because its length is not known here.
        var message = Label(Place(card.transform, "Message", Centre, new Vector2(0, 20), new Vector2(860, 130)), "", 38, TextAnchor.MiddleCenter, Muted);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        var panel = root.gameObject.AddComponent<ArenaLostPanel>();
        panel.message = message;
        panel.okButton = Button(card.transform, "OK", "OK", BottomCentre, new Vector2(0, 56), new Vector2(400, 130), Primary);
        panel.okButton.shortcut = KeyCode.Enter;
        return panel;
    }

    /// <summary>Text of the banner over a replay.</summary>
    public const string ReplayBannerText = "REPLAY  ·  Esc stops it";

    /// <summary>
    /// Not part of Build. The canvas is active as soon as it is created and no reference is
    /// returned. Nothing checks for an existing banner, so each call adds another one.
    /// </summary>
    internal static void BuildReplayBanner()
    {
        // One above the notices, 41, which puts the banner over all the layers declared here.
        var canvas = Canvas("ReplayCanvas", NoticeOrder + 1).transform;
        var banner = Place(canvas, "ReplayBanner", TopCentre, new Vector2(0, -20), new Vector2(620, 80));
        // Left without pointer catching, so clicks on the banner's area reach whatever lies under
        // it.
        Picture(banner, PanelFrame, new Color(0.02f, 0.03f, 0.06f, 0.85f));
        Label(banner.transform, "Caption", ReplayBannerText, 40, TextAnchor.MiddleCenter, Gold);
    }

    private static void BuildNotice(Transform canvas)
    {
        // Low on the screen, clear of the titles and cards a notice is about.
        var root = Place(canvas, "NotificationPopup", BottomCentre, new Vector2(0, 36), new Vector2(1000, 100));
        // Switched off before the components are added, as PanelRoot does for full-screen panels,
        // so the popup and its animation wake with their references already set.
        root.gameObject.SetActive(false);
        Picture(root, PanelFrame, new Color(0.02f, 0.03f, 0.06f, 0.9f));
        // A strip 5 units high, from 8 to 13 above the popup's bottom, stopping 50 short of each
        // side.
        var edge = Place(root.transform, "Edge", BottomCentre, BottomCentre, new Vector2(0, 8), new Vector2(900, 5));
        Fill(edge, Accent);
        var content = Label(root.transform, "Content", "", 42, TextAnchor.MiddleCenter, Color.white);
        content.rectTransform.FillParent(20);
        var animation = root.gameObject.AddComponent<NoticeAnimation>();
        // The group sits on the root, so a single alpha value fades the background, the strip and
        // the text together.
        animation.group = root.gameObject.AddComponent<CanvasGroup>();
        var popup = root.gameObject.AddComponent<NotificationPopup>();
        popup.content = content;
        popup.animator = animation;
    }
}
