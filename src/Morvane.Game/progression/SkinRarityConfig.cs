/*
 * Holds the catalogue rows, checks them and finds them by skin id. Validate walks the list once,
 * filling a map from skin id to row index that ValidateRow uses to spot duplicates and CheckNoGaps
 * then uses to find missing ids. Lookups go through a separate dictionary, built from the list on
 * the first call and kept, so the list has to be complete by then.
 */
namespace Morvane;

/// <summary>
/// The skin catalogue: one row per skin id, in the order the shop lists skins within a tab.
/// Ids run from 0 without gaps; skin 0 is the default skin every player owns.
/// </summary>
public sealed class SkinRarityConfig : IConfigAsset
{
    public const string FILE_NAME = "skin_rarity.json";

    /// <summary>Leaderboard records keep the skin id in two decimal digits.</summary>
    public const int MAX_SKINS = 100;

    public List<SkinRarityData> skinRarityDatas = new();

    /// <summary>
    /// Null until the first lookup; later changes to the list do not reach it.
    /// </summary>
    private Dictionary<int, SkinRarityData>? dictSkin;

    /// <summary>The row of <paramref name="skinId"/>, or null (logged) when the catalogue has none.</summary>
    public SkinRarityData? GetSkinRarityDataById(int skinId)
    {
        dictSkin ??= BuildDictionary();
        if (dictSkin.TryGetValue(skinId, out var row))
            return row;
        Debug.LogError("Skin has no catalogue row: " + skinId);
        return null;
    }

    public void Validate(ConfigCheck check)
    {
        check.NotEmpty(skinRarityDatas, nameof(skinRarityDatas));
        // A null list would throw at Count below, so the check ends here.
        if (skinRarityDatas == null)
            return;
        check.Require(skinRarityDatas.Count <= MAX_SKINS, nameof(skinRarityDatas),
            $"holds {skinRarityDatas.Count} rows, at most {MAX_SKINS} skins are possible");
        var rowOfSkin = new Dictionary<int, int>();
        for (var i = 0; i < skinRarityDatas.Count; i++)
            ValidateRow(check, i, rowOfSkin);
        // Needs the map filled by the whole loop above, so it has to come last.
        CheckNoGaps(check, rowOfSkin);
    }

    private void ValidateRow(ConfigCheck check, int index, Dictionary<int, int> rowOfSkin)
    {
        var field = $"{nameof(skinRarityDatas)}[{index}]";
        var row = skinRarityDatas[index];
        check.Require(row != null, field, "must not be null");
        if (row == null)
            return;
        check.Require(row.skin is >= 0 and < MAX_SKINS, field + ".skin", $"must be from 0 to {MAX_SKINS - 1} (is {row.skin})");
        // TryAdd keeps the first index, so the message can name the earlier row: if rows 2 and 5
        // both hold skin 3, row 5 is reported as clashing with row 2.
        if (!rowOfSkin.TryAdd(row.skin, index))
            check.Require(false, field + ".skin", $"skin id {row.skin} is already used by {nameof(skinRarityDatas)}[{rowOfSkin[row.skin]}]");
        check.Require(Enum.IsDefined(row.skinRarityType), field + ".skinRarityType", $"unknown value {(int)row.skinRarityType}");
        check.Require(Enum.IsDefined(row.shopTab), field + ".shopTab", $"unknown value {(int)row.shopTab}");
        check.Require(!string.IsNullOrWhiteSpace(row.name), field + ".name", "must not be empty");
        check.Require(row.skin != 0 || row.skinRarityType == SkinRarityType.Included, field + ".skinRarityType",
            "skin 0 is the default skin and must be Included");
    }

    private void CheckNoGaps(ConfigCheck check, Dictionary<int, int> rowOfSkin)
    {
        // With n rows the ids must be 0 to n - 1. Ids 0, 1 and 3 are each unique and in range, yet
        // three rows require id 2, and only this loop notices that it is missing.
        for (var id = 0; id < skinRarityDatas.Count; id++)
        {
            check.Require(rowOfSkin.ContainsKey(id), nameof(skinRarityDatas),
                $"no row for skin id {id}: ids must run from 0 to {skinRarityDatas.Count - 1} without gaps");
        }
    }

    private Dictionary<int, SkinRarityData> BuildDictionary()
    {
        var dict = new Dictionary<int, SkinRarityData>();
        foreach (var row in skinRarityDatas)
        {
            // Null rows are skipped, and of two rows with one id the first stays in use.
            if (row != null && !dict.TryAdd(row.skin, row))
                Debug.LogError("Skin has two catalogue rows: " + row.skin);
        }
        return dict;
    }
}
