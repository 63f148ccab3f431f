/*
 * Fixes the order and timing of behaviour callbacks through activation, frames, failure and
 * destruction. Most tests put a LifecycleRecorder on an object, step a headless host and compare
 * the recorder's whole journal, so a missing, extra or misplaced callback fails them. The small
 * behaviours at the end of the class act from inside Update, which places a change or an exception
 * in the middle of a frame.
 */
namespace Morvane.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_engine_order_across_a_whole_life()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("probe");
        var recorder = obj.AddComponent<LifecycleRecorder>();
        // Adding to an active object wakes and enables the component inside AddComponent, before a
        // frame has run.
        Assert.Equal(new[] { "Awake", "OnEnable" }, recorder.journal);

        host.RunFrames(2);
        obj.SetActive(false);
        obj.SetActive(true);
        // Called between frames, Destroy acts at once: OnDisable and OnDestroy are in the journal
        // without another frame.
        EngineObject.Destroy(obj);

        Assert.Equal(
            new[]
            {
                "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate",
                "OnDisable", "OnEnable", "OnDisable", "OnDestroy",
            },
            recorder.journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Awake_waits_for_the_first_activation_and_runs_once()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = parent.CreateChild("child");
        var recorder = child.AddComponent<LifecycleRecorder>();
        Assert.Empty(recorder.journal);
        // The child's own flag stays on; the inactive parent alone keeps it out of play and holds
        // back Awake.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);

        // The second activation brings OnEnable without another Awake. Start and Update are absent
        // because no frame was run.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, recorder.journal);
    }

    [Fact]
    public void A_disabled_behaviour_is_awoken_but_not_enabled_or_started()
    {
        using var host = new HeadlessHost();
        // The builder turns the component off while the template is dormant. On an active object
        // OnEnable would already have fired by the time AddComponent returned.
        var template = GameObject.Template("t", go => go.AddComponent<LifecycleRecorder>().enabled = false);
        var copy = EngineObject.Instantiate(template);
        var recorder = copy.GetComponent<LifecycleRecorder>()!;
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake" }, recorder.journal);

        recorder.enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, recorder.journal);
    }

    [Fact]
    public void Destroy_during_a_frame_takes_effect_at_its_end()
    {
        using var host = new HeadlessHost();
        var victim = new GameObject("victim").AddComponent<LifecycleRecorder>();
        var killer = new GameObject("killer").AddComponent<DestroyOnUpdate>();
        // The request comes from the killer's Update, in mid-frame, unlike a Destroy between
        // frames, which acts at once.
        killer.target = victim.gameObject;

        host.RunFrames(1);

        Assert.True(victim.gameObject.IsDestroyed);
        // The victim still took part in the whole frame it was destroyed in.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, victim.journal);
        Assert.DoesNotContain(victim.gameObject, host.Scene.GetRootGameObjects());
    }

    [Fact]
    public void Only_behaviours_with_per_frame_work_are_walked()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 100; i++)
            new GameObject("idle" + i).AddComponent<IdleBehaviour>();
        new GameObject("busy").AddComponent<LifecycleRecorder>();
        host.RunFrames(1);
        // The hundred idle behaviours override no callback, so the recorder is the one entry in
        // the walk.
        Assert.Equal(1, host.Scene.UpdateWalkCount);
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        new GameObject("bad").AddComponent<ThrowsOnUpdate>();
        var good = new GameObject("good").AddComponent<LifecycleRecorder>();

        host.RunFrames(2);

        Assert.Equal(2, good.journal.Count(e => e == "Update"));
        // Two frames give two errors: a behaviour that throws is not switched off but called again
        // in the next frame.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.StartsWith("ThrowsOnUpdate on 'bad' failed in Update")));
    }

    [Fact]
    public void Behaviours_enabled_during_a_walk_start_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var late = new GameObject("late");
        late.SetActive(false);
        var recorder = late.AddComponent<LifecycleRecorder>();
        new GameObject("enabler").AddComponent<ActivateOnUpdate>().target = late;

        host.RunFrames(1);
        // Awake and OnEnable run inside the enabler's SetActive call, while Start and the updates
        // wait for the following frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, recorder.journal);
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, recorder.journal);
    }

    [Fact]
    public void FindObjectsOfType_sees_only_live_active_components()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<IdleBehaviour>();
        var hidden = new GameObject("b");
        hidden.AddComponent<IdleBehaviour>();
        hidden.SetActive(false);
        var child = new GameObject("c").CreateChild("child").AddComponent<IdleBehaviour>();

        // The comparison covers order as well: "a" comes before the child. The object "c" has no
        // IdleBehaviour of its own, so the full count is three, not four.
        Assert.Equal(new[] { a, child }, Engine.Scene.FindObjectsOfType<IdleBehaviour>());
        Assert.Equal(3, Engine.Scene.FindObjectsOfType<IdleBehaviour>(includeInactive: true).Length);
    }

    private sealed class IdleBehaviour : Behaviour
    {
    }

    private sealed class ThrowsOnUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? target;

        protected override void Update() => Destroy(target);
    }

    private sealed class ActivateOnUpdate : Behaviour
    {
        public GameObject? target;

        /// <summary>
        /// Without a target this does nothing. After the first frame it repeats SetActive(true) on
        /// an active object, which adds no second OnEnable to the journal.
        /// </summary>
        protected override void Update() => target?.SetActive(true);
    }
}
