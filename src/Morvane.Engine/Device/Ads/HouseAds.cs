namespace Morvane.Engine;

/// <summary>
/// The game's own ad network, shipped in place of a phone SDK: rewarded videos and app-open cards
/// drawn on an overlay of the game's window, with loads, failures and revenue set by its tuning.
/// Its failures draw on a random stream of their own, never on the game's.
/// </summary>
public sealed class HouseAds : IFrameSystem
{
    public const string NetworkName = "Morvane House";

    private readonly RandomStream random;

    public HouseAds(HouseAdTuning tuning, int seed)
    {
        this.tuning = tuning ?? throw new ArgumentNullException(nameof(tuning));
        random = new RandomStream(seed);
        rewarded = new HouseRewardedNetwork(this);
        appOpen = new HouseAppOpenNetwork(this);
    }

    /// <summary>Read at each load and show, so a change applies to the next one.</summary>
    public HouseAdTuning tuning { get; set; }

    public HouseAdStage stage { get; } = new();

    public HouseRewardedNetwork rewarded { get; }

    public HouseAppOpenNetwork appOpen { get; }

    /// <summary>Runs the network in <paramref name="loop"/> and installs it as the game's ad networks.</summary>
    public void Attach(FrameLoop loop)
    {
        MainThreadDispatcher.Attach(loop);
        loop.AddSystem(FramePhase.Input, this);
        AdNetworks.Use(rewarded, appOpen);
    }

    public void Run()
    {
        var dt = Time.unscaledDeltaTime;
        rewarded.Tick(dt);
        appOpen.Tick(dt);
        stage.Tick(dt);
    }

    /// <summary>Whether something with the chance <paramref name="share"/> happens this time.</summary>
    internal bool Roll(float share)
    {
        if (share <= 0f)
            return false;
        if (share >= 1f)
            return true;
        return random.valueBelowOne < share;
    }
}
