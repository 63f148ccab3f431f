/*
 * Checks the lookup behind SingletonDontDestroy: Instance finds a component in the scene or
 * creates one, and reports duplicates. Once the instance is destroyed, lookups return null until a
 * new host starts. Each test opens its own HeadlessHost first, as this state has to begin afresh,
 * and SampleManager is the type looked up.
 */
namespace Morvane.Tests.Framework;

public class SingletonTests
{
    [Fact]
    public void A_missing_instance_is_created_once_and_named_after_its_type()
    {
        using var host = new HeadlessHost();
        var first = SampleManager.Instance;
        Assert.NotNull(first);
        Assert.Same(first, SampleManager.Instance);
        // The name joins the prefix and the full type name, namespace included.
        Assert.Equal("[singleton]Morvane.Tests.Framework.SampleManager", first!.name);
        Assert.Single(Scene.FindObjectsOfType<SampleManager>());
    }

    [Fact]
    public void An_instance_already_in_the_scene_is_found()
    {
        using var host = new HeadlessHost();
        var placed = new GameObject("Managers").AddComponent<SampleManager>();
        Assert.Same(placed, SampleManager.Instance);
        // An instance that was found keeps its own name; only a created one gets the prefix.
        Assert.Equal("Managers", placed.name);
    }

    [Fact]
    public void Two_instances_log_the_error_and_the_first_is_used()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var first = new GameObject("a").AddComponent<SampleManager>();
        // Adding the duplicate is allowed; the error is expected by the time Instance has been
        // read.
        new GameObject("b").AddComponent<SampleManager>();

        Assert.Same(first, SampleManager.Instance);
        Assert.True(log.Contains(LogLevel.Error, "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
    }

    [Fact]
    public void After_destruction_lookups_warn_and_return_null_until_the_next_launch()
    {
        using (var host = new HeadlessHost())
        {
            using var log = new LogCapture();
            // Reading Instance creates the object that is then destroyed. Without that read there
            // would be nothing to destroy, and the next lookup would simply create one.
            EngineObject.Destroy(SampleManager.Instance!.gameObject);
            Assert.Null(SampleManager.Instance);
            Assert.True(log.Contains(LogLevel.Warning, "[Singleton] Instance 'SampleManager' already destroyed on application quit. Won't create again - returning null."));
        }
        // A second host stands for the next launch and clears the destroyed state.
        using (new HeadlessHost())
            Assert.NotNull(SampleManager.Instance);
    }
}

/// <summary>
/// Empty on purpose of the tests: its behaviour is all inherited, and scene searches for this type
/// find only what a test added.
/// </summary>
public sealed class SampleManager : SingletonDontDestroy<SampleManager>
{
}
