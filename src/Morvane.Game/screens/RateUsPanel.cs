namespace Morvane;

/// <summary>The rating prompt: rating opens the store page and ends the prompts; closing asks again later.</summary>
public sealed class RateUsPanel : Behaviour
{
    public Button rateButton = null!;
    public Button exitButton = null!;

    protected override void Awake()
    {
        rateButton.onClick.AddListener(OnClickRate);
        exitButton.onClick.AddListener(OnClickExit);
    }

    private void OnClickRate()
    {
        RatingPrompt.Rate();
        GameManager.Instance?.GoToStore();
        UIManager.Instance!.SetActiveRateUs(false);
    }

    public void OnClickExit()
    {
        UIManager.Instance!.SetActiveRateUs(false);
        RatingPrompt.Dismiss();
    }
}
