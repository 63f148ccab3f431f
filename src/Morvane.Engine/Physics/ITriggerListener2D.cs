namespace Morvane.Engine;

/// <summary>
/// Implemented by components that want trigger reports. A report goes to every listener on the
/// trigger's object (about the collider that entered) and on the entering collider's object
/// (about the trigger), once per new overlap, in the physics phase. Disabled behaviours hear
/// reports too, so a listener can wake itself up; inactive objects hear nothing.
/// </summary>
public interface ITriggerListener2D
{
    void OnTriggerEnter2D(Collider2D other);
}
