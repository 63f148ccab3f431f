/*
 * Holds the picture entries of the skins and hands them out by list position. After the JSON is
 * read, OnDeserialized builds the atlas sprites, which are not stored in the JSON; it does its own
 * filtering because it cannot rely on Validate having passed. Validate then enforces that each
 * entry's written id equals its position, which is what lets GetSkinSprite index the list
 * directly.
 */
using System.Text.Json.Serialization;

namespace Morvane;

/// <summary>The pictures of every skin; a skin's id is its position in <see cref="skinSprites"/>.</summary>
public sealed class SkinSpriteConfig : IConfigAsset, IJsonOnDeserialized
{
    public const string FILE_NAME = "skin_sprites.json";

    public List<SkinSprite> skinSprites = new();

    /// <summary>The skin <paramref name="skinId"/>, or the default skin 0 for an id beyond the list.</summary>
    public SkinSprite GetSkinSprite(int skinId) =>
        skinId >= 0 && skinId < skinSprites.Count ? skinSprites[skinId] : skinSprites[0];

    public void OnDeserialized()
    {
        if (skinSprites == null)
            return;
        // Entries the check will reject get no pictures; the asset is discarded anyway.
        foreach (var entry in skinSprites)
        {
            // The pattern also fails on a null entry, look or colour array, which PlaceInAtlas
            // would dereference. Body pictures take atlas columns 1 to 8 and the tail column 9, so
            // a ninth colour would land on the tail's cell.
            if (entry is { skin: >= 0 and < SkinRarityConfig.MAX_SKINS, look.bodyColors.Length: > 0 and <= SkinLook.MAX_BODY_PICTURES })
                entry.PlaceInAtlas();
        }
    }

    public void Validate(ConfigCheck check)
    {
        check.NotEmpty(skinSprites, nameof(skinSprites));
        if (skinSprites == null)
            return;
        check.Require(skinSprites.Count <= SkinRarityConfig.MAX_SKINS, nameof(skinSprites),
            $"holds {skinSprites.Count} skins, at most {SkinRarityConfig.MAX_SKINS} are possible");
        var positionOfSkin = new Dictionary<int, int>();
        for (var i = 0; i < skinSprites.Count; i++)
            ValidateEntry(check, i, positionOfSkin);
    }

    private void ValidateEntry(ConfigCheck check, int index, Dictionary<int, int> positionOfSkin)
    {
        var field = $"{nameof(skinSprites)}[{index}]";
        var entry = skinSprites[index];
        check.Require(entry != null, field, "must not be null");
        if (entry == null)
            return;
        // A repeated id gets only the duplicate message. With ids 0, 2, 2, entry 1 is told it must
        // be 1, and entry 2 that its id is already used by entry 1.
        if (!positionOfSkin.TryAdd(entry.skin, index))
            check.Require(false, field + ".skin", $"skin id {entry.skin} is already used by {nameof(skinSprites)}[{positionOfSkin[entry.skin]}]");
        else
            check.Require(entry.skin == index, field + ".skin",
                $"must be {index}, its position in the list (is {entry.skin}): ids run from 0 without gaps");
        check.Require(entry.look != null, field + ".look", "must be set");
        entry.look?.Validate(check, field + ".look");
    }
}
