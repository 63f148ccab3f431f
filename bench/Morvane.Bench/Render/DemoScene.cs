namespace Morvane.Bench;

/// <summary>
/// A synthetic full arena for the render benchmark: the themed floor and border of the chosen
/// mode, a field of pellets, and wandering snakes of the catalogue's skins with their names.
/// The field has a fixed size, so the figure does not depend on what a seeded match happens to
/// reach and stays comparable from one run to the next.
/// </summary>
internal static class DemoScene
{
    public const int FloorLayer = 0;
    public const int BorderLayer = 1;
    public const int FoodLayer = 2;
    public const int SnakeLayer = 4;
    public const int LabelLayer = 6;

    private const float ArenaHalf = 80f;
    private const int OrdersPerSnake = 256;

    /// <summary>How many snakes, how long, and how many pellets.</summary>
    public sealed record Settings(int Snakes, int MinSegments, int MaxSegments, int Pellets);

    /// <summary>
    /// Only the pellets and the wandering snakes, into a scene that has its camera and floor
    /// already (the game's, in the window probe).
    /// </summary>
    public static List<DemoSnake> AddField(GameContent content, Mode mode, Settings settings)
    {
        BuildFood(ThemeFor(content.multipleConfig.currentThemeConfig, mode), settings.Pellets);
        return BuildSnakes(content, settings);
    }

    /// <summary>Builds the field into the current scene (the one a fresh host made).</summary>
    public static List<DemoSnake> Build(GameContent content, Mode mode, Settings settings)
    {
        var theme = ThemeFor(content.multipleConfig.currentThemeConfig, mode);
        BuildCamera(theme);
        BuildFloor(theme);
        BuildFood(theme, settings.Pellets);
        var snakes = BuildSnakes(content, settings);
        BuildSound(snakes);
        var follow = new GameObject("Camera Follow").AddComponent<DemoCameraFollow>();
        follow.target = snakes.Count > 0 ? snakes[0].head : null;
        return snakes;
    }

    /// <summary>The theme a match of <paramref name="mode"/> shows.</summary>
    public static ThemeData ThemeFor(ThemeConfig themes, Mode mode) => mode switch
    {
        Mode.Survival => themes.survival,
        Mode.Festival => themes.GetThemeFestival(),
        _ => themes.infinity,
    };

