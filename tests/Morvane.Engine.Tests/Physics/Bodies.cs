/*
 * Each builder creates a named GameObject, sets its layer and place, then adds the collider and
 * sizes it. It returns a component rather than the object, so a test can go on changing it or
 * reach the rest through gameObject. Mouth extends a Circle, so both share the same placing steps.
 */
namespace Morvane.Engine.Tests.Physics;

/// <summary>Builds the few kinds of physics objects the tests place.</summary>
internal static class Bodies
{
    public static CircleCollider2D Circle(string name, float x, float y, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        var obj = new GameObject(name) { layer = layer };
        // The object is placed before its collider is added, so the collider does not first join
        // at the origin.
        obj.transform.position = new Vector3(x, y, 0f);
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        circle.isTrigger = trigger;
        return circle;
    }

    public static BoxCollider2D Box(string name, float x, float y, float width, float height, float rotation = 0f, int layer = 0)
    {
        var obj = new GameObject(name) { layer = layer };
        obj.transform.SetPositionAndRotation(new Vector3(x, y, 0f), rotation);
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, height);
        return box;
    }

    /// <summary>A mouth: a trigger circle with its own body and a probe listening to it.</summary>
    public static TriggerProbe Mouth(string name, float x, float y, float radius = 0.5f, int layer = 0)
    {
        var circle = Circle(name, x, y, radius, layer, trigger: true);
        // Colliders under one body do not report each other, so a separate body lets mouths hear
        // one another.
        circle.gameObject.AddComponent<Rigidbody2D>();
        return circle.gameObject.AddComponent<TriggerProbe>();
    }

    /// <summary>
    /// Sets an absolute position, not an offset, and puts z back to 0.
    /// </summary>
    public static void MoveTo(Component c, float x, float y) => c.transform.position = new Vector3(x, y, 0f);
}
