namespace Morvane;

/// <summary>
/// A head's movement alone: where it is, which way it faces (degrees, as its transform holds
/// them), the turn it is easing into, and how far into the trail's 0.05 s step it is. A snake
/// moves its head through <see cref="Moved"/> and <see cref="TurnDegrees"/>; the own snake's
/// prediction in an online match steps a copy of the arena's numbers through <see cref="Advance"/>,
/// which cuts a step at the trail's steps as <see cref="SnakeController.UpdateByTime"/> does, so
/// the same inputs bring both to the same head, to the bit.
/// </summary>
public struct HeadMotion
{
    public Vector2 position;

    /// <summary>The head's rotation in degrees, unwrapped, as its transform keeps it.</summary>
    public float rotation;

    /// <summary>The turn eased toward the target (the snake's lastAngleRotate).</summary>
    public float easedTurn;

    /// <summary>Seconds into the current trail step (the snake's currentTimeFixedUpdate).</summary>
    public float stepPhase;

    /// <summary>The way the head faces, worked out as the transform does.</summary>
    public readonly Vector3 Up
    {
        get
        {
            var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
            return new Vector3(-sin, cos, 0f);
        }
    }

    /// <summary>The head moved along <paramref name="up"/> at <paramref name="speed"/> for <paramref name="seconds"/>.</summary>
    public static Vector3 Moved(Vector3 position, Vector3 up, float speed, float seconds) =>
        position + Vector3.Normalize(up) * speed * seconds;

    /// <summary>
    /// The degrees to turn in <paramref name="seconds"/>: the eased turn moves halfway toward the
    /// angle to <paramref name="target"/> each step, and the turn is held to the turn rate.
    /// </summary>
    public static float TurnDegrees(ref float easedTurn, Vector3 up, Vector2 target, float rotateSpeed, float seconds)
    {
        var angle = Mathf.SignedAngle(new Vector2(up.X, up.Y), target);
        easedTurn = Mathf.Lerp(easedTurn, angle, 0.5f);
        var limit = rotateSpeed * seconds;
        return Math.Clamp(easedTurn, -limit, limit);
    }

    /// <summary>Advances by <paramref name="dt"/> toward <paramref name="target"/>, in the parts a snake's own step takes.</summary>
    public void Advance(float dt, Vector2 target, float speed, float rotateSpeed)
    {
        var f = stepPhase;
        var t = f + dt;
        while (t > SnakeController.TIME_STEP)
        {
            Step(SnakeController.TIME_STEP - f, target, speed, rotateSpeed);
            f = 0;
            t -= SnakeController.TIME_STEP;
        }
        Step(t - f, target, speed, rotateSpeed);
        stepPhase = t;
    }

    private void Step(float seconds, Vector2 target, float speed, float rotateSpeed)
    {
        var up = Up;
        var moved = Moved(new Vector3(position, 0f), up, speed, seconds);
        position = new Vector2(moved.X, moved.Y);
        rotation += TurnDegrees(ref easedTurn, up, target, rotateSpeed, seconds);
    }
}
