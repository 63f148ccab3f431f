/*
 * Steers a head in time steps and strings body segments along the path it took. Place must run
 * first, since a step reads the newest trail point; Prewarm and the per-frame Update then both go
 * through Step. The trail is a ring of past head positions that Step extends and LayBody reads
 * from newest to oldest.
 */
namespace Morvane.Bench;

/// <summary>
/// A stand-in snake for the render benchmark: wanders around a home point and lays its round
/// segments along the path its head drew, each turned toward the one before it; its name rides along.
/// </summary>
internal sealed class DemoSnake : Behaviour
{
    private const int TrailCapacity = 2048;
    /// <summary>
    /// Neighbouring points lie at least this far apart, so a full trail reaches back about 102
    /// units or more along the path, which bounds the body length it can surely carry.
    /// </summary>
    private const float TrailStep = 0.05f;

    private readonly Vector2[] trail = new Vector2[TrailCapacity];
    private int trailNewest = -1;
    private int trailCount;
    private float wanderPhase;
    private float time;

    public Transform head = null!;
    public Transform[] segments = Array.Empty<Transform>();
    public float spacing = 0.3f;
    public float speed = 4f;
    public float wanderRate = 0.6f;
    public Vector2 home;
    public float homeRadius = 24f;
    public float scale = 1f;

    public Transform? label;

    public Vector2 HeadPosition => new(head.position.X, head.position.Y);

    public void Place(Vector2 position, float rotation, float phase)
    {
        head.SetPositionAndRotation(new Vector3(position, 0f), rotation);
        wanderPhase = phase;
        trailNewest = -1;
        trailCount = 0;
        Record(position);
    }

    /// <summary>Moves for <paramref name="seconds"/> without drawing, so the body starts laid out along a path.</summary>
    public void Prewarm(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
            Step(1f / 60f);
    }

    protected override void Update() => Step(Time.deltaTime);

    private void Step(float dt)
    {
        time += dt;
        Steer(dt);
        var position = HeadPosition + ToVector2(head.up) * speed * dt;
        head.position = new Vector3(position, 0f);
        if (Vector2.Distance(position, trail[trailNewest]) >= TrailStep)
            Record(position);
        LayBody(position);
        Attach(position);
    }

    private void Steer(float dt)
    {
        var position = HeadPosition;
        var turn = MathF.Sin(time * wanderRate + wanderPhase) * 80f + MathF.Sin(time * 2.3f * wanderRate + wanderPhase * 1.7f) * 35f;
        var away = position - home;
        if (away.Length() > homeRadius)
        {
            // Far from home: turn back toward it.
            var towardHome = MathF.Atan2(away.X, -away.Y) * (180f / MathF.PI);
            // Turns at three times the heading error per second, up to a cap: 20 degrees off gives
            // 60 degrees a second, anything past about 47 the full 140. Heading 0 is up, so from
            // straight above home towardHome is 180.
            turn = Math.Clamp(Mathf.DeltaAngle(head.rotation, towardHome) * 3f, -140f, 140f);
        }
        head.rotation += turn * dt;
    }

    private void Record(Vector2 position)
    {
        trailNewest = (trailNewest + 1) % TrailCapacity;
        trail[trailNewest] = position;
        trailCount = Math.Min(trailCount + 1, TrailCapacity);
    }

    /// <summary>Puts segment i at (i + 1) spacings behind the head, measured along the trail.</summary>
    private void LayBody(Vector2 headPosition)
    {
        var previous = headPosition;
        var walked = 0f;
        // The walk carries on from one segment to the next, as wanted only grows, so one pass over
        // the trail serves the whole body.
        var point = 0;
        var from = headPosition;
        var pointIndex = trailNewest;
        for (var i = 0; i < segments.Length; i++)
        {
            var wanted = (i + 1) * spacing;
            var position = from;
            while (true)
            {
                var to = point < trailCount ? trail[pointIndex] : from;
                var length = Vector2.Distance(from, to);
                // With spacing 0.3 and points 0.2 apart from the head on, the first segment stops
                // in the second stretch: walked 0.2, t 0.5. Once the trail runs out length is 0,
                // so the remaining segments pile up on its oldest point.
                if (walked + length >= wanted || point >= trailCount)
                {
                    var t = length > 0f ? Math.Clamp((wanted - walked) / length, 0f, 1f) : 0f;
                    position = Vector2.Lerp(from, to, t);
                    break;
                }
                walked += length;
                from = to;
                point++;
                // Adding the capacity first keeps the remainder from going negative: index 0 wraps
                // to 2047.
                pointIndex = (pointIndex - 1 + TrailCapacity) % TrailCapacity;
            }
            var segment = segments[i];
            segment.position = new Vector3(position, 0f);
            var toward = previous - position;
            // Coinciding positions give no direction, so the segment then keeps the rotation it
            // had.
            if (toward.LengthSquared() > 1e-8f)
                segment.up = new Vector3(toward, 0f);
            previous = position;
        }
    }

    private void Attach(Vector2 position)
    {
        if (label != null)
            label.position = new Vector3(position + new Vector2(0f, 0.62f * scale + 0.55f), 0f);
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
