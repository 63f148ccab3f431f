namespace Morvane;

/// <summary>The mouth's trigger area: reports every collider that enters it.</summary>
public sealed class CheckTrigger : Behaviour, ITriggerListener2D
{
    public Action<Collider2D>? trigger;

    public void OnTriggerEnter2D(Collider2D other) => trigger?.Invoke(other);
}
