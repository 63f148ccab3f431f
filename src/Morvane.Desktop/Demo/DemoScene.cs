/*
 * Builds a complete demo arena in one pass, from theme and catalogue content to camera, floor,
 * food, snakes and sound, with minimap and HUD when the settings ask for decorations. Build runs
 * the steps in order, because the later ones read the snake list and the parallel name list that
 * BuildSnakes fills. Snake 0 is treated as the player throughout: it gets the longest body, the
 * camera, the sprint sound and the highlighted marker. Nothing here runs per frame; the objects
 * are handed their fields once, and the returned snakes keep the references to their parts, label,
 * effects and marker.
 */
namespace Morvane.Desktop;

/// <summary>
/// What the window shows until the game's own start-up is wired in: the themed arena of the
/// chosen mode strewn with pellets, every skin of the catalogue as a wandering snake with its
/// name, the leader's crown, the player's sprint glow and direction arrow, a magnet ring, a
/// minimap in the corner and a HUD of the UI pictures, so screenshots show the real art.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// An object layer, tested as a bit in the cameras' culling masks, unlike the constants below,
    /// which are sorting layers. The main camera masks this bit out and the minimap camera shows
    /// only this bit, so an object meant for the minimap must be given this layer when it is
    /// created.
    /// </summary>
    public const int MarkerLayer = 8;

    /// <summary>
    /// Sorting layers from back to front. Names and the crown share the last one, so they stay
    /// above snake bodies and above the direction arrow.
    /// </summary>
    public const int FloorLayer = 0;
    public const int BorderLayer = 1;
    public const int FoodLayer = 2;
    public const int UnderSnakeLayer = 3;
    public const int SnakeLayer = 4;
    public const int OverSnakeLayer = 5;
    public const int LabelLayer = 6;

    /// <summary>
    /// Half the arena's side in world units. The arena is centred on the origin and runs from -80
    /// to 80 on both axes; floor, borders, food and minimap are sized from it.
    /// </summary>
    private const float ArenaHalf = 80f;
    /// <summary>
    /// The block of sorting orders one snake owns. Snake 1, for example, uses 256 to 511, so two
    /// crossing snakes overlap as wholes instead of interleaving their segments.
    /// </summary>
    private const int OrdersPerSnake = 256;

    /// <summary>Sizes of a demo arena.</summary>
    public sealed record Settings(int Snakes, int MinSegments, int MaxSegments, int Pellets, bool Decorations)
    {
        /// <summary>Every skin once, lengths 14 to 48, a full arena of food, with the minimap and the shelf.</summary>
        public static Settings Showcase(int skins) => new(skins, 14, 48, 3000, true);
    }

    /// <summary>
    /// Asks for one snake per skin in the catalogue; with an empty catalogue that is zero snakes,
    /// which the other overload copes with.
    /// </summary>
    public static List<DemoSnake> Build(Scene scene, GameContent content, Mode mode) =>
        Build(scene, content, mode, Settings.Showcase(content.skinSpriteConfig.skinSprites.Count));

    public static List<DemoSnake> Build(Scene scene, GameContent content, Mode mode, Settings settings)
    {
        // The builders below create objects without naming a scene, so this has to come before the
        // first of them.
        Scene.Current = scene;
        var theme = ThemeFor(content.multipleConfig.currentThemeConfig, mode);
        BuildCamera(theme);
        BuildFloor(theme);
        BuildFood(theme, settings.Pellets);
        var names = new List<string>();
        // Fills names in step with the returned list: names[i] belongs to snakes[i], and the HUD
        // relies on that after sorting by index.
        var snakes = BuildSnakes(content, settings, names);
        if (settings.Decorations)
        {
            // Runs after the snakes exist, because it hands each one its marker. Without
            // decorations the snakes' marker fields are left unset.
            BuildMinimap(snakes, ToColor(theme.look.borderColor));
            BuildHud(snakes, names);
        }
        BuildSound(snakes);
        var follow = new GameObject("Camera Follow").AddComponent<DemoCameraFollow>();
        // With no snakes the target is null, and the follower then leaves the camera where
        // BuildCamera put it.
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
        // The floor's own colour, so the view past the arena's edge blends with the floor instead
        // of showing a foreign background.
        camera.backgroundColor = ToColor(theme.look.floorColor);
        // Every layer except the markers'; otherwise the minimap's floor, bars and large dots
        // would cover the arena itself.
        camera.cullingMask = ~(1 << MarkerLayer);
    }

    private static void BuildFloor(ThemeData theme)
    {
        var floor = new GameObject("Floor").AddComponent<TiledSpriteRenderer>();
        floor.sprite = theme.backGround;
        floor.size = new Vector2(2f * ArenaHalf, 2f * ArenaHalf);
        floor.sortingLayer = FloorLayer;
        // The border picture is optional: without it the arena simply has no bars, while the floor
        // is already in place.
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
        // Length 2 * 80 + 1 = 161 units, so a bar reaches half a unit past each corner; thickness
        // 3 * 0.5 = 1.5 units, centred on the arena's edge. The side bars get the same scale and
        // are turned by 90 degrees.
        bar.transform.localScale = new Vector3(2f * ArenaHalf + 1f, 3f, 1f);
    }

    /// <summary>
    /// Scatters count pellets at random, then adds a fixed trail of 40 that appears even when count
    /// is 0. The theme therefore needs at least one picture in foodsSnake, and one in foods as soon
    /// as count is above 0.
    /// </summary>
    private static void BuildFood(ThemeData theme, int count)
    {
        var root = new GameObject("Food");
        for (var i = 0; i < count; i++)
        {
            var pellet = root.CreateChild("Pellet").AddComponent<SpriteRenderer>();
            pellet.sprite = theme.foods[GameRandom.Range(0, theme.foods.Length)];
            pellet.sortingLayer = FoodLayer;
            // Two units are kept free at each edge, so pellet centres lie within -78 to 78 and
            // clear of the border bars, which reach 0.75 units inward.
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
            // Puts the trail above the scattered pellets, which share its layer and keep the
            // default order.
            pellet.sortingOrder = 1;
            var t = i * 0.35f;
            // t runs from 0 to 13.65, so the trail goes from x = -9 to about x = 6 while the sine
            // swings it 2.2 units either side of y = -5, roughly one and a half waves. The random
            // 0.3 keeps it from looking like a drawn curve.
            pellet.transform.position = new Vector3(-9f + t * 1.1f + GameRandom.Range(-0.3f, 0.3f), -5f + MathF.Sin(t * 0.7f) * 2.2f + GameRandom.Range(-0.3f, 0.3f), 0f);
            var size = GameRandom.Range(0.9f, 1.25f);
            pellet.transform.localScale = new Vector3(size, size, 1f);
        }
    }

    private static List<DemoSnake> BuildSnakes(GameContent content, Settings settings, List<string> names)
    {
        var snakes = new List<DemoSnake>();
        // Skins repeat through the remainder below when there are more snakes than skins. A
        // catalogue without skins is only valid together with zero snakes, since the remainder
        // would otherwise divide by zero.
        var skinCount = content.skinSpriteConfig.skinSprites.Count;
        var longest = 0;
        for (var i = 0; i < settings.Snakes; i++)
        {
            var skin = content.skinSpriteConfig.GetSkinSprite(i % skinCount);
            // The player leads: the longest snake, so it wears the crown.
            var segments = i == 0 ? settings.MaxSegments : GameRandom.Range(settings.MinSegments, settings.MaxSegments);
            // Falls back to a numbered name when the skin has no rarity entry or the entry has no
            // name, so names gets exactly one item per snake.
            var name = content.skinRarityConfig.GetSkinRarityDataById(skin.skin)?.name ?? $"Snake {i}";
            names.Add(name);
            var snake = BuildSnake(i, skin, segments, name);
            // A few neighbours share the player's part of the arena; the rest spread out.
            var spread = i == 0 ? 2f : i <= 6 ? 13f : 52f;
            // The vertical spread is 65 percent of the horizontal one, to suit a wide window:
            // neighbours start within 13 by 8.45 units of the centre, the distant ones within 52
            // by 33.8.
            var at = new Vector2(GameRandom.Range(-spread, spread), GameRandom.Range(-spread * 0.65f, spread * 0.65f));
            snake.home = i == 0 ? Vector2.Zero : at;
            // The player's home is the arena's centre whatever its starting point. For the others
            // the farthest home, 52, plus the radius 12 makes 64, which stays inside the arena's
            // 80.
            snake.homeRadius = i == 0 ? 6f : i <= 6 ? 8f : 12f;
            snake.Place(at, GameRandom.Range(0f, 360f), GameRandom.Range(0f, 6.28f));
            // The time the head needs to travel its whole body length, plus half a second. For 48
            // segments the spacing is 0.414, so at speed 4 that is 19.9 / 4 + 0.5, about 5.5. It
            // uses the spacing and speed set in BuildSnake and must follow Place, which sets the
            // starting point.
            snake.Prewarm(segments * snake.spacing / snake.speed + 0.5f);
            snakes.Add(snake);
            // Runs after the Add, since on the first pass snakes[0] would not exist yet. The
            // strict comparison leaves a tie with the earlier snake, so the player keeps the crown
            // against an equally long one.
            if (segments > snakes[longest].segments.Length)
                longest = i;
        }
        // Waits for the loop to end, because only then is the longest snake known.
        if (settings.Decorations && snakes.Count > 0)
            Decorate(snakes, longest);
        return snakes;
    }

    private static DemoSnake BuildSnake(int index, SkinSprite skin, int segmentCount, string name)
    {
        var root = new GameObject("Snake " + index);
        var snake = root.AddComponent<DemoSnake>();
        // Longer snakes are also thicker: 14 segments give 0.9 + 0.14 = 1.04 and 48 give 0.9 +
        // 0.48 = 1.38. Spacing is derived from this, so thicker segments also sit farther apart
        // and the overlap looks the same at each size.
        snake.scale = 0.9f + segmentCount / 70f * 0.7f;
        snake.spacing = 0.3f * snake.scale;
        snake.speed = GameRandom.Range(3.2f, 4.6f);
        snake.wanderRate = GameRandom.Range(0.4f, 0.9f);
        var baseOrder = index * OrdersPerSnake;
        // The head takes the top order of the block, 255 for snake 0, so it lies over its own
        // body.
        var head = AddPart(root, "Head", skin.GetSpriteHead(), baseOrder + OrdersPerSnake - 1, snake.scale * 1.05f);
        snake.head = head.transform;
        snake.segments = new Transform[segmentCount];
        for (var i = 0; i < segmentCount; i++)
        {
            // The final segment takes the tail picture, even when the body has only one segment.
            var last = i == segmentCount - 1;
            // The last quarter of the body narrows toward the tail.
            var taper = 1f - 0.35f * Math.Clamp((i - segmentCount * 0.75f) / (segmentCount * 0.25f), 0f, 1f);
            // With 48 segments the taper is 1 up to index 36, 0.825 at index 42 and about 0.68 at
            // the tail, index 47.
            var sprite = last ? skin.GetSpriteTail(i) : skin.GetSpriteBody(i);
            // Orders fall from 254 at the neck, so each segment lies over the one behind it. The
            // Math.Min stops the fall at the block's lowest order: segments from index 254 on
            // share it rather than slipping into the previous snake's block.
            var part = AddPart(root, "Body", sprite, baseOrder + OrdersPerSnake - 2 - Math.Min(i, OrdersPerSnake - 2), snake.scale * taper);
            snake.segments[i] = part.transform;
        }
        // The label is an object of its own, not a child of the snake's root, so the snake must
        // move it through the reference stored below.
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
        // Effects are not children of the snake and do not inherit its size, hence the factor: at
        // scale 1.38 the glow is scaled by about 4.4.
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
        // A missing picture gives null instead of an empty renderer, so the snake's effect fields
        // may be null and their users have to allow for it.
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
        // Shows 84 units each way from the centre, 4 more than the arena, so the outer half of the
        // border bars is not cut off.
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
            // Dividing by the picture's own width makes the floor span the arena's 160 units
            // whatever the picture's size. The same factor serves for the height, so the picture
            // has to be square.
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
                // Much thicker than the arena's own bars, 8 * 0.5 = 4 units, because a thinner
                // line would nearly vanish at the minimap's scale.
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
            // Lifts the player's dot above the other dots, and still below the border bars at
            // order 2.
            dot.sortingOrder = i == 0 ? 1 : 0;
            var size = i == 0 ? 10f : 6f;
            dot.transform.localScale = new Vector3(size, size, 1f);
            snakes[i].marker = dot.transform;
        }
    }

    /// <summary>
    /// A HUD over the arena made of the engine's UI: the leaderboard on a sliced panel, the coin
    /// count, and the four power-up buttons with their states (ready, cooling down, locked, new).
    /// </summary>
    private static void BuildHud(List<DemoSnake> snakes, IReadOnlyList<string> names)
    {
        var canvas = Canvas.Create("HUD");
        var root = canvas.transform;
        var panelColor = new Color(0.05f, 0.07f, 0.15f, 0.78f);

        var board = Sliced(root, "Leaderboard", FxSprites.PANEL, panelColor);
        Place(board, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(430f, 318f));
        Label(board.transform, "Title", "Leaderboard", 36f, new Color(1f, 0.86f, 0.4f), new Vector2(28f, -20f), new Vector2(380f, 50f));
        // Holds snake indices, not snakes, so each row can look up both its length and its name.
        // The sort is stable, so equal lengths keep list order and the player comes first in a
        // tie. Fewer than five snakes give fewer rows.
        var order = Enumerable.Range(0, snakes.Count).OrderByDescending(i => snakes[i].segments.Length).Take(5).ToList();
        for (var rank = 0; rank < order.Count; rank++)
        {
            var i = order[rank];
            // Rows are 44 units apart: the fifth starts at -82 - 176 = -258 and ends at -298,
            // inside the 318-unit panel.
            var y = -82f - rank * 44f;
            var color = i == 0 ? new Color(0.55f, 1f, 0.6f) : Color.white;
            Label(board.transform, "Rank", $"{rank + 1}.  {names[i]}", 30f, color, new Vector2(28f, y), new Vector2(300f, 40f));
            // The score is made up from the length: 48 segments show as 1,776. The invariant
            // culture keeps the comma on every machine.
            Label(board.transform, "Score", (snakes[i].segments.Length * 37).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
                30f, color, new Vector2(310f, y), new Vector2(96f, 40f), TextAnchor.MiddleRight);
        }

        var purse = Sliced(root, "Coins", FxSprites.PANEL, panelColor);
        Place(purse, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(250f, 84f), pivot: new Vector2(0f, 1f));
        Picture(purse.transform, "Coin", FxSprites.COIN, new Vector2(14f, -10f), new Vector2(64f, 64f), Color.white);
        Label(purse.transform, "Amount", "1,250", 38f, Color.white, new Vector2(92f, -14f), new Vector2(140f, 56f));

        var powerups = new[] { Powerup.Speed, Powerup.Magnet, Powerup.XFood, Powerup.Zoom };
        for (var k = 0; k < powerups.Length; k++)
        {
            var button = Sliced(root, "Power-up " + powerups[k], FxSprites.BUTTON, k == 3 ? new Color(0.42f, 0.45f, 0.55f) : new Color(0.26f, 0.5f, 0.95f));
            // Buttons are 132 wide at a step of 150, leaving gaps of 18; the fourth ends at 24 +
            // 450 + 132 = 606.
            Place(button, new Vector2(0f, 0f), new Vector2(24f + k * 150f, 24f), new Vector2(132f, 132f), pivot: Vector2.Zero);
            Picture(button.transform, "Icon", FxSprites.PowerupIcon(powerups[k]), new Vector2(22f, -16f), new Vector2(88f, 88f),
                k == 3 ? new Color(1f, 1f, 1f, 0.45f) : Color.white);
            if (k == 1)
            {
                // Cooling down: a shade over the button, cleared clockwise as time passes.
                var shade = Picture(button.transform, "Cooldown", FxSprites.WHITE, new Vector2(6f, -6f), new Vector2(120f, 120f), new Color(0f, 0f, 0.05f, 0.55f));
                shade.type = ImageType.Filled;
                shade.fillMethod = FillMethod.Radial360;
                shade.fillOrigin = 2;
                shade.fillAmount = 0.62f;
            }
            if (k == 2)
                Picture(button.transform, "New", FxSprites.BADGE, new Vector2(96f, 10f), new Vector2(44f, 44f), Color.white);
            if (k == 3)
                Picture(button.transform, "Lock", FxSprites.LOCK, new Vector2(70f, -70f), new Vector2(58f, 58f), Color.white);
        }
    }

    private static Image Sliced(Transform parent, string name, string picture, Color color)
    {
        var image = RectTransform.Create(name, parent).gameObject.AddComponent<Image>();
        image.sprite = SpriteCatalog.Find(picture);
        image.color = color;
        var border = SpriteCatalog.GetBorder(picture);
        // Slicing needs both a picture and a non-empty border; otherwise the image keeps its
        // default type. The border goes into the vector as left, bottom, right, top, and swapping
        // any of these would stretch the corners.
        if (image.sprite != null && !border.isEmpty)
        {
            image.type = ImageType.Sliced;
            image.border = new Vector4(border.left, border.bottom, border.right, border.top);
        }
        return image;
    }

    /// <summary>Anchors a rectangle to a corner of its parent, offset in canvas units.</summary>
    private static void Place(Graphic graphic, Vector2 corner, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var rect = graphic.rectTransform;
        rect.SetAnchors(corner, corner);
        // By default the pivot is the anchored corner itself, so the offset is the gap between
        // matching corners: (-24, -24) at (1, 1) sits 24 units in from the top right.
        rect.pivot = pivot ?? corner;
        rect.anchoredPosition = offset;
        rect.sizeDelta = size;
    }

    private static Image Picture(Transform parent, string name, string picture, Vector2 topLeft, Vector2 size, Color color)
    {
        var image = RectTransform.Create(name, parent).gameObject.AddComponent<Image>();
        image.sprite = SpriteCatalog.Find(picture);
        image.color = color;
        image.preserveAspect = true;
        // Measured from the parent's top-left corner, where y points up: a negative y moves the
        // picture down into the parent, and a positive one, as for the New badge, lets it stick
        // out above.
        Place(image, new Vector2(0f, 1f), topLeft, size);
        return image;
    }

    private static void Label(Transform parent, string name, string text, float size, Color color, Vector2 topLeft, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = RectTransform.Create(name, parent).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Place(label, new Vector2(0f, 1f), topLeft, box);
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
        // The music plays even in an empty arena; only the sprint loop needs a player to sit on.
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
