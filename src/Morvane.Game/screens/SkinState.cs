/*
 * Tests a skin's standing in a fixed order and the first match supplies the text, so reordering
 * the tests changes what a skin matching several says.
 */
namespace Morvane;

/// <summary>One line saying where the player stands with a skin: worn, owned, on trial, or how it is won.</summary>
public static class SkinState
{
    public static string Describe(int skin, GameManager game)
    {
        if (PlayerData.IsOwnSkin(skin))
            return skin == PlayerData.SkinLastUse ? "Worn" : "Owned";
        // Trial precedes unlock here, the reverse of SkinList.UpdateButtons: a skin with both
        // reads as on trial beside a get button.
        if (skin == PlayerData.SkinTry)
            return "On trial for your next match";
        if (PlayerData.IsSkinUnlock(skin))
            return "Unlocked: get it with a video";
        var quest = game.achievement.achievementUnlockSkin.Find(q => q.skin == skin);
        if (quest != null)
            return "Locked: " + quest.GetDescriptionQuest();
        var festival = game.festivalQuestList.Find(e => e.achievementUnlockSkin.Exists(q => q.skin == skin));
        if (festival != null)
            return $"Locked: a prize of the {festival.name} festival";
        // A skin without a rarity row compares null with Try and gets the last text.
        return game.skinRarityConfig.GetSkinRarityDataById(skin)?.skinRarityType == SkinRarityType.Try
            ? "Locked: try it for one match with a video"
            : "Locked: get it with a video";
    }
}
