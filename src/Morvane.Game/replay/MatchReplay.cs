namespace Morvane;

/// <summary>
/// A recorded match: what it was played by (rules, version), what it started from (mode, the
/// random source, the clock, the settings that shape it), every frame's length and steering,
/// the presses that changed it, and the fingerprint of the match at its end.
/// </summary>
public sealed class MatchReplay
{
    public byte[] rules = Array.Empty<byte>();
    public string appVersion = "";
    public DateTime recordedUtc;
    public Mode mode;
    public bool withPlayer = true;

    /// <summary>Whether the match ran under the gentler rules of a profile's first matches (<see cref="BeginnerRules"/>).</summary>
    public bool beginnerRules;
    public ReplayStart start;
    public RandomState random;
    public ClockState clock;

    /// <summary>The agents' step index when the match was set up (decision periods count from it).</summary>
    public long agentStep;
    public int screenWidth;
    public int screenHeight;
    public List<ReplaySetting> settings = new();

    /// <summary>The bot name deck at the set-up (<see cref="BotNameDeck.Snapshot"/>): the names a match deals depend on it.</summary>
    public int[] nameOrder = Array.Empty<int>();
    public int namesLeft;
    public ReplayFrame[] frames = Array.Empty<ReplayFrame>();
    public ReplayEvent[] events = Array.Empty<ReplayEvent>();
    public ulong fingerprint;

    /// <summary>Seconds of unscaled time the recorded frames span.</summary>
    public double seconds
    {
        get
        {
            var total = 0.0;
            foreach (var frame in frames)
                total += frame.unscaledDeltaTime;
            return total;
        }
    }
}
