/*
 * Checks which festival theme an event id selects, on a set of four themes built in code. The id
 * is either passed in or read from the stored profile, and a set with no festival themes falls
 * back on the `infinity` theme.
 */
namespace Morvane.Tests.Progression;

public class CatalogueThemeTests
{
    private static ThemeData Theme(string key) => new()
    {
        key = key,
        look = new ThemeLook(),
        foodSpriteConfig = new FoodSpriteConfig
        {
            foods = new[] { new Sprite(key + ".food", key, 0, 0, 4, 4, Vector2.Zero, 4) },
            foodsSnake = new[] { new Sprite(key + ".foodsnake", key, 4, 0, 4, 4, Vector2.Zero, 4) },
        },
    };

    private static ThemeConfig FourFestivalThemes() => new()
    {
        name = "test",
        infinity = Theme("endless"),
        survival = Theme("survival"),
        festival = new[] { Theme("f0"), Theme("f1"), Theme("f2"), Theme("f3") },
    };

    /// <summary>
    /// The id is clamped to the list and not wrapped: with four themes, 6 shows theme 3 and -2
    /// shows theme 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(6, 3)]
    [InlineData(-2, 0)]
    public void Festival_events_past_the_last_theme_use_the_last_theme(int festivalEventId, int theme)
    {
        var config = FourFestivalThemes();

        Assert.Same(config.festival[theme], config.GetThemeFestival(festivalEventId));
    }

    [Fact]
    public void The_festival_theme_follows_the_profiles_current_event()
    {
        // The store is static, so an empty one is installed to make the event id start from its
        // default, which selects theme 0.
        StoredSettings.Use(new MemorySettingsStore());
        var config = FourFestivalThemes();
        Assert.Same(config.festival[0], config.GetThemeFestival());

        // The same config object must answer differently afterwards, so the id has to be read at
        // the call and not kept from an earlier one.
        StoredSettings.SetInt("FestivalEventId", 6);

        Assert.Same(config.festival[3], config.GetThemeFestival());
    }

    [Fact]
    public void A_set_without_festival_themes_is_logged_and_shows_the_endless_theme()
    {
        var config = FourFestivalThemes();
        config.festival = Array.Empty<ThemeData>();
        using var log = new LogCapture();

        Assert.Same(config.infinity, config.GetThemeFestival(1));
        Assert.True(log.Contains(LogLevel.Error, "Theme set has no festival theme: test"));
    }
}
