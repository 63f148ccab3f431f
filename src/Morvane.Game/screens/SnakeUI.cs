namespace Morvane;

/// <summary>
/// A preview snake for the screens: the children of <see cref="snake"/> are its segments (the
/// last child is the head), dressed in one skin and swayed by a wave that runs from head to tail.
/// </summary>
public sealed class SnakeUI : Behaviour
{
    public Vector2 delta = new(14f, 40f);
    public float T = 1.6f;
    public float velocity = 260f;
    public Transform snake = null!;
    public float maxAngle = 10f;
    public Image[] images = Array.Empty<Image>();
    public float lamda;
    public float time;
    public float maxDelta;
    public float phi;
    public int lastId = -1;

    /// <summary>Where the pictures come from; the scene wiring sets it.</summary>
    public SkinSpriteConfig? skinSpriteConfig;

    private bool prepared;

    protected override void Awake() => Prepare();

    protected override void OnEnable()
    {
        time = 0;
        lamda = velocity * T;
        // Only the look depends on it: kept off the game's seeded source so previews never move a match.
        phi = Random.Shared.NextSingle();
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < snake.childCount; i++)
        {
            var child = snake.GetChild(i);
            var at = child.localPosition;
            child.localPosition = new Vector3(0, at.Y, at.Z);
            child.localRotation = 0;
        }
    }

    protected override void Update()
    {
        if (maxDelta <= 0 || T <= 0)
            return;
        time += Time.deltaTime;
        for (var i = 0; i < snake.childCount; i++)
        {
            var child = snake.GetChild(i);
            var at = child.localPosition;
            var d = maxDelta - MathF.Abs(at.Y);
            var amplitude = Mathf.Lerp(delta.X, delta.Y, d / maxDelta);
            var p = 2 * MathF.PI * (phi + time / T - (lamda > 0 ? d / lamda : 0));
            child.localPosition = new Vector3(amplitude * MathF.Cos(p), at.Y, at.Z);
            child.localRotation = -(maxAngle / T) * MathF.Sin(p);
        }
    }

    /// <summary>Dresses the preview in skin <paramref name="skinId"/> (an unknown id shows the default skin).</summary>
    public void SetSkinData(int skinId)
    {
        Prepare();
        if (skinId == lastId || skinSpriteConfig == null || skinSpriteConfig.skinSprites.Count == 0)
            return;
        var skin = skinSpriteConfig.GetSkinSprite(skinId);
        var count = images.Length;
        for (var i = 0; i < count; i++)
        {
            var sprite = i == 0 ? skin.GetSpriteHead() : i == count - 1 ? skin.GetSpriteTail(count - 1) : skin.GetSpriteBody(i);
            images[i].sprite = sprite;
            images[i].color = Color.white;
        }
        lastId = skinId < skinSpriteConfig.skinSprites.Count ? skinId : 0;
    }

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
        // Head first: the last child is drawn on top and is the head.
        for (var i = 0; i < count; i++)
            images[i] = snake.GetChild(count - 1 - i).gameObject.GetComponent<Image>()!;
    }
}
