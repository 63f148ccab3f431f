namespace Morvane.Bench;

/// <summary>Keeps the main camera on its target after everything moved, keeping the camera's own z.</summary>
internal sealed class DemoCameraFollow : Behaviour
{
    public Transform? target;

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (target == null || camera == null)
            return;
        var at = target.position;
        var z = camera.transform.position.Z;
        camera.transform.position = new Vector3(at.X, at.Y, z);
    }
}
