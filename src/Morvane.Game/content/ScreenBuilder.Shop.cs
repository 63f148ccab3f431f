/*
 * Builds the shop, the separate skins screen and the power-up upgrade screen, along with the
 * preview snake that ranking rows use too. BuildShop adds the ShopPanel first and passes it to
 * BuildShopTabs and BuildSkinStrip, which fill in its fields; BuildShelf instead fills a ShopPack
 * on the scrolled content. Controls that exclude each other, such as the ways to pay, are stacked
 * on one spot, and the component that holds them has to show the right one. Sizes and positions
 * are worked out by hand, so a changed width usually means changing its neighbours too.
 */
using static Morvane.ScreenKit;

namespace Morvane;

// The shop (a tab row along the top, the power-up shelf or a strip of skin cells, the action
// buttons below), the power-up upgrade screen and the preview snake every skin screen uses.
internal static partial class ScreenBuilder
{
    /// <summary>
    /// The width of one skin cell, and also the strip's scroll step, the distance moved by its
    /// arrows and the pitch given to ShopPanel, so these stay in step. The contents of a cell have
    /// fixed sizes up to 340 within a card of 400 - 2 * 20 = 360, so a smaller pitch means
    /// shrinking them as well.
    /// </summary>
    public const float SkinCellPitch = 400f;
    private const int PreviewSegments = 8;
    private const int CellSegments = 6;
    /// <summary>
    /// Smaller than a segment, which is 64 wide at the head and about 46 at the tail, so neighbours
    /// overlap and the body looks unbroken.
    /// </summary>
    private const float SegmentSpacing = 34f;

    private static readonly Color Locked = new(0.02f, 0.03f, 0.06f, 0.38f);
    /// <summary>
    /// Stands for what the player has or gets for nothing: the equipped marks, FREE TODAY and MAX
    /// LEVEL. The ON face of the settings toggles uses it too, so a change shows there as well.
    /// </summary>
    private static readonly Color Owned = new(0.3f, 0.85f, 0.45f, 1f);
    /// <summary>
    /// Marks offers tied to a video, and the ON TRIAL label on a skin cell.
    /// </summary>
    private static readonly Color Video = new(0.85f, 0.38f, 0.95f, 1f);

    private static ShopPanel BuildShop(Transform canvas, MorvaneGame game)
    {
        var root = PanelRoot(canvas, "ShopPanel");
        Fill(root, Backdrop, catchesPointer: true);
        var panel = root.gameObject.AddComponent<ShopPanel>();
        panel.backButton = Button(root.transform, "Back", "BACK", TopLeft, new Vector2(40, -36), new Vector2(240, 110), Secondary);
        Label(Place(root.transform, "Title", TopCentre, new Vector2(0, -36), new Vector2(600, 110)), "SHOP", 72, TextAnchor.MiddleCenter, Color.white);
        BuildShopTabs(root.transform, panel);
        // Top right, as on home: the foot of the screen is where the gain banner of a purchase shows.
        BuildMoneyBar(root.transform, TopRight, new Vector2(-40, -40));

        // The power-up shelf and the skin area below have the same place and size, and ShopPanel
        // gets both objects so it can swap them as the tabs change.
        var pack = Place(root.transform, "PackBackGround", Centre, new Vector2(0, -90), new Vector2(1760, 760));
        panel.packBackGround = pack.gameObject;
        panel.packScrollRect = BuildShelf(pack.transform, game);

        var skins = Place(root.transform, "SkinBackGround", Centre, new Vector2(0, -90), new Vector2(1760, 760));
        panel.skinBackGround = skins.gameObject;
        BuildSkinStrip(skins.transform, panel, game);
        // Hidden once it is built, so the shop starts out on the shelf, which matches the first
        // tab.
        skins.gameObject.SetActive(false);
        return panel;
    }

