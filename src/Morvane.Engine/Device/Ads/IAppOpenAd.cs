namespace Morvane.Engine;

/// <summary>One loaded app-open ad: shown once, then spent. Its events come on the main thread.</summary>
public interface IAppOpenAd
{
    EngineEvent presented { get; }

    EngineEvent dismissed { get; }

    EngineEvent<AdError> failedToPresent { get; }

    EngineEvent impressionRecorded { get; }

    EngineEvent<AdValue> paid { get; }

    void Show();
}
