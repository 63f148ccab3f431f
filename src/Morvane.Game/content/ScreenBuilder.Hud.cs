/*
 * Builds the in-match HUD and returns a GameplayPanel that refers to its widgets. BuildHud first
 * makes the full-screen layers, the mask and then the controls, and after them a safe-area layer
 * for the rest; creation order decides what lies on top. Each helper makes one widget and returns
 * the part the panel needs, while BuildMiniMap and BuildRow keep their references in components of
 * their own. The survival bar, the festival quest and the kill notice are created inactive, so
 * whoever shows them must activate them.
 */
using System.Globalization;
using static Morvane.ScreenKit;

namespace Morvane;

// The in-match HUD: the theme tint, the touch controls under everything, then the map (top
// left), the score (top centre), the top list (top right), the power-ups (bottom centre) and
// the sprint button (bottom right; mirrored with the joystick's rest place for the left hand).
// The power-up buttons take the keys 1-4 and show them.
internal static partial class ScreenBuilder
{
    /// <summary>
    /// Sets the number of rows and the board's height, but the title "TOP 10" is a fixed text and
    /// has to be changed with it.
    /// </summary>
    public const int LeaderBoardRows = 10;
    public const float StickRadius = 130f;

    private const float RowHeight = 46f;
    private const float ListWidth = 500f;
    private const float MapSize = 300f;
    private const float BooterSize = 150f;

    /// <summary>The top-10 list's back.</summary>
    public static readonly Color BoardBack = new(0.03f, 0.04f, 0.08f, 0.9f);

    /// <summary>
    /// Shared by the speed power-up and the sprint button, so a change recolours both.
    /// </summary>
    private static readonly Color SpeedColor = new(1f, 0.55f, 0.15f, 1f);
    private static readonly Color MagnetColor = new(0.95f, 0.3f, 0.45f, 1f);
    private static readonly Color XFoodColor = new(0.35f, 0.9f, 0.4f, 1f);
    private static readonly Color ZoomColor = new(0.35f, 0.6f, 1f, 1f);

    private static GameplayPanel BuildHud(Transform canvas, MorvaneGame game)
    {
        var root = PanelRoot(canvas, "GameplayPanel");
        // Starts fully transparent; the panel keeps the image so that a tint can be set on it
        // later.
        var mask = Fill(Stretch(root.transform, "Mask"), Color.clear);
        var input = BuildControls(root.transform);
        // Just this layer is pinned to the safe area. The mask and the steering area stay outside
        // it, so they still cover the whole screen.
        var safe = Stretch(root.transform, "SafeArea");
        var pin = root.gameObject.AddComponent<PinToSafeArea>();
        pin.rectTransforms = new[] { safe };

        // Holds the map and the top list alone, so switching it off leaves the score, the quest
        // and the power-ups on screen.
        var hideUI = Stretch(safe.transform, "HideUI").gameObject;
        BuildMiniMap(hideUI.transform, game.match.camMiniMap);
        var score = BuildScore(safe.transform);
        var survival = BuildSurvival(safe.transform);
        var festival = BuildFestivalQuest(safe.transform, out var quest);
        // "MAP AND TOP LIST": the top-10 goes with the minimap.
        var list = BuildLeaderBoard(hideUI.transform);

        // Four buttons of 150 and three gaps of 28 make 684. BuildBooter repeats the 28 in its own
        // step, so both must change together.
        var booters = Place(safe.transform, "Powerups", BottomCentre, BottomCentre, new Vector2(0, 36), new Vector2(4 * BooterSize + 3 * 28, BooterSize + 40));
        var panel = root.gameObject.AddComponent<GameplayPanel>();
        panel.gameInput = input;
        panel.mask = mask;
        panel.leaderBoardParent = list;
        // The slot gives both the position and the key, and the kind merely picks the icon. What
        // ties a button to its power-up afterwards is the panel field it is assigned to.
        panel.speedBooter = BuildBooter(booters.transform, 0, Powerup.Speed, "SPEED", SpeedColor);
        panel.magnetBooter = BuildBooter(booters.transform, 1, Powerup.Magnet, "MAGNET", MagnetColor);
        panel.xFoodBooter = BuildBooter(booters.transform, 2, Powerup.XFood, "FOOD x2", XFoodColor);
        panel.zoomBooter = BuildBooter(booters.transform, 3, Powerup.Zoom, "ZOOM", ZoomColor);
        panel.survival = survival;
        panel.festival = festival.gameObject;
        panel.quest = quest;
        panel.hideUI = hideUI;
        panel.score = score;
        panel.killNotice = BuildKillNotice(safe.transform);
        return panel;
    }