    // The skin carousel on a screen of its own, under a title, with the way back.
    private static SkinsPanel BuildSkins(Transform canvas)
    {
        var root = PanelRoot(canvas, "SkinsPanel");
        Fill(root, Backdrop, catchesPointer: true);
        MenuBackdrop(root.transform);
        var panel = root.gameObject.AddComponent<SkinsPanel>();
        panel.backButton = Button(root.transform, "Back", "BACK", TopLeft, new Vector2(40, -36), new Vector2(240, 110), Secondary);
        Label(Place(root.transform, "Title", TopCentre, new Vector2(0, -36), new Vector2(600, 110)), "SKINS", 72, TextAnchor.MiddleCenter, Color.white);
        BuildMoneyBar(root.transform, TopRight, new Vector2(-40, -40));
        panel.skinList = BuildSkinCarousel(root.transform, new Vector2(0, -60));
        return panel;
    }

    /// <summary>
    /// Creates the five tabs and stores their buttons and selected faces in the panel. The caption
    /// order is a contract: index 0 is the power-ups and 1 to 4 are the skin tiers, both in
    /// onModeButton and in the named button fields assigned after the loop.
    /// </summary>
    private static void BuildShopTabs(Transform parent, ShopPanel panel)
    {
        string[] captions = { "POWER-UPS", "BASIC", "RARE", "EPIC", "LEGENDARY" };
        var row = Place(parent, "Tabs", TopCentre, new Vector2(0, -170), new Vector2(5 * 330, 100));
        var buttons = new Button[5];
        panel.onModeButton = new GameObject[5];
        for (var i = 0; i < 5; i++)
        {
            // Tabs 310 wide every 330 leave gaps of 20: they start at 0, 330, 660, 990 and 1320.
            var tab = Place(row.transform, captions[i], BottomLeft, new Vector2(i * 330, 0), new Vector2(310, 100));
            Picture(tab, ButtonFrame, Secondary, catchesPointer: true);
            buttons[i] = tab.gameObject.AddComponent<Button>();
            // The selected face covers the plain tab completely, and the caption is added after
            // it, so the text stays on top in both states.
            var on = Stretch(tab.transform, "On");
            Picture(on, ButtonFrame, Primary);
            Fill(Place(on.transform, "Edge", BottomCentre, new Vector2(0, 6), new Vector2(250, 6)), Color.white);
            Label(tab.transform, "Caption", captions[i], 36, TextAnchor.MiddleCenter, Color.white);
            panel.onModeButton[i] = on.gameObject;
        }
        panel.packButton = buttons[0];
        panel.basicButton = buttons[1];
        panel.rareButton = buttons[2];
        panel.epicButton = buttons[3];
        panel.legendButton = buttons[4];
        // The dot is a child of the power-ups tab and is pushed 12 past its top right corner, so
        // it follows the tab and overhangs it like a badge.
        var noti = Place(buttons[0].transform, "Noti", TopRight, new Vector2(12, 12), new Vector2(40, 40));
        Picture(noti, Dot, Danger);
        panel.notiPack = noti.gameObject;
    }

