/*
 * Switches between the power-up shelf and the skin strip, and drives the buttons under the strip
 * from the selected skin's state in the profile. Opening a skin tab returns the old cells to the
 * pool, spawns the tab's cells, selects the first unowned one and scrolls to it. SelectCell is the
 * one place that decides which buttons and quest progress show, so the get, try and use handlers
 * first write the profile and then select the cell again. The close callback also tells how the
 * shop was opened: without one, leaving goes back to home.
 */
namespace Morvane;

/// <summary>
/// The shop: a power-up tab (the shelf) and four skin tabs. Skin cells are pooled and rebuilt at
/// every change of tab; a selected skin is got or tried by video, or equipped when owned.
/// </summary>
public sealed class ShopPanel : Behaviour
{
    /// <summary>How many cells the skin strip shows at once; the scroll moves a quarter of a page per cell.</summary>
    public const int CELLS_PER_PAGE = 4;

    public ScrollRect packScrollRect = null!;
    public ScrollRect skinScrollRect = null!;
    public GameObject skinShopTemplate = null!;
    public Button backButton = null!;
    public Button packButton = null!;
    public Button basicButton = null!;
    public Button rareButton = null!;
    public Button epicButton = null!;
    public Button legendButton = null!;
    public GameObject textUnlockAtEvent = null!;
    public GameObject packBackGround = null!;
    public GameObject skinBackGround = null!;
    /// <summary>
    /// Tab highlights: index 0 is the power-up tab and a skin tab sits at its ShopTab value plus
    /// one, so the order of this array must match the enum.
    /// </summary>
    public GameObject[] onModeButton = Array.Empty<GameObject>();
    public RectTransform contentSkin = null!;
    public ProgressQuest progress = null!;
    public Button getButton = null!;
    public Button tryButton = null!;
    public Button useButton = null!;
    public GameObject selectedButton = null!;
    public GameObject notiPack = null!;
    /// <summary>
    /// The cells now spawned in the strip, in display order; null until a skin tab is first opened.
    /// </summary>
    public List<SkinShop>? skinShops;
    public SkinShop? skinSelect;
    /// <summary>
    /// Run on leaving the shop in place of opening home; null makes the back button show home.
    /// </summary>
    public Action? callbackCloseShop;

    /// <summary>Width of one cell with its gap: the builder's grid pitch.</summary>
    public float cellPitch = 400f;

    /// <summary>The tab open now: −1 for the power-ups, else the <see cref="ShopTab"/> value.</summary>
    public int currentTab { get; private set; } = -1;

    protected override void Awake()
    {
        packScrollRect.horizontalNormalizedPosition = 0;
        ResetHighlights();
        backButton.onClick.AddListener(OnClickBack);
        packButton.onClick.AddListener(OpenPackTab);
        basicButton.onClick.AddListener(() => OpenSkinTab(ShopTab.Basic));
        rareButton.onClick.AddListener(() => OpenSkinTab(ShopTab.Rare));
        epicButton.onClick.AddListener(() => OpenSkinTab(ShopTab.Epic));
        legendButton.onClick.AddListener(() => OpenSkinTab(ShopTab.Legendary));
        getButton.onClick.AddListener(OnClickGet);
        tryButton.onClick.AddListener(OnClickTry);
        useButton.onClick.AddListener(OnClickUse);
    }

    protected override void OnEnable()
    {
        packScrollRect.horizontalNormalizedPosition = 0;
        ResetHighlights();
        OpenPackTab();
    }

    private void ResetHighlights()
    {
        foreach (var highlight in onModeButton)
            highlight.SetActive(false);
    }

    public void OpenPackTab()
    {
        currentTab = -1;
        // The notice points to the free power-up on this tab, so it is hidden here and brought
        // back by the skin tabs while one is waiting.
        notiPack.SetActive(false);
        ResetHighlights();
        skinBackGround.SetActive(false);
        packBackGround.SetActive(true);
        onModeButton[0].SetActive(true);
        // Opened from home, the shelf comes to the free power-up waiting there.
        if (callbackCloseShop == null)
            packScrollRect.horizontalNormalizedPosition = FreePowerupScroll();
    }

