using System.Globalization;

namespace Morvane;

/// <summary>Shows one quest: its description, a bar filled to the progress and, when present, "number/count".</summary>
public sealed class ProgressQuest : Behaviour
{
    public Text textContent = null!;
    public Text? textProgress;
    public Image progress = null!;
    public QuestData? questData;

    public void SetData(int number, QuestData data)
    {
        questData = data;
        textContent.text = data.GetDescriptionQuest();
        SetProgress(number);
    }

    public void SetProgress(int number)
    {
        if (questData == null)
            return;
        // The image clamps the fill it draws; the fraction itself is passed as it is.
        progress.fillAmount = number / (float)questData.count;
        if (textProgress != null)
            textProgress.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", number, questData.count);
    }
}