    /// <summary>A horizontal scroll view clipped to its frame; returns the scroll and its content.</summary>
    private static (ScrollRect Scroll, RectTransform Content) HorizontalScroll(Transform parent, string name, Vector2 position, Vector2 size, float contentWidth)
    {
        var view = Place(parent, name, Centre, position, size);
        // The invisible fill lets a drag that starts in a gap between items reach the scroll view.
        Fill(view, Color.clear, catchesPointer: true);
        view.gameObject.AddComponent<RectMask2D>();
        // Anchor and pivot are both at the left middle, so the content starts at the view's left
        // edge and a change of width extends it to the right.
        var content = Place(view.transform, "Content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(contentWidth, size.Y));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = content;
        scroll.vertical = false;
        return (scroll, content);
    }

    private static ScrollRect BuildShelf(Transform parent, MorvaneGame game)
    {
        // On a wide screen the whole shelf fits; the scroll matters on narrow ones.
        const float itemWidth = 400f;
        // Four items, three gaps of 40 and a margin of 20 at each end make 1600 + 120 + 40 = 1760,
        // exactly the width of the view, so a fifth item needs a wider content.
        var (scroll, content) = HorizontalScroll(parent, "PackScroll", new Vector2(0, 20), new Vector2(1760, 700), 4 * itemWidth + 3 * 40 + 40);
        var pack = content.gameObject.AddComponent<ShopPack>();
        // The three arrays belong together by index: a kind moved in one has to move in the
        // others, or it gets another power-up's caption and hint.
        Powerup[] order = { Powerup.Magnet, Powerup.XFood, Powerup.Speed, Powerup.Zoom };
        string[] names = { "MAGNET", "FOOD x2", "SPEED", "ZOOM" };
        string[] hints = { "Pull nearby food in", "Every pellet counts twice", "Sprint without losing score", "See further around you" };
        for (var i = 0; i < 4; i++)
        {
            var (item, stock) = BuildShelfItem(content.transform, i, order[i], names[i], hints[i], itemWidth);
            // Fields are chosen by kind rather than by slot, so the shelf can be reordered freely.
            // Zoom is handled by default, so a kind added without its own case would overwrite the
            // zoom fields.
            switch (order[i])
            {
                case Powerup.Speed:
                    pack.speed = item;
                    pack.speedCount = stock;
                    break;
                case Powerup.Magnet:
                    pack.magnet = item;
                    pack.magnetCount = stock;
                    break;
                case Powerup.XFood:
                    // The food power-up's item goes into the field called energy, while its count
                    // goes into xFoodCount.
                    pack.energy = item;
                    pack.xFoodCount = stock;
                    break;
                default:
                    pack.zoom = item;
                    pack.zoomCount = stock;
                    break;
            }
        }
        return scroll;
    }

    /// <summary>
    /// Builds one card and returns the stock label beside the item, because the count is kept by
    /// ShopPack and not by PowerupItemInShop. With a width of 400, slots 0 to 3 start at 20, 460,
    /// 900 and 1340, and the last card ends at 1740.
    /// </summary>
    private static (PowerupItemInShop Item, Text Stock) BuildShelfItem(Transform content, int slot, Powerup kind, string caption, string hint, float width)
    {
        var card = Place(content, caption, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20 + slot * (width + 40), 0), new Vector2(width, 640));
        Picture(card, PanelFrame, CardColor);
        Label(Place(card.transform, "Caption", TopCentre, new Vector2(0, -24), new Vector2(width - 40, 70)), caption, 52, TextAnchor.MiddleCenter, Color.white);
        var icon = Place(card.transform, "Icon", TopCentre, new Vector2(0, -110), new Vector2(190, 190));
        Picture(icon, PowerupIcon(kind), Color.white);
        var stock = Label(Place(card.transform, "Stock", TopCentre, new Vector2(0, -310), new Vector2(width - 40, 60)), "x0", 46, TextAnchor.MiddleCenter, Gold);
        var hintLabel = Label(Place(card.transform, "Hint", TopCentre, new Vector2(0, -372), new Vector2(width - 60, 80)), hint, 30, TextAnchor.MiddleCenter, Muted);
        // Wrapping keeps a long hint within the card, on lines of at most 340 units.
        hintLabel.horizontalOverflow = HorizontalWrapMode.Wrap;
        var item = card.gameObject.AddComponent<PowerupItemInShop>();
        item.powerupType = kind;
        var buttonSize = new Vector2(width - 80, 130);
        var at = new Vector2(0, 36);
        // The coin, video and free buttons share one position and size and are all left active
        // here. The item holds all three so that one can be offered at a time.
        item.buyButtonCoin = Button(card.transform, "BuyCoin", "", BottomCentre, at, buttonSize, Primary);
        item.price = CoinCaption(item.buyButtonCoin.transform, "200");
        item.buyButtonVideo = Button(card.transform, "BuyVideo", "WATCH VIDEO", BottomCentre, at, buttonSize, Video);
        item.buyButtonFree = Button(card.transform, "BuyFree", "FREE TODAY", BottomCentre, at, buttonSize, Owned);
        return (item, stock);
    }

