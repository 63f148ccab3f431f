namespace Morvane;

/// <summary>
/// The festival quest during one match: which quest the match counts, the listener on the
/// quest's in-match subject (from set-up until the result opens), and the start and revive rules.
/// </summary>
public sealed class FestivalQuestTracking
{
    private readonly GamePlayManager match;
    private bool isTotalQuest;
    private int numberValueStartQuest;
    private int sum;
    private Action<int>? listener;

    public FestivalQuestTracking(GamePlayManager match) => this.match = match;

    /// <summary>The line a festival match logs at its set-up for a quest it has nothing to listen to.</summary>
    public static string NotSupportedLine(QuestType type) => $"Not support quest {type} in festival";

    /// <summary>Whether <paramref name="message"/> is that line, for tools that count unexpected errors.</summary>
    public static bool IsNotSupportedLine(string message) =>
        Enum.GetValues<QuestType>().Any(type => message == NotSupportedLine(type));

    /// <summary>The festival quest this match counts; null outside festival matches.</summary>
    public QuestData? currentQuestData { get; private set; }

    public IDisposable? disposableQuestFestival { get; private set; }

    /// <summary>The match's set-up: the current quest, and a listener on its subject when it has one.</summary>
    public void InitQuestFestival()
    {
        if (!match.isFestivalMode)
        {
            currentQuestData = null;
            return;
        }
        var game = GameManager.Instance!;
        currentQuestData = game.currentFestivalQuest?.GetCurrentQuestLock();
        DisposQuestFestival();
        if (currentQuestData == null)
            return;
        var type = currentQuestData.questType;
        var subject = TrackingQuestManager.GetTrackingQuestByQuestType(type);
        if (subject == null)
        {
            // Logged for every type without an in-match subject, those the match's start or a
            // revive count included: the line says the match listens to nothing for this quest.
            Debug.LogError(NotSupportedLine(type));
            return;
        }
        InitlQuest(subject, game.GetNumberStartCurrentFestivalByQuestType(type), game.CheckIsTotalQuestByQuestType(type));
    }

    /// <summary>Subscribes the counting listener with its own running sum.</summary>
    public void InitlQuest(Subject<int> subject, int numberValueStartQuest, bool isTotalQuest)
    {
        this.numberValueStartQuest = numberValueStartQuest;
        this.isTotalQuest = isTotalQuest;
        sum = 0;
        listener ??= OnValue;
        disposableQuestFestival = subject.AddListener(listener, null);
    }

    /// <summary>The start of a festival match.</summary>
    public void UpdateQuestFestivalPlayMode() => FestivalQuestRules.CountMatchStart(currentQuestData);

    /// <summary>The last step of a revive.</summary>
    public void OnRevive()
    {
        if (match.isFestivalMode)
            FestivalQuestRules.CountRevive(currentQuestData);
    }

    /// <summary>Stops counting (the result screen opened, or a new match is set up).</summary>
    public void DisposQuestFestival()
    {
        if (!match.isFestivalMode)
            return;
        disposableQuestFestival?.Dispose();
        disposableQuestFestival = null;
    }

    private void OnValue(int value)
    {
        // Only the match being played counts: a listener left behind by a match that was
        // switched off (or by an earlier launch in the same process) stays silent.
        if (match.isFestivalMode && match.isActiveAndEnabled && GamePlayManager.Instance == match)
            FestivalQuestRules.CountValue(isTotalQuest, numberValueStartQuest, ref sum, value);
    }
}
