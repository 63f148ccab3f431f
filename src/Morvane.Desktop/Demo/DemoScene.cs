namespace Morvane.Desktop;

/// <summary>
/// What the window shows until the game's own start-up is wired in: the themed arena of the
/// chosen mode strewn with pellets, every skin of the catalogue as a wandering snake with its
/// name, the leader's crown, the player's sprint glow and direction arrow, a magnet ring, a
/// minimap in the corner and a shelf of the UI icons, so screenshots show the real art.
/// </summary>
internal static class DemoScene
{
    public const int MarkerLayer = 8;
    public const int ShelfLayer = 9;

    public const int FloorLayer = 0;
    public const int BorderLayer = 1;
    public const int FoodLayer = 2;
    public const int UnderSnakeLayer = 3;
    public const int SnakeLayer = 4;
    public const int OverSnakeLayer = 5;
    public const int LabelLayer = 6;

    private const float ArenaHalf = 80f;
    private const int OrdersPerSnake = 256;

    /// <summary>Sizes of a demo arena.</summary>
    public sealed record Settings(int Snakes, int MinSegments, int MaxSegments, int Pellets, bool Decorations)
    {
        /// <summary>Every skin once, lengths 14 to 48, a full arena of food, with the minimap and the shelf.</summary>
        public static Settings Showcase(int skins) => new(skins, 14, 48, 3000, true);
    }

    public static List<DemoSnake> Build(Scene scene, GameContent content, Mode mode) =>
        Build(scene, content, mode, Settings.Showcase(content.Skins.skinSprites.Count));

    public static List<DemoSnake> Build(Scene scene, GameContent content, Mode mode, Settings settings)
    {
        Scene.Current = scene;
        var theme = content.ThemeFor(mode);
        BuildCamera(theme);
        BuildFloor(theme);
        BuildFood(theme, settings.Pellets);
        var snakes = BuildSnakes(content, settings);
        if (settings.Decorations)
        {
            BuildMinimap(snakes, ToColor(theme.look.borderColor));
            BuildShelf();
        }
        BuildSound(snakes);
        var follow = new GameObject("Camera Follow").AddComponent<DemoCameraFollow>();
        follow.target = snakes.Count > 0 ? snakes[0].head : null;
        return snakes;
    }

    private static void BuildCamera(ThemeData theme)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 10f;
        camera.backgroundColor = ToColor(theme.look.floorColor);
        camera.cullingMask = ~((1 << MarkerLayer) | (1 << ShelfLayer));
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
        var skinCount = content.Skins.skinSprites.Count;
        var longest = 0;
        for (var i = 0; i < settings.Snakes; i++)
        {
            var skin = content.Skins.GetSkinSprite(i % skinCount);
            // The player leads: the longest snake, so it wears the crown.
            var segments = i == 0 ? settings.MaxSegments : GameRandom.Range(settings.MinSegments, settings.MaxSegments);
            var name = content.Rarity.GetSkinRarityDataById(skin.skin)?.name ?? $"Snake {i}";
            var snake = BuildSnake(i, skin, segments, name);
            // A few neighbours share the player's part of the arena; the rest spread out.
            var spread = i == 0 ? 2f : i <= 6 ? 13f : 52f;
            var at = new Vector2(GameRandom.Range(-spread, spread), GameRandom.Range(-spread * 0.65f, spread * 0.65f));
            snake.home = i == 0 ? Vector2.Zero : at;
            snake.homeRadius = i == 0 ? 6f : i <= 6 ? 8f : 12f;
            snake.Place(at, GameRandom.Range(0f, 360f), GameRandom.Range(0f, 6.28f));
            snake.Prewarm(segments * snake.spacing / snake.speed + 0.5f);
            snakes.Add(snake);
            if (segments > snakes[longest].segments.Length)
                longest = i;
        }
        if (settings.Decorations && snakes.Count > 0)
            Decorate(snakes, longest);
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

    private static void Decorate(List<DemoSnake> snakes, int leader)
    {
        var player = snakes[0];
        player.glow = AddEffect("Sprint Glow", FxSprites.SPRINT_GLOW, UnderSnakeLayer, new Color(0.6f, 1f, 0.6f, 0.5f), 3.2f * player.scale);
        player.arrow = AddEffect("Direction", FxSprites.DIRECTION_ARROW, OverSnakeLayer, new Color(1f, 1f, 1f, 0.6f), 1.1f);
        var crown = AddEffect("Crown", FxSprites.CROWN, LabelLayer, Color.white, 0.9f);
        snakes[leader].crown = crown?.transform;
        if (snakes.Count > 2)
            snakes[2].ring = AddEffect("Magnet Ring", FxSprites.MAGNET_RING, UnderSnakeLayer, new Color(0.55f, 0.85f, 1f, 0.6f), 1.6f);
    }

    private static SpriteRenderer? AddEffect(string name, string picture, int layer, Color color, float scale)
    {
        var sprite = SpriteCatalog.Find(picture);
        if (sprite == null)
            return null;
        var effect = new GameObject(name).AddComponent<SpriteRenderer>();
        effect.sprite = sprite;
        effect.color = color;
        effect.sortingLayer = layer;
        effect.transform.localScale = new Vector3(scale, scale, 1f);
        return effect;
    }

