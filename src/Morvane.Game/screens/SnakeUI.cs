namespace Morvane;

/// <summary>
/// The preview snake of the shop and the popups: segment pictures of one skin, swaying as a wave
/// that runs from the head to the tail. The children of <see cref="snake"/> are the segments,
/// tail first, the last child being the head.
/// </summary>
public sealed class SnakeUI : Behaviour
{
    /// <summary>Sway amplitude at the head (x) and at the tail end (y), in the snake's units.</summary>
    public Vector2 delta = new(14f, 30f);

    /// <summary>Seconds one sway takes.</summary>
    public float T = 1.6f;

    /// <summary>Speed of the travelling wave along the body.</summary>
    public float velocity = 260f;

    public Transform snake = null!;
    public float maxAngle = 10f;
    public Image[] images = Array.Empty<Image>();
    public float lamda;
    public float time;
    public float maxDelta;
    public float phi;
    public int lastId = -1;

    /// <summary>Where the pictures come from; the scene wiring sets it (else the game manager's).</summary>
    public SkinSpriteConfig? skinSpriteConfig;

    private bool prepared;

    protected override void Awake() => Prepare();

    /// <summary>Finds the segments once: their pictures head first, and the head's distance along the body.</summary>
    private void Prepare()
    {
        if (prepared)
            return;
        prepared = true;
        lastId = -1;
        var count = snake.childCount;
        if (count == 0)
            return;
        maxDelta = MathF.Abs(snake.GetChild(count - 1).localPosition.Y);
        images = new Image[count];
        for (var i = 0; i < count; i++)
            images[i] = snake.GetChild(count - 1 - i).gameObject.GetComponent<Image>()!;
    }

    /// <summary>Dresses the segments in a skin; the same skin again changes nothing.</summary>
    public void SetSkinData(int skinId)
    {
        Prepare();
        if (skinId == lastId || images.Length == 0)
            return;
        var sprites = skinSpriteConfig ?? GameManager.Instance!.skinSpriteConfig;
        if (sprites.skinSprites.Count == 0)
            return;
        var shown = skinId >= 0 && skinId < sprites.skinSprites.Count ? skinId : 0;
        var skin = sprites.skinSprites[shown];
        var count = images.Length;
        SetPicture(images[0], skin.head);
        for (var i = 1; i < count - 1; i++)
            SetPicture(images[i], skin.GetSpriteBody(i));
        if (count > 1)
            SetPicture(images[count - 1], skin.GetSpriteTail(count - 1));
        lastId = skinId;
    }

    private static void SetPicture(Image image, Sprite sprite)
    {
        image.sprite = sprite;
        image.color = Color.white;
        image.SetNativeSize();
    }

    protected override void OnEnable()
    {
        Prepare();
        time = 0;
        lamda = velocity * T;
        // Only the look depends on it: kept off the game's seeded source so previews never move a match.
        phi = Random.Shared.NextSingle();
    }

    protected override void Update()
    {
        if (maxDelta <= 0 || T <= 0)
            return;
        time += Time.deltaTime;
        var count = snake.childCount;
        for (var i = 0; i < count; i++)
        {
            var child = snake.GetChild(i);
            var local = child.localPosition;
            var d = maxDelta - MathF.Abs(local.Y);
            var amplitude = Mathf.Lerp(delta.X, delta.Y, d / maxDelta);
            var p = 2f * MathF.PI * (phi + time / T - d / lamda);
            child.SetLocalPositionAndRotation(new Vector3(amplitude * MathF.Cos(p), local.Y, local.Z), -(maxAngle / T) * MathF.Sin(p));
        }
    }

    protected override void OnDisable()
    {
        var count = snake.childCount;
        for (var i = 0; i < count; i++)
        {
            var child = snake.GetChild(i);
            var local = child.localPosition;
            child.SetLocalPositionAndRotation(new Vector3(0, local.Y, local.Z), 0);
        }
    }
}