    /// <summary>Where the shelf shows the free power-up: the later items sit further right.</summary>
    public static float FreePowerupScroll()
    {
        if (!PlayerData.IsFreePowerupInShop)
            return 0;
        // Values are normalized scroll positions, 0 at the left end and 1 at the right; power-ups
        // not named here go to the right end.
        return PlayerData.CurrentPowerupFree switch
        {
            Powerup.Magnet => 0.8f,
            Powerup.XFood => 0.9f,
            _ => 1f,
        };
    }

    public void OpenSkinTab(ShopTab tab)
    {
        currentTab = (int)tab;
        notiPack.SetActive(PlayerData.IsFreePowerupInShop);
        ResetHighlights();
        skinBackGround.SetActive(true);
        packBackGround.SetActive(false);
        onModeButton[(int)tab + 1].SetActive(true);
        // The old cells must go back before spawning, because SpawnCells appends to the list that
        // ReturnCells creates and empties.
        ReturnCells();
        SpawnCells(tab);
        // FindIndex gives -1 when every skin of the tab is owned; the first cell is then selected
        // instead.
        var first = skinShops!.FindIndex(cell => !PlayerData.IsOwnSkin(cell.skinId));
        if (first < 0)
            first = 0;
        if (skinShops.Count > 0)
        {
            progress.gameObject.SetActive(true);
            SelectCell(skinShops[first]);
        }
        // An empty tab arrives here with first and count both 0, which GridScroll answers with 0.
        skinScrollRect.horizontalNormalizedPosition = GridScroll(first, skinShops.Count);
        RefreshCells();
    }

    /// <summary>
    /// The strip's scroll that brings the first unowned cell into view: the start while it is on
    /// the first page, the end once it is on the last, else its quarter-page share of the strip.
    /// </summary>
    public static float GridScroll(int first, int count)
    {
        if (first <= CELLS_PER_PAGE - 1)
            return 0;
        // With 10 cells and the first unowned at index 5, the strip counts as 3 pages and the
        // scroll is 1/3 × 1.25, about 0.42. Index 3 or lower gives 0, and index 7 or higher gives
        // 1.
        if (first <= count - CELLS_PER_PAGE)
            return 1f / MathF.Ceiling(count * 0.25f) * (first * 0.25f);
        return 1;
    }

    private void ReturnCells()
    {
        skinShops ??= new List<SkinShop>();
        var pool = SmartPool.Instance!;
        foreach (var cell in skinShops)
            pool.Despawn(cell.gameObject);
        skinShops.Clear();
        // The selection is dropped with the cells, so the button handlers do nothing until another
        // cell is selected.
        skinSelect = null;
    }

    private void SpawnCells(ShopTab tab)
    {
        var pool = SmartPool.Instance!;
        var count = 0;
        foreach (var entry in GameManager.Instance!.skinRarityConfig.skinRarityDatas)
        {
            if (entry.shopTab != tab)
                continue;
            var cell = pool.Spawn(skinShopTemplate, Vector3.Zero, 0).GetComponent<SkinShop>()!;
            var rect = cell.gameObject.GetComponent<RectTransform>()!;
            rect.transform.SetParent(contentSkin.transform, worldPositionStays: false);
            rect.transform.localScale = Vector3.One;
            // The strip lays its cells out left to right at the grid's pitch.
            rect.anchoredPosition = new Vector2(count * cellPitch, 0);
            cell.SetData(entry.skin, () => SelectCell(cell));
            skinShops!.Add(cell);
            count += 1;
        }
        // The content is widened to the spawned cells: 6 cells at a pitch of 400 make 2400.
        contentSkin.sizeDelta = new Vector2(count * cellPitch, contentSkin.sizeDelta.Y);
    }

    private void RefreshCells()
    {
        foreach (var cell in skinShops!)
            cell.CheckState();
    }

    public void SelectCell(SkinShop cell)
    {
        skinSelect = cell;
        foreach (var other in skinShops!)
            other.Select(other == cell);
        // Everything is hidden first, so the branches below need only switch on what applies to
        // this skin.
        getButton.gameObject.SetActive(false);
        tryButton.gameObject.SetActive(false);
        useButton.gameObject.SetActive(false);
        selectedButton.SetActive(false);
        var skin = cell.skinId;
        if (PlayerData.IsOwnSkin(skin))
        {
            if (skin == PlayerData.SkinLastUse)
                selectedButton.SetActive(true);
            else
                useButton.gameObject.SetActive(true);
            progress.gameObject.SetActive(false);
            return;
        }
        ShowWayToGet(skin);
        ShowQuest(skin);
    }

