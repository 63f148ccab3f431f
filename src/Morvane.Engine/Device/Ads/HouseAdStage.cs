namespace Morvane.Engine;

/// <summary>
/// The one overlay the house network shows its ads on: at most one ad at a time. A video runs
/// for its length in real seconds (the game's clock stands still behind it); an app-open card
/// stays until closed. The viewer's close button ends the ad early.
/// </summary>
public sealed class HouseAdStage
{
    private Action<bool>? ended;

    public IHouseAdScreen? screen { get; set; }

    /// <summary>What is on the overlay, or null.</summary>
    public HouseAdKind? showing { get; private set; }

    /// <summary>Seconds the current ad runs; 0 for one that stays until closed.</summary>
    public float length { get; private set; }

    public float elapsed { get; private set; }

    public float secondsLeft => length <= 0 ? 0 : MathF.Max(0f, length - elapsed);

    /// <summary>The viewer's close button: the ad ends now, before its end.</summary>
    public void Close()
    {
        if (showing != null)
            End(reachedEnd: false);
    }

    /// <summary>Whether an ad could go on the overlay now: there is one and nothing else is on it.</summary>
    public bool isFree => screen != null && showing == null;

    /// <summary>Puts an ad on the overlay; false when there is no overlay or another ad is on it.</summary>
    internal bool TryOpen(HouseAdKind kind, float seconds, Action<bool> onEnded)
    {
        if (!isFree)
            return false;
        showing = kind;
        length = seconds;
        elapsed = 0;
        ended = onEnded;
        screen!.Open(kind);
        return true;
    }

    internal void Tick(float unscaledSeconds)
    {
        if (showing == null || length <= 0)
            return;
        elapsed += unscaledSeconds;
        if (elapsed >= length)
            End(reachedEnd: true);
    }

    private void End(bool reachedEnd)
    {
        var done = ended;
        ended = null;
        showing = null;
        screen?.Close();
        done?.Invoke(reachedEnd);
    }
}
