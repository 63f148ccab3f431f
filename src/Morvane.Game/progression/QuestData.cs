namespace Morvane;

/// <summary>One quest: the skin it wins once the measure of its type reaches <see cref="count"/>.</summary>
public sealed class QuestData
{
    public int skin;
    public QuestType questType;
    public int count;

    /// <summary>The type's description with the target filled in.</summary>
    public string GetDescriptionQuest()
    {
        var format = GameManager.Instance?.GetDescriptionQuest(questType) ?? "{0}";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, count);
    }
}
