/*
 * Draws the match's quest when enabled, then moves only the progress at each quest event, reading
 * the count from the profile. The quest is read once per showing, so the match must already hold
 * it by then.
 */
namespace Morvane;

/// <summary>The festival match's quest bar: the current quest and the festival counter, following every count.</summary>
public sealed class FestivalQuestUIGamePlay : Behaviour
{
    public ProgressQuest progressQuest = null!;
    public IDisposable? disposable;
    public QuestData? currentQuestData;

    private Action? update;

    protected override void OnEnable()
    {
        currentQuestData = GamePlayManager.Instance?.currentQuestData;
        if (currentQuestData == null)
        {
            Debug.Log("Null quest festival");
            return;
        }
        progressQuest.SetData(PlayerData.CurrentQuestFestivalNumber, currentQuestData);
        update ??= UpdateProgress;
        // Reached only with a quest, so the bar is filled before updates arrive; OnDisable
        // disposes the handle kept here.
        disposable = EventManager.updateQuestFestival.AddListener(update, disposable);
    }

    protected override void OnDisable() => disposable?.Dispose();

    private void UpdateProgress() => progressQuest.SetProgress(PlayerData.CurrentQuestFestivalNumber);
}