    /// <summary>A coin icon and an amount centred on a button; returns the amount's label.</summary>
    private static Text CoinCaption(Transform button, string amount)
    {
        Picture(Place(button, "Coin", Centre, new Vector2(-80, 0), new Vector2(64, 64)), FxSprites.COIN, Gold);
        // Left aligned from x = -30, just right of the coin, whose edge is at -48, so a longer
        // amount grows away from the icon.
        return Label(Place(button, "Price", Centre, new Vector2(70, 0), new Vector2(200, 80)), amount, 48, TextAnchor.MiddleLeft, Color.white);
    }

    /// <summary>The player's coins, kept up to date while shown.</summary>
    private static void BuildCoinBalance(Transform parent, Vector2 position)
    {
        var box = Place(parent, "Coins", Centre, position, new Vector2(360, 80));
        Picture(box, PanelFrame, Glass);
        Picture(Place(box.transform, "Icon", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(56, 56)), FxSprites.COIN, Gold);
        var amount = Label(Place(box.transform, "Amount", Centre, new Vector2(30, 0), new Vector2(250, 70)), "0", 44, TextAnchor.MiddleCenter, Color.white);
        // The MoneyBar sits on the box itself and is given the label it has to write to.
        box.gameObject.AddComponent<MoneyBar>().money = amount;
    }

    private static void BuildSkinStrip(Transform parent, ShopPanel panel, MorvaneGame game)
    {
        // The view is 1600 wide and shows four whole cells. The content starts with no width; it
        // goes to the panel as contentSkin together with the cell pitch, from which a width for n
        // skins follows as n * 400.
        var (scroll, content) = HorizontalScroll(parent, "SkinScroll", new Vector2(0, 110), new Vector2(4 * SkinCellPitch, 470), 0);
        // A wheel notch or an arrow press moves one cell; the arrows show where more skins wait.
        scroll.scrollSensitivity = SkinCellPitch;
        var hint = scroll.gameObject.AddComponent<ScrollHint>();
        hint.scroll = scroll;
        hint.step = SkinCellPitch;
        // The arrows stand outside the strip: its edge is at 800, and a button 90 wide centred at
        // 860 begins at 815.
        hint.before = Button(parent, "Earlier", "<", Centre, new Vector2(-2 * SkinCellPitch - 60, 110), new Vector2(90, 170), Secondary);
        hint.after = Button(parent, "Later", ">", Centre, new Vector2(2 * SkinCellPitch + 60, 110), new Vector2(90, 170), Secondary);
        panel.skinScrollRect = scroll;
        panel.contentSkin = content;
        panel.cellPitch = SkinCellPitch;
        panel.skinShopTemplate = BuildSkinCellTemplate();

        var progress = Place(parent, "Progress", Centre, new Vector2(-300, -220), new Vector2(900, 110));
        panel.progress = BuildQuestProgress(progress);
        // Takes the same place as the quest progress, since a skin is won either by a quest or in
        // an event; the panel should show one of the two.
        var eventText = Label(Place(parent, "UnlockAtEvent", Centre, new Vector2(-300, -220), new Vector2(900, 110)),
            "Won in a festival event", 40, TextAnchor.MiddleCenter, Muted);
        panel.textUnlockAtEvent = eventText.gameObject;

        var size = new Vector2(460, 130);
        var at = new Vector2(480, -220);
        // Get, Try, Use and the EQUIPPED plate share one spot, so just one of them should be
        // visible for the skin in view.
        panel.getButton = Button(parent, "Get", "GET (VIDEO)", Centre, at, size, Video);
        panel.tryButton = Button(parent, "Try", "TRY (VIDEO)", Centre, at, size, Video);
        panel.useButton = Button(parent, "Use", "USE", Centre, at, size, Primary);
        // Only a picture with a caption: it has no Button component, although the field that holds
        // it is called selectedButton.
        var selected = Place(parent, "Selected", Centre, at, size);
        Picture(selected, ButtonFrame, Secondary);
        Label(selected.transform, "Caption", "EQUIPPED", 48, TextAnchor.MiddleCenter, Owned);
        panel.selectedButton = selected.gameObject;
    }

