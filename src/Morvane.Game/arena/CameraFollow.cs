namespace Morvane;

/// <summary>Keeps the camera over its target after all movement of the frame.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the camera over its target now (a new match must not start where the last one ended).</summary>
    public void Follow()
    {
        if (target == null)
            return;
        var position = transform.position;
        var at = target.position;
        transform.position = new Vector3(at.X, at.Y, position.Z);
    }
}
