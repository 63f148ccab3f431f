namespace Morvane.Engine;

/// <summary>One app-open card of the house network: shown once on the overlay until the viewer closes it.</summary>
public sealed class HouseAppOpenAd : IAppOpenAd
{
    private readonly HouseAds house;
    private bool spent;

    internal HouseAppOpenAd(HouseAds house) => this.house = house;

    public EngineEvent presented { get; } = new();

    public EngineEvent dismissed { get; } = new();

    public EngineEvent<AdError> failedToPresent { get; } = new();

    public EngineEvent impressionRecorded { get; } = new();

    public EngineEvent<AdValue> paid { get; } = new();

    public void Show()
    {
        if (spent)
        {
            Fail(new AdError("AdAlreadyUsed", "This app open ad has already been shown"));
            return;
        }
        spent = true;
        if (house.Roll(house.tuning.displayFailShare))
        {
            Fail(new AdError("DisplayFailed", "The app open ad could not be shown"));
            return;
        }
        var value = new AdValue("USD", house.tuning.revenuePerImpression);
        // The card goes up in the same step as the game hears of it.
        MainThreadDispatcher.Post(() =>
        {
            if (!house.stage.TryOpen(HouseAdKind.AppOpen, 0f, _ => MainThreadDispatcher.Post(dismissed.Invoke)))
            {
                failedToPresent.Invoke(new AdError("NoScreen", "There is no free screen to show the app open ad on"));
                return;
            }
            presented.Invoke();
            impressionRecorded.Invoke();
            paid.Invoke(value);
        });
    }

    private void Fail(AdError error) => MainThreadDispatcher.Post(() => failedToPresent.Invoke(error));
}
