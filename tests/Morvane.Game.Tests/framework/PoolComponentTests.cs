/*
 * Checks two components that send pooled objects back by themselves: one when the match is left,
 * one after a set time. Each test builds a template carrying the component, spawns it through
 * SmartPool and then raises the exit event or runs frames.
 */
namespace Morvane.Tests.Framework;

public class PoolComponentTests
{
    [Fact]
    public void Leaving_the_match_returns_objects_with_children_and_leaves_the_others()
    {
        using var host = new HeadlessHost();
        var withChildren = GameObject.Template("Snake", go =>
        {
            go.AddComponent<ReturnPoolWhenExitGame>();
            go.CreateChild("Body");
        });
        var bare = GameObject.Template("Marker", go => go.AddComponent<ReturnPoolWhenExitGame>());
        var snake = SmartPool.Instance!.Spawn(withChildren, Vector3.Zero, 0);
        var marker = SmartPool.Instance.Spawn(bare, Vector3.Zero, 0);

        EventManager.exitGamePlay.Invoke();

        Assert.False(snake.activeSelf);
        Assert.True(marker.activeSelf);
        // Parked objects are no longer listening: a second exit does not park them twice.
        EventManager.exitGamePlay.Invoke();
        // A second entry for the same object would let two later spawns hand out one copy.
        Assert.Single(SmartPool.Instance.GetPool(withChildren).inactive);
    }

    [Fact]
    public void A_timed_effect_lives_its_time_after_every_spawn()
    {
        // At 0.1 seconds a frame, 9 frames make 0.9 seconds and 11 make 1.1. The checks stay a
        // frame clear of the 1 second limit, so rounding in the summed time does not matter.
        using var host = new HeadlessHost(new HostOptions { FrameSeconds = 0.1f });
        var template = GameObject.Template("Spark", go => go.AddComponent<DeSpawnByTime>().time = 1f);
        var spark = SmartPool.Instance!.Spawn(template, Vector3.Zero, 0);

        host.RunFrames(9);
        Assert.True(spark.activeSelf);
        host.RunFrames(2);
        Assert.False(spark.activeSelf);

        var again = SmartPool.Instance.Spawn(template, Vector3.Zero, 0);
        // It is the same object, so its timer must start again on spawn; time carried over from
        // the first life would end the second one early.
        Assert.Same(spark, again);
        host.RunFrames(9);
        Assert.True(again.activeSelf);
        host.RunFrames(2);
        Assert.False(again.activeSelf);
    }
}
