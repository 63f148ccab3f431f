namespace Morvane;

/// <summary>
/// The house network's full-screen overlay. A rewarded video is a showcase of the game's own
/// skins winding across a festival backdrop, with the seconds to the reward and a close button;
/// an app-open ad is a welcome card with a close button. Both run on real time, as the game's
/// clock is stopped behind them.
/// </summary>
public sealed class HouseAdOverlay : Behaviour, IHouseAdScreen
{
    public const int SegmentsPerSnake = 7;

    /// <summary>Seconds each set of showcased skins stays before the next set winds in.</summary>
    public const float SkinSetSeconds = 2f;

    private const float SegmentSpacing = 70f;
    private const float WaveHeight = 38f;
    private const float Speed = 260f;

    public HouseAdStage stage = null!;
    public GameObject videoView = null!;
    public GameObject appOpenView = null!;
    public Text countdown = null!;
    public Image progress = null!;
    public Button closeVideo = null!;
    public Button closeAppOpen = null!;

    /// <summary>The showcase's segments, <see cref="SegmentsPerSnake"/> per snake, head first.</summary>
    public RectTransform[] segments = Array.Empty<RectTransform>();
    public Image[] segmentImages = Array.Empty<Image>();
    public float[] laneHeights = Array.Empty<float>();
    public float showcaseWidth = 1920f;
    public List<SkinSprite> skins = new();

    private readonly string[] countdownTexts = new string[100];
    private int shownSeconds = -1;
    private int shownSet = -1;
    private Action? onClose;

    public int snakeCount => laneHeights.Length;

    protected override void Awake()
    {
        for (var i = 0; i < countdownTexts.Length; i++)
            countdownTexts[i] = "Reward in " + i;
        closeVideo.onClick.AddListener(onClose ??= CloseByViewer);
        closeAppOpen.onClick.AddListener(onClose);
    }

    public void Open(HouseAdKind kind)
    {
        shownSeconds = -1;
        shownSet = -1;
        gameObject.SetActive(true);
        videoView.SetActive(kind == HouseAdKind.RewardedVideo);
        appOpenView.SetActive(kind == HouseAdKind.AppOpen);
        if (kind == HouseAdKind.AppOpen)
            ShowSkinSet(0);
        Refresh();
    }

    public void Close() => gameObject.SetActive(false);

    protected override void Update() => Refresh();

    private void CloseByViewer() => stage.Close();

    private void Refresh()
    {
        if (stage.showing != HouseAdKind.RewardedVideo)
            return;
        var left = (int)MathF.Ceiling(stage.secondsLeft);
        if (left != shownSeconds)
        {
            shownSeconds = left;
            countdown.text = left < countdownTexts.Length ? countdownTexts[left] : "Reward in " + left;
        }
        progress.fillAmount = stage.length > 0 ? Math.Clamp(stage.elapsed / stage.length, 0f, 1f) : 0f;
        var set = (int)(stage.elapsed / SkinSetSeconds);
        if (set != shownSet)
            ShowSkinSet(set);
        WindSnakes(stage.elapsed);
    }

    /// <summary>Dresses the showcased snakes in the skins of set <paramref name="set"/>, going round the catalogue.</summary>
    private void ShowSkinSet(int set)
    {
        shownSet = set;
        if (skins.Count == 0)
            return;
        for (var snake = 0; snake < snakeCount; snake++)
        {
            var skin = skins[(set * snakeCount + snake) % skins.Count];
            for (var k = 0; k < SegmentsPerSnake; k++)
            {
                var image = segmentImages[snake * SegmentsPerSnake + k];
                if (image != null)
                    image.sprite = k == 0 ? skin.GetSpriteHead() : skin.GetSpriteBody(k - 1);
            }
        }
    }

    /// <summary>Each snake swims across its lane on a sine path, the body trailing the head.</summary>
    private void WindSnakes(float seconds)
    {
        var span = showcaseWidth + SegmentsPerSnake * SegmentSpacing;
        for (var snake = 0; snake < snakeCount; snake++)
        {
            var direction = snake % 2 == 0 ? 1f : -1f;
            var travelled = (seconds * Speed + snake * span / snakeCount) % span;
            for (var k = 0; k < SegmentsPerSnake; k++)
            {
                var along = travelled - k * SegmentSpacing;
                var x = direction * (along - span / 2f);
                var y = laneHeights[snake] + WaveHeight * MathF.Sin(along * 0.012f + snake);
                segments[snake * SegmentsPerSnake + k].anchoredPosition = new Vector2(x, y);
            }
        }
    }
}