    private static void BuildCamera(ThemeData theme)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 10f;
        camera.backgroundColor = ToColor(theme.look.floorColor);
    }

    private static void BuildFloor(ThemeData theme)
    {
        var floor = new GameObject("Floor").AddComponent<TiledSpriteRenderer>();
        floor.sprite = theme.backGround;
        floor.size = new Vector2(2f * ArenaHalf, 2f * ArenaHalf);
        floor.sortingLayer = FloorLayer;
        var border = SpriteCatalog.Find(FxSprites.BORDER);
        if (border == null)
            return;
        var color = ToColor(theme.look.borderColor);
        // The bar picture is one unit long and half a unit thick.
        AddBorder("Top Border", border, color, new Vector2(0f, ArenaHalf), 0f);
        AddBorder("Bottom Border", border, color, new Vector2(0f, -ArenaHalf), 0f);
        AddBorder("Left Border", border, color, new Vector2(-ArenaHalf, 0f), 90f);
        AddBorder("Right Border", border, color, new Vector2(ArenaHalf, 0f), 90f);
    }

    private static void AddBorder(string name, Sprite sprite, Color color, Vector2 position, float rotation)
    {
        var bar = new GameObject(name).AddComponent<SpriteRenderer>();
        bar.sprite = sprite;
        bar.color = color;
        bar.sortingLayer = BorderLayer;
        bar.transform.SetPositionAndRotation(new Vector3(position, 0f), rotation);
        bar.transform.localScale = new Vector3(2f * ArenaHalf + 1f, 3f, 1f);
    }

    private static void BuildFood(ThemeData theme, int count)
    {
        var root = new GameObject("Food");
        for (var i = 0; i < count; i++)
        {
            var pellet = root.CreateChild("Pellet").AddComponent<SpriteRenderer>();
            pellet.sprite = theme.foods[GameRandom.Range(0, theme.foods.Length)];
            pellet.sortingLayer = FoodLayer;
            var at = new Vector2(GameRandom.Range(-ArenaHalf + 2f, ArenaHalf - 2f), GameRandom.Range(-ArenaHalf + 2f, ArenaHalf - 2f));
            pellet.transform.position = new Vector3(at, 0f);
            var size = GameRandom.Range(0.55f, 1f);
            pellet.transform.localScale = new Vector3(size, size, 1f);
        }
        // What a snake that died nearby left behind: a winding line of brighter pellets.
        for (var i = 0; i < 40; i++)
        {
            var pellet = root.CreateChild("Dropped").AddComponent<SpriteRenderer>();
            pellet.sprite = theme.foodsSnake[i % theme.foodsSnake.Length];
            pellet.sortingLayer = FoodLayer;
            pellet.sortingOrder = 1;
            var t = i * 0.35f;
            pellet.transform.position = new Vector3(-9f + t * 1.1f + GameRandom.Range(-0.3f, 0.3f), -5f + MathF.Sin(t * 0.7f) * 2.2f + GameRandom.Range(-0.3f, 0.3f), 0f);
            var size = GameRandom.Range(0.9f, 1.25f);
            pellet.transform.localScale = new Vector3(size, size, 1f);
        }
    }

    private static List<DemoSnake> BuildSnakes(GameContent content, Settings settings)
    {
        var snakes = new List<DemoSnake>();
        var skinCount = content.skinSpriteConfig.skinSprites.Count;
        for (var i = 0; i < settings.Snakes; i++)
        {
            var skin = content.skinSpriteConfig.GetSkinSprite(i % skinCount);
            // The first snake is the longest, as the player leading the field.
            var segments = i == 0 ? settings.MaxSegments : GameRandom.Range(settings.MinSegments, settings.MaxSegments);
            var name = content.skinRarityConfig.GetSkinRarityDataById(skin.skin)?.name ?? $"Snake {i}";
            var snake = BuildSnake(i, skin, segments, name);
            // A few neighbours share the player's part of the arena; the rest spread out.
            var spread = i == 0 ? 2f : i <= 6 ? 13f : 52f;
            var at = new Vector2(GameRandom.Range(-spread, spread), GameRandom.Range(-spread * 0.65f, spread * 0.65f));
            snake.home = i == 0 ? Vector2.Zero : at;
            snake.homeRadius = i == 0 ? 6f : i <= 6 ? 8f : 12f;
            snake.Place(at, GameRandom.Range(0f, 360f), GameRandom.Range(0f, 6.28f));
            snake.Prewarm(segments * snake.spacing / snake.speed + 0.5f);
            snakes.Add(snake);
        }
        return snakes;
    }

    private static DemoSnake BuildSnake(int index, SkinSprite skin, int segmentCount, string name)
    {
        var root = new GameObject("Snake " + index);
        var snake = root.AddComponent<DemoSnake>();
        snake.scale = 0.9f + segmentCount / 70f * 0.7f;
        snake.spacing = 0.3f * snake.scale;
        snake.speed = GameRandom.Range(3.2f, 4.6f);
        snake.wanderRate = GameRandom.Range(0.4f, 0.9f);
        var baseOrder = index * OrdersPerSnake;
        var head = AddPart(root, "Head", skin.GetSpriteHead(), baseOrder + OrdersPerSnake - 1, snake.scale * 1.05f);
        snake.head = head.transform;
        snake.segments = new Transform[segmentCount];
        for (var i = 0; i < segmentCount; i++)
        {
            var last = i == segmentCount - 1;
            // The last quarter of the body narrows toward the tail.
            var taper = 1f - 0.35f * Math.Clamp((i - segmentCount * 0.75f) / (segmentCount * 0.25f), 0f, 1f);
            var sprite = last ? skin.GetSpriteTail(i) : skin.GetSpriteBody(i);
            var part = AddPart(root, "Body", sprite, baseOrder + OrdersPerSnake - 2 - Math.Min(i, OrdersPerSnake - 2), snake.scale * taper);
            snake.segments[i] = part.transform;
        }
        var label = new GameObject("Name " + index).AddComponent<WorldText>();
        label.text = name;
        label.fontSize = 0.62f;
        label.sortingLayer = LabelLayer;
        snake.label = label.transform;
        return snake;
    }

    private static SpriteRenderer AddPart(GameObject root, string name, Sprite sprite, int order, float scale)
    {
        var part = root.CreateChild(name).AddComponent<SpriteRenderer>();
        part.sprite = sprite;
        part.sortingLayer = SnakeLayer;
        part.sortingOrder = order;
        part.transform.localScale = new Vector3(scale, scale, 1f);
        return part;
    }

    /// <summary>The music loop, and the player's sprint rush, through the game's mixer.</summary>
    private static void BuildSound(List<DemoSnake> snakes)
    {
        var mixer = GameSounds.CreateMixer();
        var audio = new GameObject("Audio");
        var music = audio.AddComponent<AudioSource>();
        music.clip = GameSounds.MusicLoop();
        music.loop = true;
        music.volume = 0.6f;
        music.outputAudioMixerGroup = mixer.FindGroup("Music");
        music.Play();
        if (snakes.Count == 0)
            return;
        var sprint = snakes[0].head.gameObject.AddComponent<AudioSource>();
        sprint.clip = GameSounds.SprintLoop();
        sprint.loop = true;
        sprint.volume = 0.35f;
        sprint.outputAudioMixerGroup = mixer.FindGroup("Sound");
        sprint.Play();
    }

    private static Color ToColor(Color32 color)
    {
        var v = color.ToVector4();
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}
