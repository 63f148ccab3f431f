using System.Globalization;

namespace Morvane;

/// <summary>The opened gift: one or two power-ups drawn at random, one to five of each, granted on OK.</summary>
public sealed class OpenGiftPanel : Behaviour
{
    public Button ok = null!;

    /// <summary>The gift's items in the order magnet, double food, speed, zoom.</summary>
    public GameObject[] listItems = Array.Empty<GameObject>();
    public Text[] textItems = Array.Empty<Text>();
    public int[] cntItems = new int[4];
    public Action? callbackFinish;

    /// <summary>Distance between the centres of the items shown side by side.</summary>
    public float itemPitch = 260f;

    protected override void Awake() => ok.onClick.AddListener(OnClickOk);

    protected override void OnEnable()
    {
        foreach (var item in listItems)
            item.SetActive(false);
        Array.Clear(cntItems);
        var picks = GameRandom.Range(1, 3);
        for (var i = 0; i < picks; i++)
        {
            // The same item may come up twice: its count is drawn again.
            var j = GameRandom.Range(0, listItems.Length);
            listItems[j].SetActive(true);
            cntItems[j] = GameRandom.Range(1, 6);
            textItems[j].text = string.Format(CultureInfo.InvariantCulture, "x{0}", cntItems[j]);
        }
        CentreShownItems();
    }

    // The one or two items drawn stand together in the middle of the row.
    private void CentreShownItems()
    {
        var shown = 0;
        foreach (var item in listItems)
            shown += item.activeSelf ? 1 : 0;
        var x = -(shown - 1) * itemPitch / 2;
        foreach (var item in listItems)
        {
            if (!item.activeSelf || item.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
            x += itemPitch;
        }
    }

    private void OnClickOk()
    {
        PlayerData.MagnetCount += cntItems[0];
        PlayerData.XFoodCount += cntItems[1];
        PlayerData.SpeedCount += cntItems[2];
        PlayerData.ZoomCount += cntItems[3];
        Array.Clear(cntItems);
        var finish = callbackFinish;
        callbackFinish = null;
        UIManager.Instance!.SetActiveOpenGift(false, null);
        finish?.Invoke();
    }
}
