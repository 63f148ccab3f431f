/*
 * Cuts time into slices so that the trail gets a fixed point every 0.05 s, whatever the frame
 * length. UpdateByTime runs UpdateSnake for each slice: set the speed, move, turn, record the
 * trail, charge the sprint. Slices that end a step only fix a trail point; the closing slice lays
 * out the body, so layout happens once per UpdateByTime call. isMovePos carries the trail's state
 * between slices, and bodySnakeChild and bodySegmentTransforms must keep the same length and
 * order.
 */
namespace Morvane;

// Movement, steering, the trail steps, body layout and the colour effects.
public sealed partial class SnakeController
{
    /// <summary>Advances the head by exactly <paramref name="dt"/>, cut at the 0.05 s trail steps.</summary>
    public void UpdateByTime(float dt)
    {
        // f is the time already spent in the open step. With f = 0.03 and dt = 0.04, t is 0.07: a
        // slice of 0.02 closes the step, another 0.02 opens the next, and 0.02 is stored.
        var f = currentTimeFixedUpdate;
        timePlayGame += dt;
        var t = f + dt;
        while (t > TIME_STEP)
        {
            UpdateSnake(TIME_STEP - f, true);
            f = 0;
            currentTimeFixedUpdate = 0;
            t -= TIME_STEP;
        }
        UpdateSnake(t - f, false);
        currentTimeFixedUpdate = t;
        UpdateColorEffect();
    }

    public void SetDirectionTarget(float x, float y)
    {
        // A vector shorter than about 0.00001 has no usable direction, so the previous target
        // stays. Turn reads only the angle of target, so its length is free.
        if (x * x + y * y < 1e-10f)
            return;
        target = new Vector2(x, y);
    }

    public void SetPosTarget(Vector3 pos)
    {
        var head = headSnake.transform.position;
        SetDirectionTarget(pos.X - head.X, pos.Y - head.Y);
    }

    public void SetPosTarget(Vector2 pos) => SetPosTarget(new Vector3(pos, 0));

    /// <summary>Keeps straight on.</summary>
    public void NotSetTarget()
    {
        var up = headSnake.transform.up;
        target = new Vector2(up.X, up.Y);
    }

    /// <summary>Steers <paramref name="input"/> × 25 degrees away from the current heading.</summary>
    public void SetAngle(float input)
    {
        // The rotation is tried on the direction object, so the head itself does not turn here; an
        // input of 0.5 asks for 12.5 degrees.
        var scratch = direction.transform;
        scratch.rotation = headSnake.transform.rotation;
        scratch.Rotate(input * 25f);
        var up = scratch.up;
        SetDirectionTarget(up.X, up.Y);
    }

    public void AddSpeed()
    {
        if (score > 0)
            addSpeed = true;
    }

    public void StopSpeed()
    {
        // A zeroed timer makes the next sprint pay on its first slice, because CheckSubScore
        // charges as soon as it drops below 0.
        timeAddSpeed = 0;
        addSpeed = false;
    }

    public void SetAddSpeed(bool active)
    {
        if (!active)
            StopSpeed();
        else if (score > 0)
            addSpeed = true;
    }

    /// <summary>Bots only: whether the snake is inside the active area around the camera.</summary>
    public void CheckUpdateInCamera(float minX, float maxX, float minY, float maxY)
    {
        var stillToGrow = Math.Max(countBody - bodySnakeChild.Count, 0);
        isActiveInCamera = !(MaxX < minX - deltaBody * stillToGrow)
            && !(maxX + deltaBody < MinX)
            && !(MaxY < minY - deltaBody)
            && !(MinY > maxY + deltaBody);
    }

    /// <summary>Survival: snakes near the (shrinking) border stay active so they can die at it.</summary>
    public void CheckActiveInBoder(float minX, float maxX, float minY, float maxY)
    {
        // This only raises the flag, so it must run after CheckUpdateInCamera, which overwrites
        // it, and before CheckActiveAI, which passes it on.
        if (isActiveInCamera)
            return;
        var head = headSnake.transform.position;
        if (head.X < minX + DELTA_BORDER_ACTIVE_IN_SURVIVAL || head.X > maxX - DELTA_BORDER_ACTIVE_IN_SURVIVAL
            || head.Y < minY + DELTA_BORDER_ACTIVE_IN_SURVIVAL || head.Y > maxY - DELTA_BORDER_ACTIVE_IN_SURVIVAL)
            isActiveInCamera = true;
    }

