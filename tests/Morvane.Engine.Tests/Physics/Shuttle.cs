namespace Morvane.Engine.Tests.Physics;

/// <summary>Moves its object from a to b in equal steps, one per update, then back, and so on.</summary>
public sealed class Shuttle : Behaviour
{
    public Vector3 a;
    public Vector3 b;
    public int stepsPerLeg = 1;
    private int step;

    protected override void Update()
    {
        var leg = step / stepsPerLeg;
        var t = (float)(step % stepsPerLeg + 1) / stepsPerLeg;
        var (from, to) = leg % 2 == 0 ? (a, b) : (b, a);
        transform.position = from + (to - from) * t;
        step++;
    }
}
