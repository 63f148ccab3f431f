namespace Morvane;

/// <summary>Keeps its object upright whatever its parent does.</summary>
public sealed class FixedRotationObject : Behaviour
{
    protected override void LateUpdate() => transform.rotation = 0;
}
