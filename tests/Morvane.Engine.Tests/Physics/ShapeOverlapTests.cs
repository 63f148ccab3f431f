/*
 * Checks the overlap test between circles and turned boxes, and the world shape that a box
 * collider works out from its transform. Each row of Cases holds two ShapeSpecs; the theory turns
 * them into Shape2D values and tests the pair in both orders, as the answer must not depend on
 * which comes first. The collider test reads ComputeWorldShape directly, without running a pass.
 */
namespace Morvane.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>A circle (radius in <see cref="width"/>) or a turned box, as the tests write them.</summary>
    public sealed record ShapeSpec(bool box, float x, float y, float width, float height, float degrees)
    {
        /// <summary>
        /// For a circle, width is the radius and the height and turn are not read. For a box, width
        /// and height are full sizes and are halved here. SinCos returns the sine first while
        /// Shape2D.Box takes the cosine first, so the two must not be swapped.
        /// </summary>
        internal Shape2D ToShape()
        {
            if (!box)
                return Shape2D.Circle(new Vector2(x, y), width);
            var (sin, cos) = MathF.SinCos(degrees * Mathf.Deg2Rad);
            return Shape2D.Box(new Vector2(x, y), new Vector2(width, height) * 0.5f, cos, sin);
        }
    }

    private static ShapeSpec Circle(float x, float y, float r) => new(false, x, y, r, r, 0f);

    private static ShapeSpec Box(float x, float y, float w, float h, float degrees) => new(true, x, y, w, h, degrees);

    /// <summary>
    /// Touching counts as overlapping: radii 1 and 1 meet at distance 2 but not at 2.01. The circle
    /// off the corner is 0.4 away on both axes, which makes 0.566 and exceeds its radius of 0.5.
    /// </summary>
    public static TheoryData<string, ShapeSpec, ShapeSpec, bool> Cases => new()
    {
        { "circles touching", Circle(0, 0, 1), Circle(2, 0, 1), true },
        { "circles apart", Circle(0, 0, 1), Circle(2.01f, 0, 1), false },
        { "point inside circle", Circle(0, 0, 1), Circle(0.5f, 0.5f, 0), true },
        { "circle on box side", Circle(1.4f, 0, 0.5f), Box(0, 0, 2, 2, 0), true },
        { "circle off box corner", Circle(1.4f, 1.4f, 0.5f), Box(0, 0, 2, 2, 0), false },
        // Turned 45°, the box's corner reaches 1.414 along x.
        { "circle at turned box corner", Circle(1.8f, 0, 0.5f), Box(0, 0, 2, 2, 45), true },
        { "circle past turned box corner", Circle(2f, 0, 0.5f), Box(0, 0, 2, 2, 45), false },
        { "boxes overlapping", Box(0, 0, 2, 2, 0), Box(1.5f, 0, 2, 2, 0), true },
        // Their bounding boxes overlap, the turned boxes do not.
        { "thin turned boxes side by side", Box(0, 0, 10, 0.2f, 45), Box(1, -1, 10, 0.2f, 45), false },
        { "turned boxes crossing", Box(0, 0, 10, 0.2f, 45), Box(0, 0, 10, 0.2f, -45), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_exactly_when_they_share_a_point(string name, ShapeSpec a, ShapeSpec b, bool expected)
    {
        // Assert.True is used instead of Assert.Equal because it takes a message, which names the
        // failing case.
        Assert.True(expected == Shape2D.Overlap(a.ToShape(), b.ToShape()), name);
        Assert.True(expected == Shape2D.Overlap(b.ToShape(), a.ToShape()), name + " (swapped)");
    }

    [Fact]
    public void A_collider_follows_its_transform_scale_rotation_and_offset()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), 90f);
        parent.transform.localScale = new Vector3(2f, 1f, 1f);
        var child = parent.CreateChild("child");
        var box = child.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 1f);
        box.offset = new Vector2(1f, 0f);

        var shape = box.ComputeWorldShape();

        // The offset is scaled by 2 along the parent's x, which points up after the turn.
        Assert.Equal(10f, shape.center.X, 4);
        Assert.Equal(2f, shape.center.Y, 4);
        // Scale works along the box's own axes before the turn: 1 by 1 becomes 2 by 1, so the
        // halves are 1 and 0.5, although the long side points up in the world.
        Assert.Equal(new Vector2(1f, 0.5f), shape.halfSize);
        Assert.Equal(0f, shape.cos, 4);
        Assert.Equal(1f, shape.sin, 4);
    }
}
