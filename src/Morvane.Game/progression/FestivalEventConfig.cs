/*
 * Checks the loaded festival events by running each through Achievement's quest checks in festival
 * mode, which also demand a name and quest types that festival matches count.
 */
namespace Morvane;

/// <summary>The festival events in calendar order; after the last one the calendar starts again.</summary>
public sealed class FestivalEventConfig : IConfigAsset
{
    public const string FileName = "festival_events.json";

    public List<Achievement> festivalQuestList = new();

    public void Validate(ConfigCheck check)
    {
        check.NotEmpty(festivalQuestList, nameof(festivalQuestList));
        if (festivalQuestList == null)
            return;
        for (var i = 0; i < festivalQuestList.Count; i++)
        {
            var field = $"{nameof(festivalQuestList)}[{i}]";
            var festivalEvent = festivalQuestList[i];
            check.Require(festivalEvent != null, field, "must not be null");
            // The path must end in achievementUnlockSkin: ValidateQuests swaps that word for name
            // to report a blank event name, so event 2 gives festivalQuestList[2].name. A null
            // event is skipped here, having been checked above.
            festivalEvent?.ValidateQuests(check, field + "." + nameof(Achievement.achievementUnlockSkin), festival: true);
        }
    }
}
