using System.Text.Json.Serialization;

namespace Morvane;

/// <summary>
/// One theme set: the arena look of each mode, with one festival theme per festival event in
/// calendar order. Several sets ship; the index setting picks the active one.
/// </summary>
public sealed class ThemeConfig : IConfigAsset, IJsonOnDeserialized
{
    /// <summary>The shipped theme sets in <c>INDEX_THEME_CONFIG</c> order, as the shipped table list names them.</summary>
    public static IReadOnlyList<string> ShippedFiles =>
        ConfigLoader.LoadBuiltIn<MultipleConfigFile>(MultipleConfigFile.FileName).themeConfigs;

    /// <summary>Names the set's atlases; unique among the shipped sets. Letters, digits and '-'.</summary>
    public string name = "";

    public ThemeData infinity = null!;
    public ThemeData survival = null!;
    public ThemeData[] festival = Array.Empty<ThemeData>();

    /// <summary>The theme of the current festival event of the profile.</summary>
    public ThemeData GetThemeFestival() => GetThemeFestival(StoredSettings.GetInt("FestivalEventId", 0));

    /// <summary>The theme of festival event <paramref name="festivalEventId"/>; events past the last theme use the last.</summary>
    public ThemeData GetThemeFestival(int festivalEventId)
    {
        if (festival.Length == 0)
        {
            Debug.LogError("Theme set has no festival theme: " + name);
            return infinity;
        }
        return festival[Math.Clamp(festivalEventId, 0, festival.Length - 1)];
    }

    /// <summary>Every theme of the set: endless, survival, then the festival themes.</summary>
    public IEnumerable<ThemeData> AllThemes()
    {
        yield return infinity;
        yield return survival;
        foreach (var theme in festival)
            yield return theme;
    }

    /// <summary>Loads every shipped theme set, each falling back to its built-in copy.</summary>
    public static List<ThemeConfig> LoadShipped() => ShippedFiles.Select(ConfigLoader.Load<ThemeConfig>).ToList();

    public void OnDeserialized()
    {
        if (!IsKey(name) || infinity == null || survival == null || festival == null)
            return;
        // Themes the check will reject get no pictures; the asset is discarded anyway.
        foreach (var theme in AllThemes())
        {
            if (theme is { CanPlace: true })
                theme.PlaceInAtlas(name);
        }
    }

    public void Validate(ConfigCheck check)
    {
        check.Require(IsKey(name), nameof(name), $"must be letters, digits and '-' (is \"{name}\")");
        ValidateTheme(check, infinity, nameof(infinity));
        ValidateTheme(check, survival, nameof(survival));
        check.NotEmpty(festival, nameof(festival));
        for (var i = 0; i < (festival?.Length ?? 0); i++)
            ValidateTheme(check, festival![i], $"{nameof(festival)}[{i}]");
        CheckKeysUnique(check);
    }

    internal static bool IsKey(string? text) =>
        !string.IsNullOrEmpty(text) && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    private static void ValidateTheme(ConfigCheck check, ThemeData? theme, string field)
    {
        check.Require(theme != null, field, "must be set");
        theme?.Validate(check, field);
    }

    private void CheckKeysUnique(ConfigCheck check)
    {
        var seen = new Dictionary<string, string>();
        Visit(infinity, nameof(infinity));
        Visit(survival, nameof(survival));
        for (var i = 0; i < (festival?.Length ?? 0); i++)
            Visit(festival![i], $"{nameof(festival)}[{i}]");

        void Visit(ThemeData? theme, string field)
        {
            if (theme == null || !IsKey(theme.key))
                return;
            if (!seen.TryAdd(theme.key, field))
                check.Require(false, field + ".key", $"\"{theme.key}\" is already used by {seen[theme.key]}");
        }
    }
}