    private static ProgressQuest BuildQuestProgress(RectTransform box)
    {
        Picture(box, PanelFrame, Glass);
        var quest = box.gameObject.AddComponent<ProgressQuest>();
        quest.textContent = Label(Place(box.transform, "Content", TopLeft, new Vector2(24, -8), new Vector2(650, 56)), "", 32, TextAnchor.MiddleLeft, Color.white);
        quest.textProgress = Label(Place(box.transform, "Count", TopRight, new Vector2(-24, -8), new Vector2(200, 56)), "", 32, TextAnchor.MiddleRight, Gold);
        var track = Place(box.transform, "Track", BottomCentre, new Vector2(0, 16), new Vector2(850, 22));
        Fill(track, Secondary);
        var fill = Fill(Stretch(track.transform, "Fill"), Accent);
        // A filled image shows a share of itself from one side, so progress is set by the fill
        // amount while the bar's rectangle keeps the full track width. The upgrade rows work
        // differently and change the width of the bar.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        quest.progress = fill;
        return quest;
    }

    /// <summary>The skin cell the shop spawns through its pool: preview, frames and marks.</summary>
    private static GameObject BuildSkinCellTemplate() => GameObject.Template("SkinShop", BuildSkinCell);

    private static void BuildSkinCell(GameObject obj)
    {
        var rect = obj.AddComponent<RectTransform>();
        // Anchors and pivot at the left middle mean that cell i belongs at x = i * SkinCellPitch,
        // for example 800 for the third cell.
        rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        rect.pivot = new Vector2(0, 0.5f);
        rect.sizeDelta = new Vector2(SkinCellPitch, 460);
        // The button's press area is the whole cell, including the margin around the card.
        Fill(rect, Color.clear, catchesPointer: true);
        var cell = obj.AddComponent<SkinShop>();
        cell.button = obj.AddComponent<Button>();
        obj.AddComponent<AudioClickButton>();
        // The card sits inside the cell's pitch, so its selection frame never meets the strip's edge.
        var card = Stretch(rect.transform, "Card", 20f);
        Picture(card, PanelFrame, CardColor);
        // Inset by 10 where the card is inset by 20, so the frame surrounds the card instead of
        // covering it.
        var select = Stretch(rect.transform, "Select", 10f);
        Outline(select.transform, Accent, 8f);
        cell.select = select.gameObject;
        cell.snakeUI = BuildPreviewSnake(Place(card.transform, "Preview", Centre, new Vector2(0, 30), new Vector2(340, 220)), 1.3f, CellSegments);
        cell.textName = Label(Place(card.transform, "Name", BottomCentre, new Vector2(0, 84), new Vector2(340, 50)), "", 34, TextAnchor.MiddleCenter, Color.white);
        var tick = Place(card.transform, "Tick", BottomCentre, new Vector2(0, 16), new Vector2(300, 56));
        Picture(tick, ButtonFrame, Owned, borderScale: 0.5f);
        Label(tick.transform, "Caption", "EQUIPPED", 32, TextAnchor.MiddleCenter, Color.white);
        cell.tick = tick.gameObject;
        var trial = Place(card.transform, "Try", TopCentre, new Vector2(0, -16), new Vector2(300, 56));
        Picture(trial, ButtonFrame, Video, borderScale: 0.5f);
        Label(trial.transform, "Caption", "ON TRIAL", 32, TextAnchor.MiddleCenter, Color.white);
        cell.tryObject = trial.gameObject;
        // Locked skins stay in plain view under a light veil, a padlock in the corner.
        var locked = Stretch(card.transform, "Unlock", 4f);
        Picture(locked, PanelFrame, Locked);
        Picture(Place(locked.transform, "Lock", TopRight, new Vector2(-16, -16), new Vector2(72, 72)), FxSprites.LOCK, Color.white);
        // The field is called unlock but holds the veil with the padlock, so the object being
        // active means the skin looks locked. It is created last and therefore lies over the
        // preview and the marks.
        cell.unlock = locked.gameObject;
    }

