/*
 * Checks the object pool behind SmartPool: how copies are named, parked, reused and created ahead
 * of need. SmartPool keeps one pool per template; Spawn takes a parked copy if there is one and
 * otherwise creates a copy numbered from nextId, while Despawn parks it again. Each test starts
 * its own HeadlessHost, because SmartPool.Instance is used right after it.
 */
namespace Morvane.Tests.Framework;

public class PoolTests
{
    private static GameObject PelletTemplate() => GameObject.Template("Pellet", go => go.CreateChild("Glow"));

    [Fact]
    public void Copies_are_numbered_with_two_digits_then_plainly()
    {
        using var host = new HeadlessHost();
        var template = PelletTemplate();
        // Twelve spawns with none returned force twelve new copies, enough to cross from 09 to 10.
        var names = Enumerable.Range(0, 12).Select(_ => SmartPool.Instance!.Spawn(template, Vector3.Zero, 0).name).ToList();
        Assert.Equal("Pellet_00", names[0]);
        Assert.Equal("Pellet_09", names[9]);
        Assert.Equal("Pellet_10", names[10]);
        Assert.Equal("Pellet_11", names[11]);
    }

    [Fact]
    public void A_parked_copy_is_reused_at_the_new_place_and_stays_under_the_container()
    {
        using var host = new HeadlessHost();
        var template = PelletTemplate();
        var pool = SmartPool.Instance!.GetPool(template);
        var copy = pool.Spawn(new Vector3(1, 1, 0), 0);
        // Copies sit under a container named after the template, which itself sits under the
        // SmartPool object.
        Assert.Equal("Pellet_pool", copy.transform.parent!.name);
        Assert.Same(SmartPool.Instance.transform, copy.transform.parent.parent);

        SmartPool.Instance.Despawn(copy);
        Assert.False(copy.activeSelf);
        var again = pool.Spawn(new Vector3(5, -3, 0), 45);

        Assert.Same(copy, again);
        Assert.True(again.activeInHierarchy);
        Assert.Equal(new Vector3(5, -3, 0), again.transform.position);
        Assert.Equal(45, again.transform.rotation, 3);
        // nextId counts copies created, not spawns, so reuse leaves it at 1.
        Assert.Equal(1, pool.nextId);
    }

    [Fact]
    public void Destroyed_parked_copies_are_skipped()
    {
        using var host = new HeadlessHost();
        var template = PelletTemplate();
        var pool = SmartPool.Instance!.GetPool(template);
        var a = pool.Spawn(Vector3.Zero, 0);
        var b = pool.Spawn(Vector3.Zero, 0);
        pool.Despawn(a);
        pool.Despawn(b);
        // Destroyed while parked, so the pool still holds a dead entry that the next spawn has to
        // pass over.
        EngineObject.Destroy(b);

        Assert.Same(a, pool.Spawn(Vector3.Zero, 0));
        EngineObject.Destroy(a);
        // This time the copy is destroyed first and returned afterwards. The pool must not hand it
        // out again.
        pool.Despawn(a);
        var fresh = pool.Spawn(Vector3.Zero, 0);
        // a and b used numbers 00 and 01, so 02 shows that a new copy was made; numbers of
        // destroyed copies are not given out again.
        Assert.Equal("Pellet_02", fresh.name);
    }

    [Fact]
    public void Despawning_an_object_without_a_pool_destroys_it_with_an_error()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Made directly rather than spawned, so nothing links it to a pool.
        var stray = new GameObject("Stray");
        SmartPool.Instance!.Despawn(stray);
        Assert.True(stray.IsDestroyed);
        Assert.True(log.Contains(LogLevel.Error, "Stray is not exist pool. It will be destroyed"));
    }

    [Fact]
    public void A_template_carrying_its_own_identify_is_reused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var template = GameObject.Template("Marked", go => go.AddComponent<PoolIdentify>());
        var copy = SmartPool.Instance!.Spawn(template, Vector3.Zero, 0);
        var identifies = new List<PoolIdentify>();
        copy.GetComponents(identifies);
        // The spawn must fill in the component that the template already carries; adding another
        // would leave two on the copy.
        Assert.Single(identifies);
        Assert.NotNull(identifies[0].pool);
        Assert.True(log.Contains(LogLevel.Info, "PoolIdentify exist in object: Marked_00"));
    }

    [Fact]
    public void Init_creates_a_pool_once_and_refuses_a_null_template()
    {
        using var host = new HeadlessHost();
        var template = PelletTemplate();
        Assert.True(SmartPool.Instance!.Init(template, 10));
        // False means that no pool was created, here because the template has one already and
        // below because there is no template.
        Assert.False(SmartPool.Instance.Init(template, 10));
        Assert.False(SmartPool.Instance.Init(null, 10));
    }

    [Fact]
    public void Prewarming_parks_copies_that_spawns_then_reuse()
    {
        using var host = new HeadlessHost();
        var template = PelletTemplate();
        var pool = SmartPool.Instance!.GetPool(template);
        pool.Prewarm(5);
        Assert.Equal(5, pool.nextId);
        Assert.Equal(5, pool.inactive.Count);
        Assert.All(pool.inactive, copy => Assert.False(copy.activeSelf));
        // Takes the five parked copies, so the count below still being 5 means that none was
        // created.
        for (var i = 0; i < 5; i++)
            pool.Spawn(Vector3.Zero, 0);
        Assert.Equal(5, pool.nextId);
        // The argument is a target for copies created so far, not a number to add. Five exist, so
        // asking for three does nothing, even though all five are in use and none is parked.
        pool.Prewarm(3);
        Assert.Equal(5, pool.nextId);
    }
}