    private static GameInput BuildControls(Transform parent)
    {
        var controls = Stretch(parent, "Controls");
        var area = Stretch(controls.transform, "SteeringArea");
        // Invisible, but it has to catch the pointer: without that the trigger on this area would
        // get no touches. It is made first so that the sprint button lies above it and receives
        // its own presses.
        Fill(area, Color.clear, catchesPointer: true);
        var steering = area.gameObject.AddComponent<EventTrigger>();

        // Base and knob are placed in canvas coordinates about the screen's centre.
        var bg = Place(controls.transform, "BgControl", Centre, Vector2.Zero, new Vector2(300, 300));
        Picture(bg, Ring, new Color(0.75f, 0.9f, 1f, 0.45f));
        // The knob starts one StickRadius straight above the base's centre, that is, pushed fully
        // up.
        var drag = Place(controls.transform, "DragControl", Centre, new Vector2(0, StickRadius), new Vector2(120, 120));
        Picture(drag, Dot, new Color(0.8f, 0.95f, 1f, 0.8f));

        var hand = Stretch(controls.transform, "Hand");
        // An 8 by 8 rect without a picture: it only marks where the joystick rests. It lies under
        // Hand with the sprint button so that mirroring that one parent moves both.
        var rest = Place(hand.transform, "DefaultControl", BottomLeft, Centre, new Vector2(300, 300), new Vector2(8, 8));
        var speed = Place(hand.transform, "SpeedButton", BottomRight, new Vector2(-90, 110), new Vector2(210, 210));
        Picture(speed, ButtonFrame, new Color(SpeedColor.r, SpeedColor.g, SpeedColor.b, 0.85f), catchesPointer: true);
        var speedTrigger = speed.gameObject.AddComponent<EventTrigger>();
        // Without a sprite for the speed icon, two chevrons stacked 44 apart stand in for it.
        if (SpriteCatalog.TryGet(PowerupIcon(Powerup.Speed), out _))
        {
            Picture(Place(speed.transform, "Icon", Centre, Vector2.Zero, new Vector2(130, 130)), PowerupIcon(Powerup.Speed), Color.white);
        }
        else
        {
            Chevron(speed.transform, new Vector2(0, 22));
            Chevron(speed.transform, new Vector2(0, -22));
        }
        // A glow that reaches 14 past the 210 wide button on each side, 238 in all. It starts
        // hidden, and GameInput holds the object to switch it.
        var effect = Stretch(speed.transform, "Effect", -14f);
        Picture(effect, ButtonFrame, new Color(1f, 0.85f, 0.4f, 0.35f));
        effect.gameObject.SetActive(false);

        var input = controls.gameObject.AddComponent<GameInput>();
        input.eventTriggerControl = steering;
        input.eventTriggerSpeed = speedTrigger;
        input.effectSpeedButton = effect.gameObject;
        input.bgControl = bg;
        input.dragControl = drag;
        input.defaultControl = rest;
        input.hand = hand.transform;
        return input;
    }

    /// <summary>An upward chevron of two turned bars: the sprint sign, symmetric so the left-hand mirror keeps it.</summary>
    private static void Chevron(Transform parent, Vector2 at)
    {
        // The left bar sits at x = -24 turned by +40 degrees, the right one at +24 turned by -40.
        // Half a bar covers 38 * cos 40, about 29, across, so the two overlap by about 5 at each
        // side of the tip and leave no gap.
        for (var side = -1; side <= 1; side += 2)
        {
            var bar = Place(parent, "Chevron", Centre, at + new Vector2(side * 24, 0), new Vector2(76, 18));
            bar.transform.localRotation = -side * 40f;
            Fill(bar, Color.white);
        }
    }

    /// <summary>
    /// The camera may be null: the frame and the view are still built, and just the step that
    /// switches the camera off is skipped.
    /// </summary>
    private static void BuildMiniMap(Transform parent, Camera? miniMapCamera)
    {
        var frame = Place(parent, "MiniMap", TopLeft, TopLeft, new Vector2(32, -32), new Vector2(MapSize, MapSize));
        Outline(frame.transform, new Color(CardEdge.r, CardEdge.g, CardEdge.b, 0.8f), 5f);
        var view = frame.gameObject.AddComponent<MiniMapView>();
        view.view = frame;
        view.miniMapCamera = miniMapCamera;
        if (SpriteCatalog.TryGet(Dot, out var dot))
            view.marker = dot;
        // The map draws only while the HUD shows it.
        if (miniMapCamera != null)
            miniMapCamera.enabled = false;
    }