    private static void BuildMinimap(List<DemoSnake> snakes, Color borderColor)
    {
        var cameraObject = new GameObject("Minimap Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = ArenaHalf + 4f;
        camera.cullingMask = 1 << MarkerLayer;
        camera.depth = 1f;
        camera.backgroundColor = new Color(0.02f, 0.03f, 0.06f);
        // A square in the bottom-right corner of a 16:9 window.
        camera.rect = new Rect(0.835f, 0.03f, 0.15f, 0.15f * 16f / 9f);
        var white = SpriteCatalog.Find(FxSprites.WHITE);
        if (white != null)
        {
            var floor = new GameObject("Minimap Floor") { layer = MarkerLayer }.AddComponent<SpriteRenderer>();
            floor.sprite = white;
            floor.color = new Color(0.12f, 0.16f, 0.24f);
            var cover = 2f * ArenaHalf / white.WorldSize.X;
            floor.transform.localScale = new Vector3(cover, cover, 1f);
        }
        var border = SpriteCatalog.Find(FxSprites.BORDER);
        if (border != null)
        {
            foreach (var (at, turn) in new[] { (new Vector2(0f, ArenaHalf), 0f), (new Vector2(0f, -ArenaHalf), 0f), (new Vector2(-ArenaHalf, 0f), 90f), (new Vector2(ArenaHalf, 0f), 90f) })
            {
                var bar = new GameObject("Minimap Border") { layer = MarkerLayer }.AddComponent<SpriteRenderer>();
                bar.sprite = border;
                bar.color = borderColor;
                bar.sortingOrder = 2;
                bar.transform.SetPositionAndRotation(new Vector3(at, 0f), turn);
                bar.transform.localScale = new Vector3(2f * ArenaHalf + 2f, 8f, 1f);
            }
        }
        var marker = SpriteCatalog.Find(FxSprites.MINIMAP_MARKER);
        if (marker == null)
            return;
        for (var i = 0; i < snakes.Count; i++)
        {
            var dot = new GameObject("Marker " + i) { layer = MarkerLayer }.AddComponent<SpriteRenderer>();
            dot.sprite = marker;
            dot.color = i == 0 ? new Color(0.3f, 1f, 0.4f) : Color.white;
            dot.sortingOrder = i == 0 ? 1 : 0;
            var size = i == 0 ? 10f : 6f;
            dot.transform.localScale = new Vector3(size, size, 1f);
            snakes[i].marker = dot.transform;
        }
    }

    /// <summary>The UI pictures in a row at the top-left, seen by a camera that draws over the arena.</summary>
    private static void BuildShelf()
    {
        var origin = new Vector2(1000f, 0f);
        var cameraObject = new GameObject("Shelf Camera");
        cameraObject.transform.position = new Vector3(origin.X + 6.05f, origin.Y, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 0.82f;
        camera.cullingMask = 1 << ShelfLayer;
        camera.clearFlags = CameraClearFlags.Nothing;
        camera.depth = 2f;
        camera.rect = new Rect(0.01f, 0.87f, 0.55f, 0.12f);
        string[] pictures =
        {
            FxSprites.COIN, FxSprites.SPEED, FxSprites.MAGNET, FxSprites.XFOOD, FxSprites.ZOOM, FxSprites.LOCK,
            FxSprites.BADGE, FxSprites.CROWN, FxSprites.PANEL, FxSprites.BUTTON, FxSprites.SUB_SCORE_PUFF, FxSprites.DIRECTION_ARROW,
        };
        var white = SpriteCatalog.Find(FxSprites.WHITE);
        if (white != null)
        {
            var backdrop = new GameObject("Shelf Backdrop") { layer = ShelfLayer }.AddComponent<SpriteRenderer>();
            backdrop.sprite = white;
            backdrop.color = new Color(0.02f, 0.03f, 0.07f, 0.55f);
            backdrop.sortingOrder = -1;
            backdrop.transform.position = new Vector3(origin.X + 6.05f, origin.Y, 0f);
            backdrop.transform.localScale = new Vector3(13.6f / white.WorldSize.X, 1.64f / white.WorldSize.Y, 1f);
        }
        for (var i = 0; i < pictures.Length; i++)
        {
            var sprite = SpriteCatalog.Find(pictures[i]);
            if (sprite == null)
                continue;
            var item = new GameObject("Shelf " + pictures[i]) { layer = ShelfLayer }.AddComponent<SpriteRenderer>();
            item.sprite = sprite;
            var fit = 1.05f / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
            item.transform.localScale = new Vector3(fit, fit, 1f);
            // Pictures pivoted at their bottom edge sit lower so they centre like the rest.
            var lift = (0.5f - sprite.Pivot.Y) * sprite.WorldSize.Y * fit;
            item.transform.position = new Vector3(origin.X + i * 1.1f, origin.Y - lift, 0f);
            if (pictures[i] is FxSprites.PANEL or FxSprites.BUTTON)
                item.color = new Color(0.25f, 0.45f, 0.9f);
            else if (pictures[i] is FxSprites.SUB_SCORE_PUFF or FxSprites.DIRECTION_ARROW)
                item.color = new Color(0.8f, 0.9f, 1f);
        }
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
