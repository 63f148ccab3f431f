using System.Text.Json.Serialization;

namespace Morvane;

/// <summary>
/// The pellet pictures of one theme: ordinary food and the food a dead snake leaves. Each is a
/// glowing round pellet in the colour authored for it.
/// </summary>
public sealed class FoodSpriteConfig
{
    /// <summary>At most this many pictures of each kind fit a theme atlas row.</summary>
    public const int MAX_PICTURES = ThemeData.BACKGROUND_PIXELS / ThemeData.FOOD_PIXELS;

    [JsonIgnore] public Sprite[] foods = Array.Empty<Sprite>();
    [JsonIgnore] public Sprite[] foodsSnake = Array.Empty<Sprite>();

    /// <summary>Colour of each picture of <see cref="foods"/>.</summary>
    public Color32[] foodColors = Array.Empty<Color32>();

    /// <summary>Colour of each picture of <see cref="foodsSnake"/>.</summary>
    public Color32[] foodsSnakeColors = Array.Empty<Color32>();

    public void Validate(ConfigCheck check, string field)
    {
        CheckColors(check, foodColors, field + ".foodColors");
        CheckColors(check, foodsSnakeColors, field + ".foodsSnakeColors");
    }

    internal bool CanPlace =>
        foodColors is { Length: > 0 and <= MAX_PICTURES } && foodsSnakeColors is { Length: > 0 and <= MAX_PICTURES };

    /// <summary>Lays the pellets out in two rows of the theme atlas, below the background tile.</summary>
    internal void PlaceInAtlas(string atlas)
    {
        foods = Row(atlas, "food", foodColors.Length, ThemeData.BACKGROUND_PIXELS);
        foodsSnake = Row(atlas, "foodsnake", foodsSnakeColors.Length, ThemeData.BACKGROUND_PIXELS + ThemeData.FOOD_PIXELS);
    }

    private static Sprite[] Row(string atlas, string part, int count, int y)
    {
        var row = new Sprite[count];
        for (var i = 0; i < count; i++)
        {
            row[i] = new Sprite($"{atlas}.{part}.{i}", atlas, i * ThemeData.FOOD_PIXELS, y,
                ThemeData.FOOD_PIXELS, ThemeData.FOOD_PIXELS, new Vector2(0.5f, 0.5f), ThemeData.FOOD_PIXELS_PER_UNIT);
        }
        return row;
    }

    private static void CheckColors(ConfigCheck check, Color32[]? colors, string field) =>
        check.Require(colors is { Length: > 0 and <= MAX_PICTURES }, field,
            $"must hold 1 to {MAX_PICTURES} colours (holds {colors?.Length ?? 0})");
}
