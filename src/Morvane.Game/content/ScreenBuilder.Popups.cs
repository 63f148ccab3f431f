/*
 * Builds the popup panels, the gain banner and the skin carousel as widget trees, and returns each
 * one's component with its fields assigned. Each popup starts in PopupCard, which gives back the
 * card for the visible content and the root that carries the panel component. BuildRewardItem,
 * BuildDayCell, BannerBadge and Marker make the repeated pieces. Texts that depend on the player
 * start empty, and no click handler is attached here, so the components or their holders supply
 * both. Several widgets share one place or start inactive, which makes the choice of what is
 * visible part of using a panel.
 */
using static Morvane.ScreenKit;

namespace Morvane;

// The reward popups (level-up, daily reward, gift, opened gift, video coins, rating), the two
// skin popups, the gain banner and the skin carousel: cards centred over a dimmed screen.
internal static partial class ScreenBuilder
{
    /// <summary>
    /// Sets the row's width, the array's length and the loop together. The card is 1760 wide and 7
    /// cells need 1590, so a larger count would also need a wider card or narrower cells.
    /// </summary>
    private const int DayCells = 7;

    /// <summary>
    /// Two transforms come back because they do different jobs: content goes on the returned card,
    /// while the panel component goes on root, so that switching root off hides the dimming as
    /// well.
    /// </summary>
    private static RectTransform PopupCard(Transform canvas, string name, Vector2 size, string title, out RectTransform root)
    {
        root = PanelRoot(canvas, name);
        // The dimmed fill takes pointer input over the whole screen, so nothing under the popup
        // can be pressed.
        Fill(root, Dim, catchesPointer: true);
        var card = Card(root.transform, "Card", size, CardEdge);
        // The title keeps 40 free on either side whatever the card's size: a card 1100 wide gives
        // it 1020.
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -36), new Vector2(size.X - 80, 90)), title, 64, TextAnchor.MiddleCenter, Color.white);
        return card;
    }

    /// <summary>
    /// Shares its layout with BuildNewSkin. Only the texts, the colour and the field of the
    /// accepting button differ, so a change to the layout belongs in both.
    /// </summary>
    private static GetSkinPanel BuildGetSkin(Transform canvas)
    {
        var card = PopupCard(canvas, "GetSkinPanel", new Vector2(1100, 720), "SKIN UNLOCKED!", out var root);
        Label(Place(card.transform, "Hint", TopCentre, new Vector2(0, -130), new Vector2(1000, 50)), "Watch a video to keep it for good", 36, TextAnchor.MiddleCenter, Muted);
        var panel = root.gameObject.AddComponent<GetSkinPanel>();
        panel.skin = BuildPreviewSnake(Place(card.transform, "Preview", Centre, new Vector2(0, 20), new Vector2(700, 260)), 1.8f);
        panel.noThankButton = Button(card.transform, "NoThanks", "NO, THANKS", BottomCentre, new Vector2(-250, 56), new Vector2(440, 130), Secondary);
        panel.getButton = Button(card.transform, "Get", "GET (VIDEO)", BottomCentre, new Vector2(250, 56), new Vector2(440, 130), Video);
        return panel;
    }

    /// <summary>
    /// The refusing button is captioned LATER but still goes into noThankButton, the same field
    /// name as in BuildGetSkin.
    /// </summary>
    private static NewSkinPanel BuildNewSkin(Transform canvas)
    {
        var card = PopupCard(canvas, "NewSkinPanel", new Vector2(1100, 720), "NEW SKIN!", out var root);
        Label(Place(card.transform, "Hint", TopCentre, new Vector2(0, -130), new Vector2(1000, 50)), "It is yours: wear it now?", 36, TextAnchor.MiddleCenter, Muted);
        var panel = root.gameObject.AddComponent<NewSkinPanel>();
        panel.skin = BuildPreviewSnake(Place(card.transform, "Preview", Centre, new Vector2(0, 20), new Vector2(700, 260)), 1.8f);
        panel.noThankButton = Button(card.transform, "Later", "LATER", BottomCentre, new Vector2(-250, 56), new Vector2(440, 130), Secondary);
        panel.useButton = Button(card.transform, "Use", "USE IT", BottomCentre, new Vector2(250, 56), new Vector2(440, 130), Primary);
        return panel;
    }

    /// <summary>The reward widget: an icon over its amount (the level-up rewards and the banner's badges).</summary>
    private static RewardItem BuildRewardItem(RectTransform rect, float iconSize, float textSize)
    {
        var item = rect.gameObject.AddComponent<RewardItem>();
        var icon = Place(rect.transform, "Reward", TopCentre, Vector2.Zero, new Vector2(iconSize, iconSize));
        // A plain white fill holds the place of the picture, which is not chosen here. Keeping the
        // aspect stops a sprite that is not square from being stretched into the square icon.
        item.reward = Fill(icon, Color.white);
        item.reward.preserveAspect = true;
        // The width is read from the rectangle, so the caller must have set sizeDelta before this
        // call. The height follows the text: size 48 gives 62.4.
        item.textNumber = Label(Place(rect.transform, "Number", BottomCentre, Vector2.Zero, new Vector2(rect.sizeDelta.X, textSize * 1.3f)), "", textSize, TextAnchor.MiddleCenter, Gold);
        return item;
    }

    private static LevelUpPanel BuildLevelUp(Transform canvas)
    {
        var card = PopupCard(canvas, "LevelUpPanel", new Vector2(1200, 760), "LEVEL UP!", out var root);
        var panel = root.gameObject.AddComponent<LevelUpPanel>();
        // The caption is aligned right and ends at -10, the number is aligned left and starts at
        // 10. The two read as one line with a gap of 20, however long the number is.
        Label(Place(card.transform, "Caption", TopCentre, new Vector2(-160, -140), new Vector2(300, 70)), "LEVEL", 44, TextAnchor.MiddleRight, Muted);
        panel.textLevel = Label(Place(card.transform, "Level", TopCentre, new Vector2(110, -130), new Vector2(200, 90)), "", 80, TextAnchor.MiddleLeft, Gold);
        panel.content = Place(card.transform, "Content", Centre, new Vector2(0, 0), new Vector2(1000, 220));
        // No reward is placed here. The panel receives the empty content row and a template for
        // one item, so the number of rewards stays open. At 200 wide, five items fill the 1000 of
        // the row.
        panel.rewardItemTemplate = GameObject.Template("RewardItem", obj =>
        {
            var rect = obj.AddComponent<RectTransform>();
            // Must come before BuildRewardItem, which takes the width of the number from it.
            rect.sizeDelta = new Vector2(200, 220);
            BuildRewardItem(rect, 150, 48);
        });
        panel.collectButton = Button(card.transform, "Collect", "COLLECT", BottomCentre, new Vector2(-260, 56), new Vector2(460, 130), Primary);
        panel.videoX2Button = Button(card.transform, "VideoX2", "x2 (VIDEO)", BottomCentre, new Vector2(260, 56), new Vector2(460, 130), Video);
        return panel;
    }

    private static DailyRewardPanel BuildDailyReward(Transform canvas, MorvaneGame game)
    {
        var card = PopupCard(canvas, "DailyRewardPanel", new Vector2(1760, 860), "DAILY REWARD", out var root);
        var panel = root.gameObject.AddComponent<DailyRewardPanel>();
        panel.dailyRewardConfig = game.content.dailyRewardConfig;
        panel.buttonClose = Button(card.transform, "Close", "CLOSE", TopRight, new Vector2(-24, -24), new Vector2(220, 100), Secondary);
        // Each cell is 210 wide on a step of 230. The last one needs no gap after it, hence the 20
        // taken off: 7 * 230 - 20 = 1590.
        var week = Place(card.transform, "Week", Centre, new Vector2(0, 40), new Vector2(DayCells * 230 - 20, 420));
        // Index 0 is the leftmost cell, and the objects are named Day0 to Day6. The visible day
        // text is left empty for the panel to write.
        panel.itemDailyCheckins = new ItemDailyCheckin[DayCells];
        for (var i = 0; i < DayCells; i++)
            panel.itemDailyCheckins[i] = BuildDayCell(week.transform, i);
        panel.collectButton = Button(card.transform, "Collect", "COLLECT", BottomCentre, new Vector2(-260, 56), new Vector2(460, 130), Primary);
        panel.videoX2Button = Button(card.transform, "VideoX2", "x2 (VIDEO)", BottomCentre, new Vector2(260, 56), new Vector2(460, 130), Video);
        return panel;
    }

    /// <summary>
    /// Reward picture and skin preview share the middle of the cell, and neither is hidden here.
    /// The select frame and the tick are also returned active, so all of these need their state set
    /// for the day they stand for.
    /// </summary>
    private static ItemDailyCheckin BuildDayCell(Transform week, int index)
    {
        // Cells are placed from the row's left edge: index 6 starts at 1380 and ends at 1590,
        // exactly the row's width.
        var rect = Place(week, "Day" + index, BottomLeft, new Vector2(index * 230, 0), new Vector2(210, 420));
        Picture(rect, PanelFrame, Glass);
        var cell = rect.gameObject.AddComponent<ItemDailyCheckin>();
        // The negative inset makes the frame reach 6 beyond the cell on every side, so the outline
        // surrounds the cell instead of covering its content.
        var select = Stretch(rect.transform, "Select", -6f);
        Outline(select.transform, Gold, 8f);
        cell.select = select.gameObject;
        cell.dayText = Label(Place(rect.transform, "DayText", TopCentre, new Vector2(0, -16), new Vector2(200, 56)), "", 36, TextAnchor.MiddleCenter, Color.white);
        var icon = Place(rect.transform, "Reward", Centre, new Vector2(0, 20), new Vector2(130, 130));
        cell.reward = Fill(icon, Color.white);
        cell.reward.preserveAspect = true;
        cell.number = Label(Place(rect.transform, "Number", BottomCentre, new Vector2(0, 40), new Vector2(200, 60)), "", 46, TextAnchor.MiddleCenter, Gold);
        cell.snakeUI = BuildPreviewSnake(Place(rect.transform, "Skin", Centre, new Vector2(0, 10), new Vector2(200, 200)), 0.72f, CellSegments);
        // Made last so that it covers the whole cell. Its alpha of 0.72 darkens the reward but
        // leaves it recognisable behind the caption.
        var tick = Stretch(rect.transform, "Tick", 4f);
        Picture(tick, PanelFrame, new Color(0.02f, 0.05f, 0.04f, 0.72f));
        Label(Place(tick.transform, "Caption", Centre, Vector2.Zero, new Vector2(200, 60)), "TAKEN", 40, TextAnchor.MiddleCenter, Owned);
        cell.tick = tick.gameObject;
        return cell;
    }

    private static GiftPanel BuildGift(Transform canvas)
    {
        var card = PopupCard(canvas, "GiftPanel", new Vector2(1100, 700), "A GIFT FOR YOU!", out var root);
        GiftBox(Place(card.transform, "Icon", Centre, new Vector2(0, 50), new Vector2(220, 200)));
        Label(Place(card.transform, "Hint", Centre, new Vector2(0, -110), new Vector2(1000, 50)), "Watch a video to open it: up to ten power-ups inside", 34, TextAnchor.MiddleCenter, Muted);
        var panel = root.gameObject.AddComponent<GiftPanel>();
        panel.noTksBtn = Button(card.transform, "NoThanks", "NO, THANKS", BottomCentre, new Vector2(-250, 56), new Vector2(440, 130), Secondary);
        panel.claimBtn = Button(card.transform, "Claim", "OPEN (VIDEO)", BottomCentre, new Vector2(250, 56), new Vector2(440, 130), Video);
        return panel;
    }

    /// <summary>A wrapped box: a body, a lid wider than it, and a ribbon over both.</summary>
    private static void GiftBox(RectTransform area)
    {
        var red = new Color(0.9f, 0.25f, 0.35f, 1f);
        // The pieces overlap on purpose, and later ones are drawn on top. The body ends at 130 and
        // the lid runs from 120 to 176, so no gap shows. The ribbon is 176 high to end level with
        // the lid, and the bows start at 172 to join it.
        Picture(Place(area.transform, "Body", BottomCentre, Vector2.Zero, new Vector2(180, 130)), ButtonFrame, red, borderScale: 0.5f);
        Picture(Place(area.transform, "Lid", BottomCentre, new Vector2(0, 120), new Vector2(210, 56)), ButtonFrame, red, borderScale: 0.5f);
        Fill(Place(area.transform, "Ribbon", BottomCentre, Vector2.Zero, new Vector2(34, 176)), Gold);
        Picture(Place(area.transform, "BowLeft", BottomCentre, new Vector2(-34, 172), new Vector2(60, 36)), Dot, Gold);
        Picture(Place(area.transform, "BowRight", BottomCentre, new Vector2(34, 172), new Vector2(60, 36)), Dot, Gold);
    }

    private static OpenGiftPanel BuildOpenGift(Transform canvas)
    {
        var card = PopupCard(canvas, "OpenGiftPanel", new Vector2(1100, 700), "YOUR GIFT", out var root);
        var panel = root.gameObject.AddComponent<OpenGiftPanel>();
        // This order fixes the meaning of the indexes in listItems and textItems: 0 is Magnet, 1
        // XFood, 2 Speed, 3 Zoom. Code that fills the counts must use the same order, which
        // differs from that of the banner's badges.
        Powerup[] order = { Powerup.Magnet, Powerup.XFood, Powerup.Speed, Powerup.Zoom };
        var row = Place(card.transform, "Items", Centre, new Vector2(0, 30), new Vector2(4 * 240, 260));
        panel.listItems = new GameObject[4];
        panel.textItems = new Text[4];
        for (var i = 0; i < 4; i++)
        {
            // All four items are put at the centre of the row, one over another. The row has room
            // for four steps of 240, but spreading the items over it is left to the panel.
            var item = Place(row.transform, order[i].ToString(), Centre, Vector2.Zero, new Vector2(200, 260));
            Picture(Place(item.transform, "Icon", TopCentre, Vector2.Zero, new Vector2(170, 170)), PowerupIcon(order[i]), Color.white);
            panel.textItems[i] = Label(Place(item.transform, "Count", BottomCentre, Vector2.Zero, new Vector2(200, 80)), "", 60, TextAnchor.MiddleCenter, Gold);
            panel.listItems[i] = item.gameObject;
        }
        panel.ok = Button(card.transform, "OK", "OK", BottomCentre, new Vector2(0, 56), new Vector2(440, 130), Primary);
        return panel;
    }

    /// <summary>
    /// Offers one amount and one way out. The coin text is created empty, so the amount has to be
    /// written before the panel is shown.
    /// </summary>
    private static RewardPanel BuildRewardPanel(Transform canvas)
    {
        var card = PopupCard(canvas, "RewardPanel", new Vector2(1000, 640), "BONUS COINS", out var root);
        var panel = root.gameObject.AddComponent<RewardPanel>();
        Picture(Place(card.transform, "Icon", Centre, new Vector2(-110, 20), new Vector2(170, 170)), FxSprites.COIN, Gold);
        panel.coin = Label(Place(card.transform, "Coin", Centre, new Vector2(110, 20), new Vector2(300, 120)), "", 80, TextAnchor.MiddleLeft, Gold);
        panel.okButton = Button(card.transform, "OK", "OK", BottomCentre, new Vector2(0, 56), new Vector2(440, 130), Primary);
        return panel;
    }

    private static RateUsPanel BuildRateUs(Transform canvas)
    {
        var card = PopupCard(canvas, "RateUsPanel", new Vector2(1100, 640), "ENJOYING MORVANE?", out var root);
        var message = Label(Place(card.transform, "Message", Centre, new Vector2(0, 20), new Vector2(960, 160)),
            "A rating in the store helps other players find the game. It only takes a moment.", 38, TextAnchor.MiddleCenter, Muted);
        // Wrapping breaks the message within its 960 width; otherwise the two sentences would run
        // on in one line past the card.
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        var panel = root.gameObject.AddComponent<RateUsPanel>();
        panel.exitButton = Button(card.transform, "Exit", "NOT NOW", BottomCentre, new Vector2(-250, 56), new Vector2(440, 130), Secondary);
        panel.rateButton = Button(card.transform, "Rate", "RATE", BottomCentre, new Vector2(250, 56), new Vector2(440, 130), Gold);
        return panel;
    }

    /// <summary>The gain banner: always listening; its badge row fades in and out over the screens.</summary>
    private static RewardNotification BuildRewardNotification(Transform canvas)
    {
        // At the foot of the screen: the gain shows clear of the titles and cards.
        var holder = Place(canvas, "RewardNotification", BottomCentre, new Vector2(0, 8), new Vector2(1100, 150));
        // The banner is a child of its own so that it can be switched off while the holder, which
        // carries RewardNotification, stays active.
        var banner = Place(holder.transform, "Banner", Centre, Vector2.Zero, new Vector2(1100, 150));
        banner.gameObject.SetActive(false);
        Picture(banner, PanelFrame, new Color(0.02f, 0.03f, 0.06f, 0.9f));
        var animation = banner.gameObject.AddComponent<NoticeAnimation>();
        // The group sits on the banner, so one alpha value fades the background and all the badges
        // together.
        animation.group = banner.gameObject.AddComponent<CanvasGroup>();
        var notification = holder.gameObject.AddComponent<RewardNotification>();
        notification.anima = animation;
        notification.coin = BannerBadge(banner.transform, 0, "Coin", FxSprites.COIN);
        notification.magnet = BannerBadge(banner.transform, 1, "Magnet", PowerupIcon(Powerup.Magnet));
        notification.speed = BannerBadge(banner.transform, 2, "Speed", PowerupIcon(Powerup.Speed));
        notification.xFood = BannerBadge(banner.transform, 3, "XFood", PowerupIcon(Powerup.XFood));
        notification.zoom = BannerBadge(banner.transform, 4, "Zoom", PowerupIcon(Powerup.Zoom));
        return notification;
    }

    /// <summary>
    /// Makes its own RewardItem instead of calling BuildRewardItem, because here the number stands
    /// beside the icon and not under it.
    /// </summary>
    private static RewardItem BannerBadge(Transform banner, int slot, string name, string icon)
    {
        // Slots are fixed steps of 210 from 40: slot 4 starts at 880 and ends at 1070, inside the
        // 1100 banner. A sixth badge would not fit without changing these sizes.
        var rect = Place(banner, name, new Vector2(0, 0.5f), new Vector2(40 + slot * 210, 0), new Vector2(190, 130));
        var item = rect.gameObject.AddComponent<RewardItem>();
        item.reward = Picture(Place(rect.transform, "Reward", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(90, 90)), icon, Color.white);
        item.textNumber = Label(Place(rect.transform, "Number", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 90)), "", 44, TextAnchor.MiddleLeft, Gold);
        // Every badge starts hidden, so only those the notification activates appear. Nothing here
        // closes the gap that a hidden one leaves.
        rect.gameObject.SetActive(false);
        return item;
    }

    /// <summary>The skin carousel: three preview slots over a stage, previous and next on either side, the actions below.</summary>
    internal static SkinList BuildSkinCarousel(Transform parent, Vector2 position)
    {
        var stage = Place(parent, "SkinList", Centre, position, new Vector2(1500, 600));
        // Switched off before SkinList is added, so the component joins an inactive object while
        // its fields are still unset. Nothing here switches it on again: the caller has to
        // activate it to show the carousel.
        stage.gameObject.SetActive(false);
        var slots = Place(stage.transform, "Slots", Centre, new Vector2(0, 40), new Vector2(1200, 300));
        var list = stage.gameObject.AddComponent<SkinList>();
        list.snakeUIs = new SnakeUI[3];
        for (var k = 0; k < 3; k++)
            list.snakeUIs[k] = BuildPreviewSnake(Place(slots.transform, "Slot" + k, Centre, Vector2.Zero, new Vector2(420, 240)), 1.3f);
        // A negative step: the next skin comes in from the right. The neighbours stand apart from
        // the centre skin, small, so the three never read as one snake.
        list.delta = -640f;
        // The curve rises from 0.2 at time 0 to 1 at time 1, so its low end stays above zero.
        list.curve = AnimationCurve.EaseInOut(0, 0.2f, 1, 1);
        list.textName = Label(Place(stage.transform, "Name", TopCentre, new Vector2(0, -10), new Vector2(900, 80)), "", 56, TextAnchor.MiddleCenter, Color.white);
        list.textState = Label(Place(stage.transform, "State", Centre, new Vector2(0, -125), new Vector2(1200, 60)), "", 36, TextAnchor.MiddleCenter, Muted);
        list.backSkinButton = Button(stage.transform, "Back", "<", new Vector2(0, 0.5f), new Vector2(0, 40), new Vector2(130, 160), Secondary);
        list.nextSkinButton = Button(stage.transform, "Next", ">", new Vector2(1, 0.5f), new Vector2(0, 40), new Vector2(130, 160), Secondary);
        var actions = Place(stage.transform, "Actions", BottomCentre, Vector2.Zero, new Vector2(460, 130));
        // Holds the parent of the three buttons and both markers, so a single switch hides
        // whatever action is showing.
        list.hideChangeSkin = actions.gameObject;
        var size = new Vector2(460, 130);
        // This button and the four widgets after it fill the same rectangle. The list must leave
        // active only the one that suits the shown skin, or they would cover each other.
        list.getSkinButton = Button(actions.transform, "Get", "GET (VIDEO)", Centre, Vector2.Zero, size, Video);
        list.trySkinButton = Button(actions.transform, "Try", "TRY (VIDEO)", Centre, Vector2.Zero, size, Video);
        list.useSkinButton = Button(actions.transform, "Use", "USE", Centre, Vector2.Zero, size, Primary);
        list.selectedSkinButton = Marker(actions.transform, "Selected", "EQUIPPED", Owned, size);
        list.triedSkinButton = Marker(actions.transform, "Tried", "ON TRIAL", Video, size);
        return list;
    }

    /// <summary>
    /// Has the frame and size of the action buttons but no Button component, so it reports a state
    /// and cannot be pressed. The object is returned because switching it on and off is all the
    /// list needs.
    /// </summary>
    private static GameObject Marker(Transform parent, string name, string caption, Color color, Vector2 size)
    {
        var rect = Place(parent, name, Centre, Vector2.Zero, size);
        Picture(rect, ButtonFrame, Secondary);
        Label(rect.transform, "Caption", caption, 46, TextAnchor.MiddleCenter, color);
        return rect.gameObject;
    }
}
