using System.Text.Json.Serialization;

namespace Morvane;

/// <summary>
/// One arena look: the background, the tint of the in-match overlay and the pellet pictures.
/// Each theme has its own atlas: a seamless background tile with two rows of pellets below it.
/// </summary>
public sealed class ThemeData
{
    /// <summary>The background tile is square, repeated over the arena.</summary>
    public const int BACKGROUND_PIXELS = 256;

    public const float BACKGROUND_PIXELS_PER_UNIT = 32f;

    public const int FOOD_PIXELS = 32;

    public const float FOOD_PIXELS_PER_UNIT = 32f;

    [JsonIgnore] public Sprite backGround = null!;

    /// <summary>Float channels r, g, b, a in x, y, z, w; authored as hex text.</summary>
    [JsonConverter(typeof(Color32.HexVector4JsonConverter))]
    public Vector4 mask;

    public FoodSpriteConfig foodSpriteConfig = null!;

    /// <summary>Names the theme within its set (and so its atlas); letters, digits and '-'.</summary>
    public string key = "";

    public ThemeLook look = null!;

    public Sprite[] foods => foodSpriteConfig.foods;

    public Sprite[] foodsSnake => foodSpriteConfig.foodsSnake;

    public void Validate(ConfigCheck check, string field)
    {
        check.Require(ThemeConfig.IsKey(key), field + ".key", $"must be letters, digits and '-' (is \"{key}\")");
        check.Require(look != null, field + ".look", "must be set");
        look?.Validate(check, field + ".look");
        check.Require(foodSpriteConfig != null, field + ".foodSpriteConfig", "must be set");
        foodSpriteConfig?.Validate(check, field + ".foodSpriteConfig");
    }

    internal bool CanPlace => ThemeConfig.IsKey(key) && foodSpriteConfig is { CanPlace: true };

    internal void PlaceInAtlas(string setName)
    {
        var atlas = $"theme.{setName}.{key}";
        backGround = new Sprite(atlas + ".background", atlas, 0, 0, BACKGROUND_PIXELS, BACKGROUND_PIXELS,
            new Vector2(0.5f, 0.5f), BACKGROUND_PIXELS_PER_UNIT);
        foodSpriteConfig.PlaceInAtlas(atlas);
    }
}
