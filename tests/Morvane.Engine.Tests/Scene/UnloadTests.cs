/*
 * Disposing the host must disable both objects before destroying either, proved by two recorders
 * writing labelled entries to one journal.
 */
namespace Morvane.Engine.Tests.Scene;

public class UnloadTests
{
    [Fact]
    public void Unloading_switches_every_object_off_before_destroying_any()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        foreach (var label in new[] { "manager.", "panel." })
        {
            var recorder = new GameObject(label).AddComponent<LifecycleRecorder>();
            recorder.journal = journal;
            recorder.label = label;
        }
        host.Step();
        // Drops the entries from creation and the first step, so only teardown is compared.
        journal.Clear();

        host.Dispose();

        Assert.Equal(new[] { "manager.OnDisable", "panel.OnDisable", "manager.OnDestroy", "panel.OnDestroy" }, journal);
        Assert.Equal(0, host.Scene.rootCount);
    }
}
