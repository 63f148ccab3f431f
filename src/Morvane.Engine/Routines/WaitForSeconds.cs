namespace Morvane.Engine;

/// <summary>Waits the given seconds of scaled game time (never ends while time is frozen).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