    /// <summary>
    /// Returns the number alone; the box and its caption never change. The box ends 158 below the
    /// top edge, which is why the mode's bar starts at 172.
    /// </summary>
    private static Text BuildScore(Transform parent)
    {
        var box = Place(parent, "Score", TopCentre, TopCentre, new Vector2(0, -28), new Vector2(440, 130));
        Picture(box, PanelFrame, Glass);
        Label(Place(box.transform, "Caption", TopCentre, TopCentre, new Vector2(0, -10), new Vector2(420, 36)), "SCORE", 28, TextAnchor.MiddleCenter, Muted);
        return Label(Place(box.transform, "Value", BottomCentre, BottomCentre, new Vector2(0, 8), new Vector2(420, 80)), "0", 66, TextAnchor.MiddleCenter, Color.white);
    }

    /// <summary>The festival match's quest under the score: its description over a bar with "number/count".</summary>
    private static RectTransform BuildFestivalQuest(Transform parent, out Text quest)
    {
        var festival = Place(parent, "Festival", TopCentre, TopCentre, new Vector2(0, -172), new Vector2(800, 110));
        // Hidden until a festival match needs it. It starts at the same height as the survival
        // bar, so just one of them may be shown.
        festival.gameObject.SetActive(false);
        Picture(festival, PanelFrame, Glass);
        var widget = BuildProgressQuest(festival.transform, "QuestFestival", Centre, Vector2.Zero, 760);
        // Hands out the widget's own text, so the panel's quest field and the
        // FestivalQuestUIGamePlay component refer to the same label.
        quest = widget.textContent;
        festival.gameObject.AddComponent<FestivalQuestUIGamePlay>().progressQuest = widget;
        return festival;
    }

    /// <summary>The line a kill shows, under the score and the mode's bar.</summary>
    private static KillNotice BuildKillNotice(Transform parent)
    {
        // The festival box is the taller of the two mode bars and ends at 172 + 110 = 282, so a
        // notice at 300 clears either.
        var rect = Place(parent, "KillNotice", TopCentre, TopCentre, new Vector2(0, -300), new Vector2(900, 72));
        Picture(rect, PanelFrame, Glass);
        var notice = rect.gameObject.AddComponent<KillNotice>();
        notice.text = Label(rect.transform, "Text", "", 46, TextAnchor.MiddleCenter, Gold);
        notice.group = rect.gameObject.AddComponent<CanvasGroup>();
        // The notice lies above the steering area, so it must let touches through or it would
        // interrupt steering while shown.
        notice.group.blocksRaycasts = false;
        rect.gameObject.SetActive(false);
        return notice;
    }

    private static GameObject BuildSurvival(Transform parent)
    {
        var group = Place(parent, "Survival", TopCentre, TopCentre, new Vector2(0, -172), new Vector2(440, 70));
        Label(Place(group.transform, "Caption", TopCentre, TopCentre, Vector2.Zero, new Vector2(440, 34)), "BORDER SHRINKS", 26, TextAnchor.MiddleCenter, Muted);
        var track = Place(group.transform, "Track", BottomCentre, BottomCentre, new Vector2(0, 6), new Vector2(420, 20));
        Fill(track, Secondary);
        var bar = RectTransform.Create("Fill", track.transform);
        // Anchored to the track's left edge over its full height, with the pivot on the left: when
        // the width or the scale shrinks, the left end stays put and the right end moves in.
        bar.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        bar.pivot = new Vector2(0, 0.5f);
        // 420 is the track's full width, so the two must change together. The height of 0 is
        // relative to the anchors and means as high as the track.
        bar.sizeDelta = new Vector2(420, 0);
        bar.anchoredPosition = Vector2.Zero;
        Fill(bar, Danger);
        group.gameObject.AddComponent<SurvivalTimeUI>().survivalTime = bar;
        group.gameObject.SetActive(false);
        return group.gameObject;
    }

    /// <summary>
    /// Returns the rows' parent and not the board, so that its children are exactly the rows in
    /// rank order, without the title.
    /// </summary>
    private static GameObject BuildLeaderBoard(Transform parent)
    {
        // 70 for the title, 10 rows of 46 and 16 below them: 546 in all.
        var height = 70 + LeaderBoardRows * RowHeight + 16;
        var board = Place(parent, "LeaderBoard", TopRight, TopRight, new Vector2(-32, -32), new Vector2(ListWidth, height));
        // Nearly opaque: snakes passing under the list would read as part of it.
        Picture(board, PanelFrame, BoardBack);
        Label(Place(board.transform, "Title", TopCentre, TopCentre, new Vector2(0, -12), new Vector2(ListWidth - 40, 50)), "TOP 10", 34, TextAnchor.MiddleLeft, Accent);
        var rows = Place(board.transform, "Rows", TopCentre, TopCentre, new Vector2(0, -70), new Vector2(ListWidth - 40, LeaderBoardRows * RowHeight));
        for (var i = 0; i < LeaderBoardRows; i++)
            BuildRow(rows.transform, i);
        return rows.gameObject;
    }