    /// <summary>
    /// A preview snake lying left to right: segments tail first along the container's y, the
    /// container turned so the head points right; the segments taper toward the tail.
    /// </summary>
    private static SnakeUI BuildPreviewSnake(RectTransform area, float scale, int segments = PreviewSegments)
    {
        // The distance from the tail's centre to the head's: 7 * 34 = 238 for eight segments, 170
        // for six. There must be at least two segments, because the taper below divides by
        // segments - 1.
        var length = (segments - 1) * SegmentSpacing;
        var body = Place(area.transform, "Snake", Centre, Vector2.Zero, new Vector2(64, 64));
        // A quarter turn clockwise makes the local y axis point right, so segments laid out along
        // y run from left to right.
        body.transform.localRotation = -90f;
        body.transform.localScale = new Vector3(scale, scale, 1);
        for (var i = 0; i < segments; i++)
        {
            // The last segment is the head, so it is drawn over the one behind it. The position
            // given here is centred on the body and is replaced in the second loop.
            var part = Place(body.transform, i == segments - 1 ? "Head" : "Segment" + i, Centre, new Vector2(0, i * SegmentSpacing - length / 2), new Vector2(64, 64));
            // Runs evenly from 0.72 at the tail to 1 at the head. With six segments, i = 3 gives
            // 0.72 + 0.28 * 3 / 5 = 0.888. The product is a float before the division, so nothing
            // is rounded down.
            var taper = 0.72f + 0.28f * i / (segments - 1);
            part.transform.localScale = new Vector3(taper, taper, 1);
            Fill(part, Color.white);
        }
        // The sway measures distances from the snake's start, so the tail sits at zero along y.
        for (var i = 0; i < segments; i++)
        {
            // Finding segments by child index works because the body holds nothing else and they
            // were added from tail to head.
            var part = body.transform.GetChild(i);
            part.localPosition = new Vector3(0, i * SegmentSpacing, 0);
        }
        // With the tail at the body's origin, the body has to move left by half its length to look
        // centred. The shift is in the area's units, so it includes the scale: six segments at
        // 0.85 give -85 * 0.85 = -72.25, which puts the head at +72.25.
        body.anchoredPosition = new Vector2(-length / 2 * scale, 0);
        var snake = area.gameObject.AddComponent<SnakeUI>();
        snake.snake = body.transform;
        snake.delta = new Vector2(4f, 16f);
        snake.velocity = 220f;
        snake.T = 1.4f;
        return snake;
    }

