/*
 * Checks that a template is a dormant object with a builder behind it, and that instantiating runs
 * the builder again to make a separate, active object. The counter and the recorder's journal show
 * how often the builder ran and which callbacks followed.
 */
namespace Morvane.Engine.Tests.Scene;

public class TemplateTests
{
    [Fact]
    public void A_template_stays_dormant_and_each_copy_is_built_fresh()
    {
        using var host = new HeadlessHost();
        var builds = 0;
        var template = GameObject.Template("Pellet", go =>
        {
            builds++;
            go.AddComponent<LifecycleRecorder>().label = "pellet:";
            go.CreateChild("Glow").transform.localScale = new Vector3(2, 2, 2);
        });

        Assert.False(template.activeInHierarchy);
        Assert.Empty(template.GetComponent<LifecycleRecorder>()!.journal);
        Assert.Empty(host.Scene.GetRootGameObjects());

        var a = EngineObject.Instantiate(template, new Vector3(1, 2, 0), 90);
        var b = EngineObject.Instantiate(template);

        // One build for the template itself and one for each of the two copies.
        Assert.Equal(3, builds);
        Assert.NotSame(a.GetComponent<LifecycleRecorder>(), b.GetComponent<LifecycleRecorder>());
        Assert.True(a.activeInHierarchy);
        Assert.True(a.transform.GetChild(0).gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.position);
        Assert.Equal(90, a.transform.rotation);
        // The "pellet:" prefix on Awake shows that the builder had set the label before the copy
        // woke.
        Assert.Equal(new[] { "pellet:Awake", "pellet:OnEnable" }, a.GetComponent<LifecycleRecorder>()!.journal);
    }

    [Fact]
    public void Only_templates_can_be_instantiated()
    {
        using var host = new HeadlessHost();
        var plain = new GameObject("plain");
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(plain));
    }
}