    private static void BuildRow(Transform rows, int index)
    {
        var width = ListWidth - 40;
        // Rows go downwards, hence the minus: row 3 starts at -138, and row 9 at -414 ends exactly
        // at the parent's height of 460.
        var row = Place(rows, "Row" + index, TopLeft, TopLeft, new Vector2(0, -index * RowHeight), new Vector2(width, RowHeight));
        var color = index == 0 ? Gold : Color.white;
        var item = row.gameObject.AddComponent<LeaderBoardItem>();
        item.rankSnake = Label(Place(row.transform, "Rank", BottomLeft, BottomLeft, Vector2.Zero, new Vector2(70, RowHeight)), "", 30, TextAnchor.MiddleLeft, color);
        item.nameSnake = Label(Place(row.transform, "Name", BottomLeft, BottomLeft, new Vector2(70, 0), new Vector2(260, RowHeight)), "", 30, TextAnchor.MiddleLeft, color);
        // Wrapping holds a long name to its 260 wide column instead of letting it run on into the
        // score.
        item.nameSnake.horizontalOverflow = HorizontalWrapMode.Wrap;
        item.scoreSnake = Label(Place(row.transform, "Score", BottomRight, BottomRight, Vector2.Zero, new Vector2(120, RowHeight)), "", 30, TextAnchor.MiddleRight, color);
        // 17 up and 12 high puts the mark's middle at 23, half the row's height. It starts hidden
        // and the item keeps it, to be shown per snake.
        var die = Place(row.transform, "Die", BottomRight, BottomRight, new Vector2(-126, 17), new Vector2(12, 12));
        Fill(die, Danger);
        die.gameObject.SetActive(false);
        item.die = die.gameObject;
    }

    private static BooterItemUI BuildBooter(Transform parent, int slot, Powerup kind, string caption, Color color)
    {
        // Steps of 178 give 0, 178, 356 and 534; the last button ends at 684, the width of the
        // parent.
        var x = slot * (BooterSize + 28);
        var rect = Place(parent, caption, BottomLeft, BottomLeft, new Vector2(x, 0), new Vector2(BooterSize, BooterSize));
        Picture(rect, ButtonFrame, new Color(0.1f, 0.13f, 0.24f, 0.9f), catchesPointer: true);
        var button = rect.gameObject.AddComponent<Button>();
        var icon = Place(rect.transform, "Icon", Centre, new Vector2(-8, 12), new Vector2(76, 76));
        if (SpriteCatalog.TryGet(PowerupIcon(kind), out _))
            Picture(icon, PowerupIcon(kind), Color.white);
        else
            Fill(icon, color);
        // A pale layer over the icon that is drawn as a growing or shrinking sector. It starts at
        // 0, so nothing of it shows until the item sets an amount.
        var progress = Fill(Stretch(rect.transform, "Progress", 6f), new Color(1f, 1f, 1f, 0.28f));
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Radial360;
        progress.fillOrigin = 2;
        progress.fillAmount = 0;
        Label(Place(rect.transform, "Caption", BottomCentre, BottomCentre, new Vector2(0, 6), new Vector2(BooterSize, 34)), caption, 24, TextAnchor.MiddleCenter, Muted);
        // Overhangs the button's top right corner by 10, as the key label does at the top left by
        // 8, so that both leave the icon free.
        var badge = Place(rect.transform, "Badge", TopRight, new Vector2(10, 10), new Vector2(54, 46));
        Picture(badge, ButtonFrame, color, borderScale: 0.4f);
        var number = Label(badge.transform, "Number", "0", 30, TextAnchor.MiddleCenter, Color.white);
        // Keys 1-4 press the buttons from left to right; each button shows its key.
        button.shortcut = KeyCode.Alpha1 + slot;
        var key = Place(rect.transform, "Key", TopLeft, new Vector2(-8, 8), new Vector2(44, 44));
        Picture(key, ButtonFrame, new Color(0.02f, 0.03f, 0.08f, 0.85f), borderScale: 0.4f);
        // Slot 2 is bound to Alpha1 + 2, the key 3, and shows 2 + 1 = 3, so label and key stay in
        // step.
        Label(key.transform, "Caption", (slot + 1).ToString(CultureInfo.InvariantCulture), 28, TextAnchor.MiddleCenter, Color.white);
        var item = rect.gameObject.AddComponent<BooterItemUI>();
        item.progress = progress;
        item.number = number;
        item.button = button;
        return item;
    }
}