    public void CheckActiveAI()
    {
        if (ai != null && ai.activeSelf != isActiveInCamera)
            ai.SetActive(isActiveInCamera);
    }

    /// <summary>The transform of segment <paramref name="index"/>, spawning segments up to it.</summary>
    public Transform GetBodyByIndex(int index)
    {
        // Segments spawned beyond the wanted length last until the next LayOutBody trims them.
        while (bodySnakeChild.Count <= index)
            SpawnBodyIndex(bodySnakeChild.Count);
        return bodySnakeChild[index].transform;
    }

    private void UpdateSnake(float timeFrame, bool isFixStep)
    {
        // Speed is set first because the move uses it. The sprint charge comes last, so a changed
        // countBody reaches the body at the next layout.
        UpdateSpeed();
        var head = headSnake.transform;
        // Moving leaves the heading as it was: the turn starts from the same up vector.
        var up = head.up;
        head.position += Vector3.Normalize(up) * moveSpeed * timeFrame;
        Turn(head, up, timeFrame);
        if (AdvanceTrail(head, isFixStep))
            LayOutBody();
        CheckSubScore(timeFrame);
    }

    private void UpdateSpeed()
    {
        if (isMoveSpeed)
        {
            moveSpeed = startSpeed * scaleSpeed;
            if (!isPlayer)
                return;
            effectSpeedObject?.SetActive(true);
            if (audioPushSpeed != null)
            {
                audioPushSpeed.enabled = true;
                // Each call closes a tenth of the gap to full volume: 0, 0.1, 0.19. Stopping sets
                // 0, so the next sprint fades in again.
                audioPushSpeed.volume = Mathf.Lerp(audioPushSpeed.volume, 1, 0.1f);
            }
            return;
        }
        moveSpeed = startSpeed;
        if (audioPushSpeed != null && audioPushSpeed.enabled)
        {
            audioPushSpeed.enabled = false;
            audioPushSpeed.volume = 0;
        }
        effectSpeedObject?.SetActive(false);
    }

    private void Turn(Transform head, Vector3 up, float timeFrame)
    {
        var angle = Mathf.SignedAngle(new Vector2(up.X, up.Y), target);
        // Half the gap to the wanted angle is taken, then clamped. From 0 with the target 90
        // degrees away this gives 45; at 200 degrees per second, a 0.05 s slice turns 10. The
        // unclamped 45 is kept for the next slice.
        lastAngleRotate = Mathf.Lerp(lastAngleRotate, angle, 0.5f);
        var limit = rotateSpeed * timeFrame;
        head.Rotate(Math.Clamp(lastAngleRotate, -limit, limit));
    }

