namespace Morvane.Engine.Tests.Physics;

/// <summary>
/// A warmed-up frame of an arena-sized scene (thousands of pellets, 50 moving mouths that catch
/// and release food, pellets recycled, perception-style queries) allocates nothing.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int FoodLayer = 8;
    private const int MouthLayer = 9;

    [Fact]
    public void A_warm_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        Physics2D.IgnoreLayerCollision(MouthLayer, MouthLayer);
        var pellets = LayPellets(4000);
        var keeper = new GameObject("keeper").AddComponent<PelletKeeper>();
        keeper.pellets = pellets;
        for (var i = 0; i < 50; i++)
        {
            var mouth = Bodies.Mouth("mouth" + i, 0f, 0f, 0.6f, MouthLayer);
            mouth.record = false;
            mouth.react = keeper.Catch;
            var orbit = mouth.gameObject.AddComponent<Orbit>();
            orbit.radius = 5f + i * 1.4f;
            orbit.phase = i;
        }
        var seeker = new GameObject("seeker").AddComponent<Seeker>();
        seeker.mask = 1 << FoodLayer;

        // Long enough for every orbit to come round and every bucket and buffer to have grown.
        host.RunFrames(700);
        var caughtBefore = keeper.caught;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(0, allocated);
        // The measured frames did real work: food was caught and found.
        Assert.True(keeper.caught - caughtBefore > 100, $"only {keeper.caught - caughtBefore} catches");
        Assert.True(seeker.found > 0);
    }

    /// <summary>A pool's worth of pellets leaving the physics at once and coming back, after a smaller round warmed up.</summary>
    [Fact]
    public void Thousands_of_colliders_leaving_and_joining_at_once_allocate_nothing_once_reserved()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        Physics2D.ReserveColliders(3100);
        var pellets = LayPellets(3000);
        host.RunFrames(2);
        SwitchAll(pellets, 1000);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        SwitchAll(pellets, pellets.Length);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(0, allocated);
        // Back in the physics where they were: a pellet is found at its own place.
        var found = new Collider2D[4];
        var at = pellets[1500].transform.position;
        Assert.Equal(1, Physics2D.OverlapCircleAll(new Vector2(at.X, at.Y), 0.1f, found));
        Assert.Same(pellets[1500].gameObject, found[0].gameObject);
    }

    private static void SwitchAll(Rigidbody2D[] pellets, int count)
    {
        for (var i = 0; i < count; i++)
            pellets[i].gameObject.SetActive(false);
        for (var i = 0; i < count; i++)
            pellets[i].gameObject.SetActive(true);
    }

    private static Rigidbody2D[] LayPellets(int count)
    {
        var bodies = new Rigidbody2D[count];
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var x = -78f + 156f * (i % side + 0.5f) / side;
            var y = -78f + 156f * (i / side + 0.5f) / side;
            var pellet = Bodies.Circle("pellet" + i, x, y, 0.25f, FoodLayer);
            bodies[i] = pellet.gameObject.AddComponent<Rigidbody2D>();
        }
        return bodies;
    }

    /// <summary>Moves in a circle about the arena's centre and doubles in size now and then, like a magnet.</summary>
    private sealed class Orbit : Behaviour
    {
        public float radius;
        public float phase;

        protected override void Update()
        {
            var angle = phase + Time.frameCount * 0.02f;
            var (sin, cos) = MathF.SinCos(angle);
            transform.position = new Vector3(cos * radius, sin * radius, 0f);
            var magnet = Time.frameCount / 90 % 2 == 0;
            transform.localScale = magnet ? new Vector3(2f, 2f, 1f) : Vector3.One;
        }
    }

    /// <summary>
    /// Takes caught pellets out of the simulation and, a while later, puts them back (and
    /// recycles one through the pool-style switch off and on each frame).
    /// </summary>
    private sealed class PelletKeeper : Behaviour
    {
        public Rigidbody2D[] pellets = Array.Empty<Rigidbody2D>();
        public int caught;
        private readonly Rigidbody2D?[] held = new Rigidbody2D?[256];
        private int next;

        public void Catch(Collider2D other)
        {
            var body = other.attachedRigidbody;
            if (body == null || !body.simulated)
                return;
            body.simulated = false;
            caught++;
            var slot = next++ % held.Length;
            if (held[slot] != null)
                held[slot]!.simulated = true;
            held[slot] = body;
        }

        protected override void Update()
        {
            var pellet = pellets[Time.frameCount % pellets.Length].gameObject;
            pellet.SetActive(false);
            pellet.SetActive(true);
        }
    }

    /// <summary>Counts food around a few points every frame, as the bots' perception does.</summary>
    private sealed class Seeker : Behaviour
    {
        public int mask;
        public long found;
        private readonly Collider2D[] buffer = new Collider2D[256];

        protected override void Update()
        {
            for (var i = 0; i < 10; i++)
            {
                var point = new Vector2(-70f + 14f * i, (Time.frameCount % 140) - 70f);
                found += Physics2D.OverlapCircleAll(point, 10.5f, mask, buffer);
            }
        }
    }
}