    private void ShowWayToGet(int skin)
    {
        // An unlocked but unowned skin can be got directly, whatever its rarity type.
        if (PlayerData.IsSkinUnlock(skin))
        {
            getButton.gameObject.SetActive(true);
            return;
        }
        var row = GameManager.Instance!.skinRarityConfig.GetSkinRarityDataById(skin);
        if (row == null)
            return;
        if (row.skinRarityType == SkinRarityType.Get)
        {
            // For this type the setting picks one button: non-zero offers the trial, zero offers
            // the skin itself.
            var byTrial = GameConfig.VIDEO_UNLOCK_SKIN_ACHIEVEMENT.value != 0;
            tryButton.gameObject.SetActive(byTrial);
            getButton.gameObject.SetActive(!byTrial);
        }
        else if (row.skinRarityType == SkinRarityType.Try)
        {
            // The skin already on trial offers no further trial, leaving it without a button.
            tryButton.gameObject.SetActive(skin != PlayerData.SkinTry);
        }
    }

    private void ShowQuest(int skin)
    {
        var game = GameManager.Instance!;
        var quest = game.achievement.GetQuestDataBySkinID(skin);
        // A skin tied to a quest shows its progress; one without a quest shows the event text in
        // its place.
        if (quest != null)
        {
            progress.gameObject.SetActive(true);
            progress.SetData(game.GetAchievementByQuestType(quest.questType), quest);
            textUnlockAtEvent.SetActive(false);
        }
        else
        {
            progress.gameObject.SetActive(false);
            textUnlockAtEvent.SetActive(true);
        }
    }

    private void OnClickGet()
    {
        var cell = skinSelect;
        if (cell == null)
            return;
        // Read before the video starts, so the reward goes to the skin chosen at the press even if
        // the selection changes meanwhile.
        var skin = cell.skinId;
        AdsManager.Instance!.ShowVideoReward(() =>
        {
            // Ownership is stored before the new-skin popup opens; the cell and buttons are
            // refreshed in the popup's callback and then find the skin owned.
            PlayerData.OwnSkin(skin);
            UIManager.Instance!.ActiveNewSkin(skin, () =>
            {
                cell.unlock.SetActive(false);
                SelectCell(cell);
                RefreshCells();
            });
        }, new ParameterEvent().AddRewardFor(RewardFor.GetSkin).AddCurrentLevel().AddSkin(skin));
    }

    private void OnClickTry()
    {
        var cell = skinSelect;
        if (cell == null)
            return;
        var skin = cell.skinId;
        AdsManager.Instance!.ShowVideoReward(() =>
        {
            PlayerData.SkinTry = skin;
            cell.unlock.SetActive(false);
            SelectCell(cell);
            RefreshCells();
            // SelectCell may have switched a button on again, such as the trial button of a Get
            // skin, so they are hidden after it, not before.
            getButton.gameObject.SetActive(false);
            tryButton.gameObject.SetActive(false);
            useButton.gameObject.SetActive(false);
        }, new ParameterEvent().AddRewardFor(RewardFor.TrySkin).AddCurrentLevel().AddSkin(skin));
    }

    private void OnClickUse()
    {
        var cell = skinSelect;
        if (cell == null)
            return;
        // Stored before selecting again, since SelectCell compares the skin with this value to
        // show the selected mark instead of the use button.
        PlayerData.SkinLastUse = cell.skinId;
        cell.tick.SetActive(true);
        SelectCell(cell);
        RefreshCells();
    }

    public void OnClickBack()
    {
        // Held in a local because the closing call below passes null as the callback.
        var callback = callbackCloseShop;
        UIManager.Instance!.SetActiveShop(false, null);
        if (callback != null)
            callback();
        else
            UIManager.Instance.SetActiveHome(true);
        // Puts the panel back on the power-up tab; the skin cells stay in the list until a skin
        // tab is next opened.
        OpenPackTab();
    }
}
