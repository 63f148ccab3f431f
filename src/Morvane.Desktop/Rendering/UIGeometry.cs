namespace Morvane.Desktop;

/// <summary>
/// The shapes a UI command breaks into before drawing, in UI screen units (origin bottom-left,
/// y up): the nine pieces of a sliced picture and the outline of a radial fill. Pure geometry,
/// so it is tested without a window.
/// </summary>
internal static class UIGeometry
{
    public const int MaxSlices = 9;

    // The sweep is split at every corner it passes, so at most 4 corners plus both ends, plus the centre.
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The pieces of a nine-slice picture: where each is drawn and which part of the sprite's
    /// region (atlas pixels, y down) it shows. Empty pieces are left out; returns how many were written.
    /// A mirrored command mirrors the whole frame: each piece is drawn flipped, so the piece on the
    /// left shows the sprite's right column (and the bottom its top row when flipped upside down).
    /// </summary>
    public static int Slices(in UIDrawCommand command, Span<Rect> areas, Span<Rect> sources)
    {
        var sprite = command.sprite!;
        var rect = command.rect;
        var drawn = command.border;
        var inside = command.spriteBorder;
        var (left, right) = command.flipX ? (drawn.Z, drawn.X) : (drawn.X, drawn.Z);
        var (bottom, top) = command.flipY ? (drawn.W, drawn.Y) : (drawn.Y, drawn.W);
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + left, rect.xMax - right, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + bottom, rect.yMax - top, rect.yMax };
        Span<float> us = stackalloc float[] { sprite.X, sprite.X + inside.X, sprite.X + sprite.Width - inside.Z, sprite.X + sprite.Width };
        // Rows of the sprite counted from its bottom edge, which is the atlas row Y + Height.
        Span<float> vs = stackalloc float[] { sprite.Y + sprite.Height, sprite.Y + sprite.Height - inside.Y, sprite.Y + inside.W, sprite.Y };
        var count = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var width = xs[column + 1] - xs[column];
                var height = ys[row + 1] - ys[row];
                if (width <= 0f || height <= 0f)
                    continue;
                var u = command.flipX ? 2 - column : column;
                var v = command.flipY ? 2 - row : row;
                areas[count] = new Rect(xs[column], ys[row], width, height);
                sources[count] = new Rect(us[u], vs[v + 1], us[u + 1] - us[u], vs[v] - vs[v + 1]);
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The revealed part of a radial fill as a fan: the centre first, then points on the edge of the
    /// rectangle from the start side round by the filled fraction of a turn. Returns the point count.
    /// </summary>
    public static int RadialFan(Rect rect, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        var centre = rect.center;
        points[0] = centre;
        var start = origin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => -90f,
        };
        var sweep = Math.Clamp(amount, 0f, 1f) * 360f;
        var direction = clockwise ? -1f : 1f;
        var count = 1;
        points[count++] = EdgePoint(rect, start);
        // Corners lie at these angles from the centre; add each one the sweep passes.
        var corner = MathF.Atan2(rect.height, rect.width) * (180f / MathF.PI);
        Span<float> corners = stackalloc float[] { corner, 180f - corner, 180f + corner, 360f - corner };
        Span<float> passed = stackalloc float[4];
        var passedCount = 0;
        foreach (var angle in corners)
        {
            var along = Wrap((angle - start) * direction);
            if (along > 0f && along < sweep)
                passed[passedCount++] = along;
        }
        passed[..passedCount].Sort();
        for (var i = 0; i < passedCount; i++)
            points[count++] = EdgePoint(rect, start + direction * passed[i]);
        points[count++] = EdgePoint(rect, start + direction * sweep);
        return count;
    }

    /// <summary>Where a ray from the rectangle's centre at <paramref name="degrees"/> leaves it.</summary>
    public static Vector2 EdgePoint(Rect rect, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var halfWidth = rect.width * 0.5f;
        var halfHeight = rect.height * 0.5f;
        var reachX = MathF.Abs(cos) > 1e-6f ? halfWidth / MathF.Abs(cos) : float.MaxValue;
        var reachY = MathF.Abs(sin) > 1e-6f ? halfHeight / MathF.Abs(sin) : float.MaxValue;
        var reach = MathF.Min(reachX, reachY);
        return rect.center + new Vector2(cos, sin) * reach;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