    private static BoostsPanel BuildBoosts(Transform canvas)
    {
        var root = PanelRoot(canvas, "BoostsPanel");
        Fill(root, Dim, catchesPointer: true);
        var card = Card(root.transform, "Card", new Vector2(1500, 940), CardEdge);
        Label(Place(card.transform, "Title", TopCentre, new Vector2(0, -30), new Vector2(1000, 90)), "POWER-UP UPGRADES", 64, TextAnchor.MiddleCenter, Color.white);
        var panel = root.gameObject.AddComponent<BoostsPanel>();
        panel.backlButton = Button(card.transform, "Back", "CLOSE", TopRight, new Vector2(-24, -24), new Vector2(220, 100), Secondary);
        // Four rows of 150 every 170 fill this box down to 810 below the card's top. The coin
        // balance, 80 high and centred 410 below the card's middle, comes just under it, so a
        // fifth row would cover it.
        var rows = Place(card.transform, "Rows", TopCentre, new Vector2(0, -150), new Vector2(1400, 4 * 170));
        var upgrade = rows.gameObject.AddComponent<BoostsUpgrade>();
        var clip = GameSoundSet.Shared.upgrade;
        // The rows come in a different order from the shop's shelf. This is harmless, since each
        // row carries its own kind and is stored in a field by name.
        upgrade.magnet = BuildUpgradeRow(rows.transform, 0, Powerup.Magnet, "MAGNET", clip);
        upgrade.speed = BuildUpgradeRow(rows.transform, 1, Powerup.Speed, "SPEED", clip);
        upgrade.food = BuildUpgradeRow(rows.transform, 2, Powerup.XFood, "FOOD x2", clip);
        upgrade.zoom = BuildUpgradeRow(rows.transform, 3, Powerup.Zoom, "ZOOM", clip);
        BuildCoinBalance(card.transform, new Vector2(0, -410));
        return panel;
    }

    private static BoostUpgradeItem BuildUpgradeRow(Transform rows, int index, Powerup kind, string caption, AudioClip clip)
    {
        var row = Place(rows, caption, TopLeft, new Vector2(0, -index * 170), new Vector2(1400, 150));
        Picture(row, PanelFrame, Glass);
        Picture(Place(row.transform, "Icon", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(110, 110)), PowerupIcon(kind), Color.white);
        Label(Place(row.transform, "Caption", TopLeft, new Vector2(170, -14), new Vector2(400, 60)), caption, 44, TextAnchor.MiddleLeft, Color.white);
        var item = row.gameObject.AddComponent<BoostUpgradeItem>();
        item.powerupType = kind;
        item.time = Label(Place(row.transform, "Time", TopLeft, new Vector2(580, -14), new Vector2(200, 60)), "", 44, TextAnchor.MiddleLeft, Gold);
        var track = Place(row.transform, "Track", BottomLeft, new Vector2(170, 28), new Vector2(640, 30));
        Fill(track, Secondary);
        var bar = RectTransform.Create("Progress", track.transform);
        // Fixed to the track's left edge and stretched over its height, so the bar's width is
        // exactly sizeDelta's x and it grows to the right. The 640 set below is the full track,
        // and half progress would be 320; if the track's width changes, this number must change
        // with it.
        bar.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        bar.pivot = new Vector2(0, 0.5f);
        bar.sizeDelta = new Vector2(640, 0);
        bar.anchoredPosition = Vector2.Zero;
        Fill(bar, Accent);
        item.progress = bar;
        var size = new Vector2(440, 120);
        var at = new Vector2(-20, 0);
        // The coin button, the video button and the MAX LEVEL plate lie on the same spot.
        // BoostUpgradeItem holds all three so that it can show the one that applies.
        item.buttonCoin = Button(row.transform, "UpgradeCoin", "", new Vector2(1, 0.5f), at, size, Primary);
        // The price starts out empty, and the label is kept in the item so that the cost can be
        // written into it.
        item.coin = CoinCaption(item.buttonCoin.transform, "");
        item.buttonVideo = Button(row.transform, "UpgradeVideo", "UPGRADE (VIDEO)", new Vector2(1, 0.5f), at, size, Video);
        var max = Place(row.transform, "Max", new Vector2(1, 0.5f), at, size);
        Picture(max, ButtonFrame, Secondary);
        Label(max.transform, "Caption", "MAX LEVEL", 46, TextAnchor.MiddleCenter, Owned);
        item.max = max.gameObject;
        item.audioUpgrade = clip;
        return item;
    }
}
