namespace Morvane.Engine;

/// <summary>Waits the given seconds of unscaled time (runs on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
