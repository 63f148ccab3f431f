namespace Morvane.Engine.Tests.Physics;

/// <summary>Records every trigger report its object hears; can react to one.</summary>
public sealed class TriggerProbe : Behaviour, ITriggerListener2D
{
    public readonly List<Collider2D> heard = new();
    public Action<Collider2D>? react;
    public int heardCount;
    public bool record = true;

    public void OnTriggerEnter2D(Collider2D other)
    {
        heardCount++;
        if (record)
            heard.Add(other);
        react?.Invoke(other);
    }
}
