/*
 * Compares a remembered copy of the four power-up counts with the profile at each resource change,
 * so a label pulses when its own count has moved. Enabling takes the baseline, subscribes and
 * fills the labels; disabling drops the subscription. The shelf items get their effect here as
 * callbacks that add to the profile's stock.
 */
namespace Morvane;

/// <summary>The shop's power-up shelf: four items and the stock of each, which pulses when it changes.</summary>
public sealed class ShopPack : Behaviour
{
    public const float PULSE_SCALE = 1.35f;
    public const float PULSE_SECONDS = 0.35f;

    public Text magnetCount = null!;
    public Text xFoodCount = null!;
    public Text speedCount = null!;
    public Text zoomCount = null!;
    public IDisposable? disposChangeResource;
    public PowerupItemInShop magnet = null!;
    public PowerupItemInShop energy = null!;
    public PowerupItemInShop speed = null!;
    public PowerupItemInShop zoom = null!;
    public int lastMagnet;
    public int lastXFood;
    public int lastSpeed;
    public int lastZoom;
    public Transform animatorMagnet = null!;
    public Transform animatorXFood = null!;
    public Transform animatorSpeed = null!;
    public Transform animatorZoom = null!;

    private Action? onChange;

    protected override void Awake()
    {
        animatorMagnet = magnetCount.transform;
        animatorXFood = xFoodCount.transform;
        animatorSpeed = speedCount.transform;
        animatorZoom = zoomCount.transform;
        // These callbacks change the stock alone; the labels follow when changeResource is next
        // raised.
        magnet.callbackByProduct = () => PlayerData.MagnetCount += 1;
        energy.callbackByProduct = () => PlayerData.XFoodCount += 1;
        speed.callbackByProduct = () => PlayerData.SpeedCount += 1;
        zoom.callbackByProduct = () => PlayerData.ZoomCount += 1;
    }

    protected override void OnEnable()
    {
        // Taking the baseline at opening keeps changes made while the shelf was hidden from
        // pulsing later.
        Remember();
        disposChangeResource = EventManager.changeResource.AddListener(onChange ??= OnChangeResource, disposChangeResource);
        ShowStock();
    }

    protected override void OnDisable() => disposChangeResource?.Dispose();

    private void OnChangeResource()
    {
        // The comparisons must run before Remember overwrites the old counts. With 2 remembered
        // and 3 in the profile the label pulses; a drop from 3 to 2 pulses it too.
        Pulse(animatorMagnet, lastMagnet != PlayerData.MagnetCount);
        Pulse(animatorXFood, lastXFood != PlayerData.XFoodCount);
        Pulse(animatorSpeed, lastSpeed != PlayerData.SpeedCount);
        Pulse(animatorZoom, lastZoom != PlayerData.ZoomCount);
        ShowStock();
        Remember();
    }

    private static void Pulse(Transform label, bool changed)
    {
        if (changed)
            Tween.Pulse(label, PULSE_SCALE, PULSE_SECONDS);
    }

    private void Remember()
    {
        lastMagnet = PlayerData.MagnetCount;
        lastXFood = PlayerData.XFoodCount;
        lastSpeed = PlayerData.SpeedCount;
        lastZoom = PlayerData.ZoomCount;
    }

    private void ShowStock()
    {
        magnetCount.text = Stock(PlayerData.MagnetCount);
        xFoodCount.text = Stock(PlayerData.XFoodCount);
        speedCount.text = Stock(PlayerData.SpeedCount);
        zoomCount.text = Stock(PlayerData.ZoomCount);
    }

    private static string Stock(int count) => "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
