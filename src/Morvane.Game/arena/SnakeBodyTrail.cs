namespace Morvane;

/// <summary>
/// A snake's trail and body: the head's path recorded in trail steps, the pooled segments laid
/// along it from the head backward, the laid-out points the collision and perception jobs read,
/// and the box around them. This is the hot path of a match: nothing here allocates once the
/// lists are sized for the longest body.
/// </summary>
public sealed class SnakeBodyTrail
{
    private readonly SnakeController snake;

    // The segments' transforms in the same order, written from the flat data below only when
    // something reads them (drawing, a death's food, the fingerprint): headless play never does.
    private readonly List<Transform> segmentTransforms = new();

    // Segment i's up direction from the last layout (its position is points[i + 1]).
    private Vector2[] headings = new Vector2[64];
    private bool transformsStale;

    public SnakeBodyTrail(SnakeController snake) => this.snake = snake;

    public BezierCustom? bezier;
    public readonly List<SpriteRenderer> segments = new();
    public NativeList<Vector2> points = null!;
    public NativeArray<float> bounds = null!;
    public SpriteRenderer? tail;
    public bool isMovePos;

    public void Allocate()
    {
        bezier ??= new BezierCustom();
        points = new NativeList<Vector2>(64);
        bounds = new NativeArray<float>(4);
    }

    public void Dispose()
    {
        points.Dispose();
        bounds.Dispose();
    }

    /// <summary>The box shrinks to the start point; the segments grow back as the head moves.</summary>
    public void ResetBounds(Vector3 start)
    {
        bounds[0] = bounds[2] = start.X;
        bounds[1] = bounds[3] = start.Y;
    }

    /// <summary>The trail starts over at the head.</summary>
    public void RestartAt(Transform head)
    {
        bezier!.Clear();
        bezier.AddPoint(head);
    }

    /// <summary>
    /// Sizes the lists once for the longest body the growth table allows (its trail at the
    /// slowest speed and the largest scale, which past the table grows to the game's limit), so
    /// a snake growing past its record never allocates in play.
    /// </summary>
    public void ReserveForLongestBody(SnakeDataConfig data, float startSpeed)
    {
        var count = data.maxBody + 1;
        segments.EnsureCapacity(count);
        segmentTransforms.EnsureCapacity(count);
        if (headings.Length < count)
            Array.Resize(ref headings, count);
        snake.bodySnakeParent.EnsureChildCapacity(count);
        points.EnsureCapacity(count + 1);
        var largestScale = Math.Max(data.maxScale, GameConfig.MAX_SCALE_SNAKE.value);
        var bodyLength = count * data.deltaBody * largestScale;
        var stepLength = Math.Max(startSpeed * SnakeController.TIME_STEP, 0.01f);
        bezier!.EnsureCapacity((int)Math.Min(bodyLength / stepLength, 1 << 14) + 16);
        bezier.ReserveSegments(count);
    }

    public void ReturnAllSegments()
    {
        var pool = SmartPool.Instance!;
        foreach (var segment in segments)
            pool.Despawn(segment.gameObject);
        segments.Clear();
        segmentTransforms.Clear();
        transformsStale = false;
    }

    /// <summary>Records the head in the trail; true when the body should be laid out (not a step end).</summary>
    public bool Advance(Transform head, bool isFixStep)
    {
        var trail = bezier!;
        if (trail.count == 1)
        {
            trail.AddPoint(head);
            return !isFixStep;
        }
        if (isMovePos)
            trail.MoveLastPoint(head);
        else
            trail.AddPoint(head);
        if (!isFixStep)
            return true;
        isMovePos = false;
        trail.CheckRemoveToStart();
        return false;
    }

    /// <summary>As many segments as the trail has room for (up to the body count), laid from the head back.</summary>
    public void LayOut(Vector2 headPosition, int countBody, float deltaBody)
    {
        isMovePos = true;
        var wanted = Math.Min((int)(bezier!.totalDistance / deltaBody) + 1, countBody);
        while (segments.Count > wanted)
            RemoveLastSegment();
        while (segments.Count < wanted)
            SpawnSegment(segments.Count);
        points.Clear();
        points.Add(headPosition);
        bezier.LayOutFromEnd(points, bounds, headings.AsSpan(0, segments.Count), deltaBody, 1);
        transformsStale = segments.Count > 0;
    }

    /// <summary>Writes the last layout into the segments' transforms (each at its point, facing its heading).</summary>
    public void SyncTransforms()
    {
        if (!transformsStale)
            return;
        transformsStale = false;
        var laidOut = points.AsSpan();
        if (laidOut.Length > 1)
            BezierCustom.Place(segmentTransforms, laidOut[1..], headings);
    }

    /// <summary>The transform of segment <paramref name="index"/>, spawning segments up to it.</summary>
    public Transform GetSegment(int index)
    {
        while (segments.Count <= index)
            SpawnSegment(segments.Count);
        SyncTransforms();
        return segments[index].transform;
    }

    public void ScaleSegments(Vector3 scale)
    {
        foreach (var segment in segments)
            segment.transform.localScale = scale;
    }

    private void SpawnSegment(int index)
    {
        var head = snake.headSnake.transform;
        var segmentObject = SmartPool.Instance!.Spawn(snake.bodySnakeTemplate, head.position, head.rotation);
        segmentObject.transform.SetParent(snake.bodySnakeParent);
        var segment = segmentObject.GetComponent<SpriteRenderer>()!;
        segment.color = Color.white;
        var skin = snake._skinSprite;
        var hasTail = skin is { HasTail: true };
        if (hasTail && tail != null)
            tail.sprite = skin!.GetSpriteBody(index - 1);
        tail = segment;
        if (skin != null)
            segment.sprite = hasTail ? skin.tail : skin.GetSpriteBody(index);
        segment.sortingOrder = -(index + 1) - snake.skinId * 1000;
        segmentObject.transform.rotation = head.rotation;
        var scale = snake.scaleSnake;
        segmentObject.transform.localScale = new Vector3(scale, scale, scale);
        segments.Add(segment);
        segmentTransforms.Add(segmentObject.transform);
        if (index >= headings.Length)
            Array.Resize(ref headings, headings.Length * 2);
        // No heading yet: until a layout gives one, the segment keeps the head's rotation.
        headings[index] = Vector2.Zero;
    }

    private void RemoveLastSegment()
    {
        var last = segments[^1];
        SmartPool.Instance!.Despawn(last.gameObject);
        segments.RemoveAt(segments.Count - 1);
        segmentTransforms.RemoveAt(segmentTransforms.Count - 1);
        if (snake._skinSprite is { HasTail: true } skin && segments.Count > 0)
        {
            tail = segments[^1];
            tail.sprite = skin.tail;
        }
    }
}
