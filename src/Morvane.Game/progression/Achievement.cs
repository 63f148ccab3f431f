namespace Morvane;

/// <summary>
/// A list of quests played in order: the standing achievements, or one festival event (then
/// with its name). Each quest wins one skin.
/// </summary>
public sealed class Achievement : IConfigAsset
{
    public const string FileName = "achievement.json";

    /// <summary>The festival event's name on its screen; empty for the standing list.</summary>
    public string name = "";

    public List<QuestData> achievementUnlockSkin = new();

    /// <summary>The first quest whose skin is not owned yet, or null when all are.</summary>
    public QuestData? GetCurrentQuestLock()
    {
        var index = GetIndexCurrentQuest();
        return index < 0 ? null : achievementUnlockSkin[index];
    }

    public int GetIndexCurrentQuest() => achievementUnlockSkin.FindIndex(quest => !PlayerData.IsOwnSkin(quest.skin));

    public QuestData? GetQuestDataBySkinID(int skinID) => achievementUnlockSkin.Find(quest => quest.skin == skinID);

    public void Validate(ConfigCheck check) => ValidateQuests(check, nameof(achievementUnlockSkin), festival: false);

    /// <summary>Checks every quest; a festival event also needs a name and quests its matches can count.</summary>
    internal void ValidateQuests(ConfigCheck check, string field, bool festival)
    {
        check.NotEmpty(achievementUnlockSkin, field);
        if (festival)
            check.Require(!string.IsNullOrWhiteSpace(name), field.Replace(nameof(achievementUnlockSkin), nameof(name), StringComparison.Ordinal), "must not be empty");
        if (achievementUnlockSkin == null)
            return;
        for (var i = 0; i < achievementUnlockSkin.Count; i++)
            ValidateQuest(check, achievementUnlockSkin[i], $"{field}[{i}]", festival);
    }

    private static void ValidateQuest(ConfigCheck check, QuestData? quest, string field, bool festival)
    {
        check.Require(quest != null, field, "must not be null");
        if (quest == null)
            return;
        // Skin 0 is owned by everyone; a quest for it could never be played.
        check.Require(quest.skin is > 0 and < SkinRarityConfig.MAX_SKINS, field + ".skin", $"must be from 1 to {SkinRarityConfig.MAX_SKINS - 1} (is {quest.skin})");
        check.Require(Enum.IsDefined(quest.questType), field + ".questType", $"unknown value {(int)quest.questType}");
        check.Positive(quest.count, field + ".count");
        if (festival && Enum.IsDefined(quest.questType))
            check.Require(QuestTypes.IsCountedInFestival(quest.questType), field + ".questType", $"{quest.questType} is not counted in festival matches");
    }
}
