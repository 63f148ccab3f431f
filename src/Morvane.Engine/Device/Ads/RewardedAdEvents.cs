namespace Morvane.Engine;

/// <summary>
/// The callbacks of a rewarded-video network. A network raises them only on the main thread
/// (through <see cref="MainThreadDispatcher"/>), so listeners may touch the scene and the clock.
/// </summary>
public sealed class RewardedAdEvents
{
    public readonly EngineEvent sdkInitialized = new();
    public readonly EngineEvent<AdInfo> loaded = new();
    public readonly EngineEvent<AdError> loadFailed = new();
    public readonly EngineEvent<AdError> displayFailed = new();
    public readonly EngineEvent<AdInfo> displayed = new();
    public readonly EngineEvent<AdInfo> clicked = new();
    public readonly EngineEvent<AdInfo> hidden = new();
    public readonly EngineEvent<AdInfo> rewardReceived = new();
    public readonly EngineEvent<AdInfo> revenuePaid = new();
}
