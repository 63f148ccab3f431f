/*
 * Checks how Transform derives world position, rotation, axes and scale from local values and
 * parents, and how it keeps the child list in order. Each test first opens its own HeadlessHost,
 * then builds a small hierarchy with new GameObject, which is never handed the host. It changes
 * that hierarchy through the setters and compares what the getters return. Geometry is mostly
 * compared through AssertNear, while tests about cached or postponed angles compare exactly, since
 * a margin would hide a stale value. Angles are in degrees, counter-clockwise, with up at (-sin,
 * cos).
 */
namespace Morvane.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Serves both as a distance in AssertNear and as a margin in degrees. Neighbouring floats near
    /// 135 are about 0.000015 apart, so it allows a few rounding steps and little more.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Fact]
    public void World_placement_composes_parent_rotation_scale_and_position()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.localPosition = new Vector3(10, 5, 1);
        parent.localRotation = 90;
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(1, 0, 0.5f);
        child.localRotation = 45;

        // Scale comes first, then rotation, then translation: (1, 0) doubles to (2, 0), a 90
        // degree turn makes it (0, 2), and adding (10, 5) gives (10, 7). Depth is 1 + 0.5 * 1 =
        // 1.5.
        AssertNear(new Vector3(10, 7, 1.5f), child.position);
        Assert.Equal(135, child.rotation, Tolerance);
        AssertNear(new Vector3(1, 0, 0.5f), parent.InverseTransformPoint(child.position));
        AssertNear(new Vector3(2, 2, 1), child.lossyScale);
    }

    [Fact]
    public void Moving_an_ancestor_refreshes_cached_descendants()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid", root).transform;
        var leaf = new GameObject("leaf", mid).transform;
        leaf.localPosition = new Vector3(0, 1, 0);
        // This read is needed: it makes the leaf work out its world position before the root
        // moves, so the later asserts would catch a value left over from here.
        AssertNear(new Vector3(0, 1, 0), leaf.position);

        root.position = new Vector3(3, 0, 0);
        AssertNear(new Vector3(3, 1, 0), leaf.position);
        root.rotation = -90;
        // Turning by -90 carries the leaf's offset (0, 1) to (1, 0), which added to the root at
        // (3, 0) gives (4, 0). The change has to pass through mid, which is never touched itself.
        AssertNear(new Vector3(4, 0, 0), leaf.position);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(90, -1, 0)]
    [InlineData(180, 0, -1)]
    [InlineData(-90, 1, 0)]
    public void Up_follows_rotation_counter_clockwise(float degrees, float x, float y)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.rotation = degrees;
        AssertNear(new Vector3(x, y, 0), t.up);

        // The reverse direction: assigning up must produce the rotation that yields the same axis.
        var other = new GameObject("o").transform;
        other.up = new Vector3(x, y, 0);
        AssertNear(t.up, other.up);
        // With up = (-sin, cos), right = (cos, sin) is (y, -x). At 90 degrees up is (-1, 0) and
        // right is (0, 1).
        AssertNear(new Vector3(y, -x, 0), t.right);
    }

    // A refresh reuses the last sine and cosine while the world rotation keeps its exact bits;
    // these steps change it in every way (own turn, parent's turn, a sign of zero) between moves.
    [Fact]
    public void Axes_follow_every_change_of_world_rotation_between_moves()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child", parent).transform;
        var root = new GameObject("root").transform;
        // The steps build on one another, so their order matters. Setting 30 again leaves the
        // child at 130 in world terms under the parent's 100, and the direction (-1, -1) means
        // 135, which the last step turns to 60.
        var steps = new (string change, Action apply)[]
        {
            ("own turn", () => child.localRotation = 30),
            ("move only", () => child.localPosition = new Vector3(1, 2, 0)),
            ("parent turn", () => parent.rotation = 100),
            ("parent move", () => parent.position = new Vector3(-4, 3, 0)),
            ("back to the same angle", () => child.localRotation = 30),
            ("negative zero", () => root.rotation = -0f),
            ("positive zero", () => root.rotation = 0f),
            ("negative zero again", () => root.rotation = -0f),
            ("by a direction", () => child.SetPositionAndUp(new Vector3(5, 5, 0), new Vector2(-1, -1))),
            ("turned", () => child.Rotate(-75)),
        };
        foreach (var (change, apply) in steps)
        {
            apply();
            // Both are checked after each step, so the one that was not touched must keep its axes
            // too.
            foreach (var t in new[] { child, root })
            {
                var (sin, cos) = MathF.SinCos(t.rotation * (MathF.PI / 180f));
                // Vector3 equality has no margin but treats -0 and 0 as equal, hence the separate
                // bit check below.
                Assert.True(new Vector3(-sin, cos, 0) == t.up, change);
                Assert.True(new Vector3(cos, sin, 0) == t.right, change);
                // The sign of a zero sine shows in the bits only.
                Assert.Equal(BitConverter.SingleToUInt32Bits(sin), BitConverter.SingleToUInt32Bits(t.right.Y));
            }
        }
    }

    [Fact]
    public void SetParent_keeps_world_or_local_placement_as_asked()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(5, 5, 0);
        parent.rotation = 30;
        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(1, 2, 0);
        var local = new GameObject("local").transform;
        local.localPosition = new Vector3(1, 2, 0);

        kept.SetParent(parent, worldPositionStays: true);
        local.SetParent(parent, worldPositionStays: false);

        AssertNear(new Vector3(1, 2, 0), kept.position);
        AssertNear(new Vector3(1, 2, 0), local.localPosition);
        Assert.Same(parent, local.parent);
        // Both objects began as roots and now hang under parent, which is the one root left.
        Assert.Equal(1, host.Scene.rootCount);
    }

    [Fact]
    public void Parenting_under_an_inactive_object_deactivates_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var obj = new GameObject("obj");
        var recorder = obj.AddComponent<LifecycleRecorder>();

        obj.transform.SetParent(hidden.transform);

        Assert.False(obj.activeInHierarchy);
        // The first two entries come from adding the component while obj was still active;
        // parenting adds just OnDisable.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, recorder.journal);
    }

    // Children leaving from anywhere (pellets eaten out of a holder of thousands) must leave the
    // others in their order, whatever mix of leaving, joining and reordering came before.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Children_keep_their_order_and_indices_as_others_leave_join_and_move(int seed)
    {
        using var host = new HeadlessHost();
        var random = new Random(seed);
        var holder = new GameObject("holder").transform;
        var elsewhere = new GameObject("elsewhere").transform;
        var expected = new List<Transform>();
        for (var step = 0; step < 3000; step++)
        {
            var roll = random.Next(10);
            // Four rolls in ten join, five leave and one reorders. Leaving outweighs joining, so
            // the list stays short and can run empty; the Count test then forces a join, as there
            // would be nothing to pick.
            if (roll < 4 || expected.Count == 0)
            {
                var child = new GameObject("c" + step).transform;
                child.SetParent(holder);
                expected.Add(child);
            }
            else if (roll < 9)
            {
                var leaving = expected[random.Next(expected.Count)];
                leaving.SetParent(elsewhere);
                expected.Remove(leaving);
            }
            else
            {
                var moving = expected[random.Next(expected.Count)];
                var to = random.Next(expected.Count);
                moving.SetSiblingIndex(to);
                // Mirrors SetSiblingIndex as remove, then insert: moving a to 2 in [a, b, c] gives
                // [b, c, a]. The index was drawn below the old count, so it is still valid after
                // the removal.
                expected.Remove(moving);
                expected.Insert(to, moving);
            }
            if (step % 97 == 0 || step == 2999)
                AssertChildren(holder, expected);
        }
        // Names carry the step number and are unique, so Find can match one child only. The seeds
        // must leave at least one child at the end, or this index throws.
        var named = expected[expected.Count / 2];
        Assert.Same(named, holder.Find(named.name));
    }

    /// <summary>
    /// Checks the link both ways, from holder to child by index and from child back to its own
    /// index. The count comes first, so surplus children fail too.
    /// </summary>
    private static void AssertChildren(Transform holder, List<Transform> expected)
    {
        Assert.Equal(expected.Count, holder.childCount);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Same(expected[i], holder.GetChild(i));
            Assert.Equal(i, expected[i].GetSiblingIndex());
        }
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b", a).transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(4, -2, 30, 2)]
    public void Setting_world_placement_lands_there_under_any_parent(float px, float py, float parentRotation, float parentScale)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(px, py, 0);
        parent.rotation = parentRotation;
        parent.localScale = new Vector3(parentScale, parentScale, 1);
        var child = new GameObject("child", parent).transform;

        // Under the parent turned by 30 this needs a local rotation of 45, and the offset (3, 5)
        // has to be turned back by 30 and halved.
        child.SetPositionAndRotation(new Vector3(7, 3, 0), 75);

        AssertNear(new Vector3(7, 3, 0), child.position);
        // The 3 is a number of decimal places, not a margin like Tolerance.
        Assert.Equal(75, child.rotation, 3);
    }

    [Theory]
    [InlineData(0, 0, 0, 0.6f, -0.8f)]
    [InlineData(4, -2, 30, -1f, 0f)]
    [InlineData(0, 0, 0, 0f, 0f)]
    public void Placing_by_a_direction_matches_placing_by_its_angle(float px, float py, float parentRotation, float upX, float upY)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(px, py, 0);
        parent.rotation = parentRotation;
        var byAngle = new GameObject("by angle", parent).transform;
        var byDirection = new GameObject("by direction", parent).transform;
        // A starting angle other than zero shows whether the zero direction keeps the rotation or
        // resets it to 0.
        byAngle.rotation = byDirection.rotation = 20;
        var at = new Vector3(7, 3, 0);

        // A zero vector has no angle, so the expected result is a move that keeps the 20 degrees.
        // Otherwise the angle is the inverse of up = (-sin, cos): (-1, 0) gives Atan2(1, 0), which
        // is 90.
        if (upX == 0 && upY == 0)
            byAngle.position = at;
        else
            byAngle.SetPositionAndRotation(at, MathF.Atan2(-upX, upY) * (180f / MathF.PI));
        byDirection.SetPositionAndUp(at, new Vector2(upX, upY));

        // Bit for bit: the angle is only worked out later, not differently.
        Assert.Equal(byAngle.localRotation, byDirection.localRotation);
        Assert.Equal(byAngle.position, byDirection.position);
        Assert.Equal(byAngle.up, byDirection.up);
    }

    [Fact]
    public void A_direction_placement_is_turned_and_replaced_like_an_angle()
    {
        using var host = new HeadlessHost();
        var segment = new GameObject("segment").transform;
        _ = segment.position;
        var version = segment.version;

        segment.SetPositionAndUp(Vector3.Zero, new Vector2(-1, 0));
        // The position stays at zero, so the new direction alone must change the version.
        Assert.NotEqual(version, segment.version);
        segment.Rotate(10);
        // The direction (-1, 0) stands for 90 degrees, and Rotate must add its 10 to that.
        Assert.Equal(100, segment.rotation, Tolerance);

        segment.SetPositionAndUp(Vector3.Zero, new Vector2(0, -1));
        // No angle is read between the two calls, so the direction's 180 must be dropped and not
        // applied later. Without a parent, local and world rotation agree, hence exactly 5.
        segment.localRotation = 5;
        Assert.Equal(5, segment.rotation);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A NaN component fails as well, because the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