    /// <summary>Records the head in the trail; true when the body should be laid out (not a step end).</summary>
    private bool AdvanceTrail(Transform head, bool isFixStep)
    {
        var trail = bezier!;
        // With only the start point recorded, a second point must be added, since moving the last
        // one would drag the start along.
        if (trail.count == 1)
        {
            trail.AddPoint(head);
            return !isFixStep;
        }
        // While isMovePos is set, the last point is provisional and follows the head. A step end
        // clears the flag, which leaves that point fixed and makes the next slice add a new one.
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

    private void LayOutBody()
    {
        isMovePos = true;
        // The body cannot outgrow the path covered: a trail of 2.3 with deltaBody 0.5 gives 4 + 1
        // = 5 segments, capped at countBody.
        var wanted = Math.Min((int)(bezier!.totalDistance / deltaBody) + 1, countBody);
        while (bodySnakeChild.Count > wanted)
            SubBody();
        while (bodySnakeChild.Count < wanted)
            SpawnBodyIndex(bodySnakeChild.Count);
        listPosBody.Clear();
        listPosBody.Add(HeadPosition2D);
        bezier.SetListTransformFromEnd(listPosBody, bounds, bodySegmentTransforms, deltaBody, 1);
        if (nameSnakeText != null)
            KeepNameUpright(nameSnakeText.transform);
    }

    /// <summary>The name stays upright and floats just above the head, whatever the heading.</summary>
    private void KeepNameUpright(Transform label)
    {
        label.rotation = 0;
        var head = headSnake.transform.position;
        label.position = new Vector3(head.X, head.Y + 0.62f * scaleSnake + 0.55f, head.Z);
    }

    /// <summary>
    /// The index must equal bodySnakeChild.Count, because the segment is appended and becomes the
    /// new tail.
    /// </summary>
    private void SpawnBodyIndex(int index)
    {
        var head = headSnake.transform;
        var segmentObject = SmartPool.Instance!.Spawn(bodySnakeTemplate, head.position, head.rotation);
        segmentObject.transform.SetParent(bodySnakeParent);
        var segment = segmentObject.GetComponent<SpriteRenderer>()!;
        // A pooled segment may still carry a tint from the colour effects.
        segment.color = Color.white;
        var skin = _skinSprite;
        var hasTail = skin is { HasTail: true };
        // The old tail, at index - 1, becomes an ordinary body piece before the new segment takes
        // over.
        if (hasTail && spriteRendererTail != null)
            spriteRendererTail.sprite = skin!.GetSpriteBody(index - 1);
        spriteRendererTail = segment;
        if (skin != null)
            segment.sprite = hasTail ? skin.tail : skin.GetSpriteBody(index);
        // Each skin has its own band of 1000, and the order falls toward the tail: index 4 with
        // skin 2 gives -2005.
        segment.sortingOrder = -(index + 1) - skinId * 1000;
        segmentObject.transform.rotation = head.rotation;
        segmentObject.transform.localScale = new Vector3(scaleSnake, scaleSnake, scaleSnake);
        bodySnakeChild.Add(segment);
        bodySegmentTransforms.Add(segmentObject.transform);
    }

    private void SubBody()
    {
        var last = bodySnakeChild[^1];
        SmartPool.Instance!.Despawn(last.gameObject);
        bodySnakeChild.RemoveAt(bodySnakeChild.Count - 1);
        bodySegmentTransforms.RemoveAt(bodySegmentTransforms.Count - 1);
        if (_skinSprite is { HasTail: true } skin && bodySnakeChild.Count > 0)
        {
            spriteRendererTail = bodySnakeChild[^1];
            spriteRendererTail.sprite = skin.tail;
        }
    }

    private void UpdateColorEffect()
    {
        if (timeCanNotDie > 0)
        {
            for (var i = -1; i < bodySnakeChild.Count; i++)
            {
                // The timer counts down, so the wave runs backward. Elements beyond its reach get
                // w = 1, hence c = 0.8; lowering green and blue tints the snake red.
                var w = songEffectCanNotDie.GetDeltaByTime(timeCanNotDie, WaveOffset(i), 1);
                var c = Mathf.Lerp(0.3f, 0.8f, (w + 1) * 0.5f);
                ElementAt(i).color = new Color(1, c, c, 1);
            }
            return;
        }
        if (isMoveSpeed)
        {
            effectMoveSpeed = true;
            for (var i = -1; i < bodySnakeChild.Count; i++)
            {
                var w = songEffectCanNotDie.GetDeltaByTimeFull(Time.time, WaveOffset(i));
                var c = Mathf.Lerp(minColorSpeed, 1, (w + 1) * 0.5f);
                ElementAt(i).color = new Color(c, 1, c, 1);
            }
            return;
        }
        // Protection has run out and no sprint is on. The huge negative value marks the reset as
        // done, so it is not repeated until InitSnake sets the timer again.
        if (timeCanNotDie > -100)
        {
            ResetColours();
            timeCanNotDie = int.MinValue;
        }
        else if (effectMoveSpeed)
        {
            ResetColours();
            effectMoveSpeed = false;
        }
    }

    /// <summary>Index −1 is the head, then the segments from the head backward.</summary>
    private SpriteRenderer ElementAt(int index) => index < 0 ? headSnake : bodySnakeChild[index];

    private float WaveOffset(int index) => index < 0 ? 0 : deltaBody * (index + 1);

    private void ResetColours()
    {
        headSnake.color = Color.white;
        foreach (var segment in bodySnakeChild)
            segment.color = Color.white;
    }

    /// <summary>
    /// Called when the magnet's state changes, as registered in Awake.
    /// </summary>
    private void CheckMagnetBooter()
    {
        var active = magnetBooter.isActiveBooter;
        effectMagnet?.SetActive(active);
        var size = active ? snakeDataConfig.magnetBooter : 1f;
        SnakeEat.transform.localScale = new Vector3(size, size, size);
    }
}
