namespace Morvane.Engine.Tests.UI;

/// <summary>Reads a UI object's world position when its own object is shown, as a panel's OnEnable would.</summary>
public sealed class PositionProbe : Behaviour
{
    public Transform? watched;
    public Vector3 seen;

    protected override void OnEnable() => seen = watched?.position ?? default;
}
