/*
 * Keeps one running position, id, that eases toward the whole number targetSkin: the arrows only
 * move the target, and Update lays out the slots from id. Both numbers carry whole laps of the
 * skin list, which a modulo removes where a real skin is needed, in SlotSkin for the pictures and
 * in UpdateButtons for skinID. The get, try and use handlers act on skinID, so a step of
 * targetSkin or a change to the player's skins is followed by UpdateButtons. Enabling picks a
 * skin, waits for the end of the frame, then jumps to it through ShowSkin.
 */
namespace Morvane;

/// <summary>
/// The skin carousel: a few preview slots laid on a curve, the centre one the skin chosen. The
/// position eases toward the target skin; each slot's place, skin and size follow from it.
/// </summary>
public sealed class SkinList : Behaviour
{
    public Button getSkinButton = null!;
    public Button trySkinButton = null!;
    public Button useSkinButton = null!;
    public GameObject selectedSkinButton = null!;
    public GameObject triedSkinButton = null!;
    public Button backSkinButton = null!;
    public Button nextSkinButton = null!;
    public SnakeUI[] snakeUIs = Array.Empty<SnakeUI>();
    /// <summary>
    /// Half the row's width: offsets run from −1 to 1, so the default puts the edges 520 units
    /// either side of the centre.
    /// </summary>
    public float delta = 520f;
    public float maxScale = 1f;
    public float smoothTime = 0.18f;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0.35f, 1, 1);
    public GameObject? hideChangeSkin;

    /// <summary>The centre skin's name, and whether it is worn, owned or how it is won (optional).</summary>
    public Text? textName;
    public Text? textState;
    public int targetSkin;
    public float velocity;
    public float id;
    public int skinID;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private Coroutine? showing;

    protected override void Awake()
    {
        getSkinButton.onClick.AddListener(OnClickGetSkin);
        trySkinButton.onClick.AddListener(OnClickTrySkin);
        useSkinButton.onClick.AddListener(OnClickUseSkin);
        backSkinButton.onClick.AddListener(OnClickBackSkin);
        nextSkinButton.onClick.AddListener(OnClickNextSkin);
    }

    protected override void OnEnable()
    {
        var skin = PlayerData.SkinTry >= 0 ? PlayerData.SkinTry : RandomUnownedSkin();
        showing = StartCoroutine(ShowAfterFirstFrame(skin), showing);
    }

    private static int SkinCount => GameManager.Instance!.skinSpriteConfig.skinSprites.Count;

    private static int CatalogueCount => GameManager.Instance!.skinRarityConfig.skinRarityDatas.Count;

    /// <summary>A skin the player does not own yet, drawn at random; the one worn when all are owned.</summary>
    private static int RandomUnownedSkin()
    {
        var count = CatalogueCount;
        var unowned = 0;
        for (var i = 0; i < count; i++)
        {
            if (!PlayerData.IsOwnSkin(i))
                unowned++;
        }
        if (unowned == 0)
            return PlayerData.SkinLastUse;
        // Picks the nth unowned skin, not a catalogue number: with five skins and 0 and 2 owned, a
        // pick of 1 passes over skin 1 and returns 3.
        var pick = GameRandom.Range(0, unowned);
        for (var i = 0; i < count; i++)
        {
            if (PlayerData.IsOwnSkin(i))
                continue;
            if (pick-- == 0)
                return i;
        }
        return PlayerData.SkinLastUse;
    }

    private System.Collections.IEnumerator ShowAfterFirstFrame(int skin)
    {
        yield return EndOfFrame;
        ShowSkin(skin);
    }

    public void ShowSkin(int skin)
    {
        targetSkin = skin + SkinCount;
        // Setting id to the target and clearing the velocity makes the row jump to the skin;
        // otherwise it would slide there from where it last stood.
        id = targetSkin;
        velocity = 0;
        UpdateButtons();
    }

    protected override void Update()
    {
        var count = SkinCount;
        if (count == 0)
            return;
        // Kept above one lap so stepping back never goes below zero.
        while (targetSkin <= count)
        {
            // Both move by the same lap, so the gap being eased is unchanged: with 30 skins, a
            // target of 30 and an id of 30.8 become 60 and 60.8.
            targetSkin += count;
            id += count;
        }
        id = Mathf.SmoothDamp(id, targetSkin, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
        hideChangeSkin?.SetActive(MathF.Abs(id - targetSkin) < 0.2f);
        PlaceSlots(count);
    }

    private void PlaceSlots(int skinCount)
    {
        var n = snakeUIs.Length;
        if (n == 0)
            return;
        // Slot 0 lends its height and depth to the whole row; only x is changed below, so the
        // baseline does not drift.
        var baseline = snakeUIs[0].transform.localPosition;
        for (var k = 0; k < n; k++)
        {
            var a = SlotOffset(id, k, n);
            var slot = snakeUIs[k];
            slot.transform.localPosition = new Vector3(a * delta, baseline.Y, baseline.Z);
            slot.SetSkinData(SlotSkin(id, a, skinCount));
            var scale = curve.Evaluate(1f - MathF.Abs(a)) * maxScale;
            slot.transform.localScale = new Vector3(scale, scale, scale);
        }
    }

    /// <summary>Where slot k of n sits for the carousel position: −1 at the left edge, 0 in the centre, 1 at the right.</summary>
    public static float SlotOffset(float position, int k, int n)
    {
        // The half centres a slot when the position is whole and n is odd. With three slots at
        // position 10, slot 2 gives 13.5 % 3 = 1.5, hence 0; slot 0 gives about 0.67 and slot 1
        // about −0.67.
        var wrapped = (position + k + n / 2 + 0.5f) % n;
        if (wrapped < 0)
            wrapped += n;
        return (wrapped / n - 0.5f) * 2f;
    }

    /// <summary>The skin a slot shows: the nearest whole position to its place, halves to the even one.</summary>
    public static int SlotSkin(float position, float offset, int skinCount)
    {
        // The offset is subtracted, so higher skins stand on the left: at position 10, offsets
        // 0.67, 0 and −0.67 show 9, 10 and 11 before the modulo.
        var nearest = (int)MathF.Round(position - offset, MidpointRounding.ToEven);
        return ((nearest % skinCount) + skinCount) % skinCount;
    }

    public void OnClickNextSkin()
    {
        targetSkin += 1;
        UpdateButtons();
    }

    public void OnClickBackSkin()
    {
        targetSkin -= 1;
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        var count = CatalogueCount;
        // The target's laps are SkinCount long, so this matches the centre picture only while both
        // configs list equally many skins.
        skinID = ((targetSkin % count) + count) % count;
        ShowNameAndState();
        getSkinButton.gameObject.SetActive(false);
        trySkinButton.gameObject.SetActive(false);
        useSkinButton.gameObject.SetActive(false);
        selectedSkinButton.SetActive(false);
        triedSkinButton.SetActive(false);
        if (PlayerData.IsOwnSkin(skinID))
        {
            if (skinID == PlayerData.SkinLastUse)
                selectedSkinButton.SetActive(true);
            else
                useSkinButton.gameObject.SetActive(true);
            return;
        }
        // Unlocked is tested before trial, so a skin that is both offers the get button.
        if (PlayerData.IsSkinUnlock(skinID))
            getSkinButton.gameObject.SetActive(true);
        else if (skinID == PlayerData.SkinTry)
            triedSkinButton.SetActive(true);
        else
            ShowByRarity();
    }

    private void ShowNameAndState()
    {
        var game = GameManager.Instance!;
        if (textName != null)
            textName.text = game.skinRarityConfig.GetSkinRarityDataById(skinID)?.name ?? "";
        if (textState != null)
            textState.text = SkinState.Describe(skinID, game);
    }

    private void ShowByRarity()
    {
        var row = GameManager.Instance!.skinRarityConfig.GetSkinRarityDataById(skinID);
        if (row == null)
            return;
        if (row.skinRarityType == SkinRarityType.Get)
        {
            // A nonzero setting turns the Get skins into trials; at zero the video grants them for
            // good.
            var byTrial = GameConfig.VIDEO_UNLOCK_SKIN_ACHIEVEMENT.value != 0;
            trySkinButton.gameObject.SetActive(byTrial);
            getSkinButton.gameObject.SetActive(!byTrial);
        }
        else if (row.skinRarityType == SkinRarityType.Try)
        {
            trySkinButton.gameObject.SetActive(true);
        }
    }

    private void OnClickGetSkin()
    {
        // Copied because the arrows can change skinID before the reward arrives; the refresh then
        // describes whichever skin is centred.
        var skin = skinID;
        AdsManager.Instance!.ShowVideoReward(() =>
        {
            PlayerData.OwnSkin(skin);
            UIManager.Instance!.ActiveNewSkin(skin, UpdateButtons);
            UpdateButtons();
        }, new ParameterEvent().AddRewardFor(RewardFor.GetSkin).AddCurrentLevel().AddSkin(skin));
    }

    private void OnClickTrySkin()
    {
        var skin = skinID;
        AdsManager.Instance!.ShowVideoReward(() =>
        {
            // There is one trial slot, so this replaces an earlier trial, and OnEnable opens on it
            // next time.
            PlayerData.SkinTry = skin;
            UpdateButtons();
        }, new ParameterEvent().AddRewardFor(RewardFor.TrySkin).AddCurrentLevel().AddSkin(skin));
    }

    public void OnClickUseSkin()
    {
        PlayerData.SkinLastUse = skinID;
        UpdateButtons();
    }
}
