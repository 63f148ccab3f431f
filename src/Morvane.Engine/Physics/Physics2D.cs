namespace Morvane.Engine;

/// <summary>
/// The 2D physics of the current scene: the frame hook, overlap queries and the layer matrix.
/// Queries see colliders where the last physics pass (or <see cref="SyncTransforms"/>) placed
/// them; enabling, disabling and switching a body's simulation count at once. Queries write
/// into the caller's buffer and allocate nothing.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    private static Scene? cachedScene;
    private static PhysicsWorld2D? cachedWorld;

    /// <summary>Runs the scene's trigger pass in the physics phase of <paramref name="loop"/> (once, however often called).</summary>
    public static PhysicsSystem Attach(FrameLoop loop, Scene scene)
    {
        var world = PhysicsWorld2D.Of(scene);
        world.System ??= new PhysicsSystem(scene);
        if (world.SystemLoop != loop)
        {
            world.SystemLoop?.RemoveSystem(world.System);
            loop.AddSystem(FramePhase.Physics, world.System);
            world.SystemLoop = loop;
        }
        return world.System;
    }

    public static PhysicsSystem Attach(HeadlessHost host) => Attach(host.Loop, host.Scene);

    /// <summary>Makes room in the registry for <paramref name="count"/> colliders at once, so a record number in play does not grow it.</summary>
    public static void ReserveColliders(int count) => World.ReserveColliders(count);

    /// <summary>Whether queries find trigger colliders too (on by default).</summary>
    public static bool queriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Side of a broadphase cell in world units (4 by default); changing it re-files every collider.</summary>
    public static float gridCellSize
    {
        get => World.CellSize;
        set => World.CellSize = value;
    }

    /// <summary>
    /// Colliders on <paramref name="layerMask"/> that overlap the circle, written into
    /// <paramref name="results"/>; returns how many were written (at most its length).
    /// </summary>
    public static int OverlapCircleAll(Vector2 point, float radius, int layerMask, Span<Collider2D> results)
    {
        RequireCircle(point, radius);
        return World.Overlap(Shape2D.Circle(point, radius), layerMask, results);
    }

    /// <summary>
    /// The colliders <see cref="OverlapCircleAll(Vector2, float, int, Span{Collider2D})"/> finds, in
    /// the same order, each with its placement, object and user data as the physics holds them:
    /// a caller that needs no more never loads the colliders themselves.
    /// </summary>
    public static int OverlapCircleHits(Vector2 point, float radius, int layerMask, Span<OverlapHit> results)
    {
        RequireCircle(point, radius);
        return World.OverlapHits(Shape2D.Circle(point, radius), layerMask, results);
    }

    public static int OverlapCircleAll(Vector3 point, float radius, int layerMask, Span<Collider2D> results) =>
        OverlapCircleAll(new Vector2(point.X, point.Y), radius, layerMask, results);

    public static int OverlapCircleAll(Vector2 point, float radius, Span<Collider2D> results) =>
        OverlapCircleAll(point, radius, AllLayers, results);

    /// <summary>
    /// Colliders on <paramref name="layerMask"/> that overlap the box of <paramref name="size"/>
    /// centred on <paramref name="point"/> and turned by <paramref name="angle"/> degrees.
    /// </summary>
    public static int OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask, Span<Collider2D> results)
    {
        RequirePoint(point);
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X < 0f || size.Y < 0f)
            throw new ArgumentOutOfRangeException(nameof(size), size, "The box size must be finite and not negative");
        if (!float.IsFinite(angle))
            throw new ArgumentOutOfRangeException(nameof(angle), angle, "The box angle must be finite");
        var (sin, cos) = MathF.SinCos(angle * Mathf.Deg2Rad);
        return World.Overlap(Shape2D.Box(point, size * 0.5f, cos, sin), layerMask, results);
    }

    /// <summary>Places every collider where its transform is now, without a trigger pass.</summary>
    public static void SyncTransforms() => World.SyncAll();

    /// <summary>Stops (or restarts) triggers between two layers reporting each other.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>The world of the current scene (cached: queries run many times a frame).</summary>
    internal static PhysicsWorld2D World
    {
        get
        {
            var scene = Scene.Current;
            if (scene != cachedScene)
            {
                cachedWorld = PhysicsWorld2D.Of(scene);
                cachedScene = scene;
            }
            return cachedWorld!;
        }
    }

    private static void RequireCircle(Vector2 point, float radius)
    {
        RequirePoint(point);
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The search radius must be finite and not negative");
    }

    private static void RequirePoint(Vector2 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            throw new ArgumentOutOfRangeException(nameof(point), point, "The search point must be finite");
    }
}
