/*
 * Gives tests an ordered record of the callbacks one instance received, kept in that instance's
 * own list, so that whole sequences can be compared.
 */
namespace Morvane.Engine.Tests.Scene;

/// <summary>A behaviour that writes each callback it receives into a shared journal.</summary>
public class LifecycleRecorder : Behaviour
{
    public List<string> journal = new();
    /// <summary>
    /// Read as each callback fires, so a label set after AddComponent on an active object misses
    /// Awake and OnEnable.
    /// </summary>
    public string label = "";

    protected override void Awake() => journal.Add(label + "Awake");

    protected override void OnEnable() => journal.Add(label + "OnEnable");

    protected override void Start() => journal.Add(label + "Start");

    protected override void Update() => journal.Add(label + "Update");

    protected override void LateUpdate() => journal.Add(label + "LateUpdate");

    protected override void OnDisable() => journal.Add(label + "OnDisable");

    protected override void OnDestroy() => journal.Add(label + "OnDestroy");
}
