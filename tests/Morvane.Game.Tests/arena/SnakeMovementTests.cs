/*
 * Checks how a snake moves, turns and grows by calling UpdateByTime with chosen times instead of
 * running host frames, so the distance covered is exact. Steering set with SetDirectionTarget
 * takes effect in the next update. An update extends the trail in bezier, and the length of that
 * trail decides how many segments of bodySnakeChild are out, up to the countBody that the score
 * allows. The longer runs check that trail, segments, positions and bounds still agree after many
 * updates.
 */
namespace Morvane.Tests.Arena;

public class SnakeMovementTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void A_frame_is_cut_at_the_trail_steps_and_the_remainder_carries_over()
    {
        using var world = new GameWorld();
        // From (−10, 0) a new snake heads for the arena centre, along +x.
        var snake = world.SpawnSnake(new Vector3(-10, 0, 0));
        // Starts 0.02 s into a 0.05 s step, so 0.1 s splits into 0.03 + 0.05 + 0.02 and the
        // remainder is 0.02 again. At speed 5 the pieces are 0.15, 0.25 and 0.1 units long.
        snake.currentTimeFixedUpdate = 0.02f;

        snake.UpdateByTime(0.1f);

        Assert.Equal(0.02f, snake.currentTimeFixedUpdate, 4);
        var xs = snake.bezier!.Points.Select(p => MathF.Round(p.pos.X, 3)).ToArray();
        // Step ends after 0.03 s and 0.05 s, then a partial 0.02 s piece: 5 units per second.
        Assert.Equal(new[] { -10f, -9.85f, -9.6f, -9.5f }, xs);
    }

    [Fact]
    public void A_remainder_of_exactly_one_step_is_a_partial_piece()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-10, 0, 0));
        snake.UpdateByTime(0.05f);
        // A full step is closed only when time goes beyond it: the counter stays at 0.05 rather
        // than wrapping to 0, and the trail holds just the start and the partial end.
        Assert.Equal(0.05f, snake.currentTimeFixedUpdate, 5);
        Assert.Equal(2, snake.bezier!.count);
    }

    [Theory]
    [InlineData(-1, 0.0001f, 18)] // exactly opposite: +180°, so counter-clockwise
    [InlineData(0, -1, -18)]      // a quarter turn clockwise, limited
    [InlineData(1, 0.17633f, 5)]  // 10° asked: the damped angle is half of it
    public void Turning_is_damped_and_limited_by_the_rotation_speed(float x, float y, float expectedDegrees)
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-10, 0, 0));
        // Limits a 0.05 s update to 360 × 0.05 = 18°. Half of a quarter turn is 45°, still over
        // that limit, while half of 10° stays under it.
        snake.snakeDataConfig.rotationSpeed = 360;
        var before = snake.headSnake.transform.rotation;
        snake.SetDirectionTarget(x, y);

        snake.UpdateByTime(0.05f);

        Assert.Equal(expectedDegrees, Mathf.DeltaAngle(before, snake.headSnake.transform.rotation), 1);
    }

    [Fact]
    public void Exactly_opposite_is_a_counter_clockwise_turn()
    {
        // Both +180 and −180 describe this angle, so the sign is pinned here; it decides which way
        // a snake turns when asked to reverse.
        Assert.Equal(180, Mathf.SignedAngle(new Vector2(1, 0), new Vector2(-1, 0)));
    }

    [Fact]
    public void A_tiny_steering_request_is_ignored()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-10, 0, 0));
        var before = snake.target;
        // So short a vector gives no usable heading, so the earlier target must survive it.
        snake.SetDirectionTarget(1e-6f, 0);
        Assert.Equal(before, snake.target);
    }

    [Fact]
    public void A_new_body_grows_one_segment_per_spacing_travelled()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-60, 0, 0));
        // Spacing 0.25 at a scale held at 1, speed 5 units a second: at 60 frames a second a
        // segment every third frame, so frame n shows n div 3 + 1 segments, at most the 20 of
        // the body. Frames are picked off the exact multiples of the spacing.
        snake.snakeDataConfig.deltaBody = 0.25f;
        // Equal limits keep the scale at 1 while the score rises. Otherwise growth would widen the
        // spacing and upset the frame counts below.
        snake.snakeDataConfig.limitScaleSnake = new Vector2(1, 1);
        // Sets the allowed length to 20 at once, yet the segments appear only as the trail grows
        // long enough to carry them.
        snake.AddScore(FindScoreFor(snake, 20));
        Assert.Equal(20, snake.countBody);
        Assert.Equal(0.25f, snake.deltaBody, 5);
        // Frame 31 gives 31 div 3 + 1 = 11 and frame 56 gives 19. Frame 300 would give 101, so it
        // tests the cap of 20.
        var shown = new Dictionary<int, int> { [1] = 1, [2] = 1, [4] = 2, [31] = 11, [56] = 19, [58] = 20, [300] = 20 };

        for (var frame = 1; frame <= 300; frame++)
        {
            snake.UpdateByTime(1f / 60);
            if (shown.TryGetValue(frame, out var expected))
                Assert.True(expected == snake.bodySnakeChild.Count, $"frame {frame}: {snake.bodySnakeChild.Count} segments, not {expected}");
        }
    }

    [Fact]
    public void A_minute_along_a_winding_path_keeps_trail_body_and_bounds_consistent()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(0, -40, 0));
        snake.AddScore(400);
        var dt = 1f / 60;
        for (var frame = 0; frame < 3600; frame++)
        {
            var t = frame * dt;
            snake.SetDirectionTarget(MathF.Cos(t * 0.9f), MathF.Sin(t * 0.9f));
            // Adds 25 points on twelve of the 3600 frames, starting with frame 0, so the allowed
            // length and scale can change in mid-turn.
            if (frame % 300 == 0)
                snake.AddScore(25);
            snake.UpdateByTime(dt);

            var trail = snake.bezier!;
            // Compares the kept total with a fresh sum. A point's distance is the chord from the
            // one before it, so the oldest point is skipped.
            Assert.True(MathF.Abs(trail.Points.Skip(1).Sum(p => p.distance) - trail.totalDistance) < 1e-2f, "trail length drifted from its chords");
            // One segment for the start plus one for each whole spacing the trail covers, never
            // more than the score allows.
            Assert.Equal(Math.Min((int)(trail.totalDistance / snake.deltaBody) + 1, snake.countBody), snake.bodySnakeChild.Count);
            Assert.Equal(snake.snakeDataConfig.GetCountBodyByScore(snake.score), snake.countBody);
            var points = snake.listPosBody.AsSpan();
            Assert.Equal(snake.bodySnakeChild.Count + 1, points.Length);
            var oldest = trail.Points[0].pos;
            foreach (var p in points)
            {
                // Segments still stacked on the oldest point are not part of the box.
                if (p == oldest)
                    continue;
                Assert.InRange(p.X, snake.MinX - Tolerance, snake.MaxX + Tolerance);
                Assert.InRange(p.Y, snake.MinY - Tolerance, snake.MaxY + Tolerance);
            }
        }
    }

    [Fact]
    public void A_snake_grown_past_its_table_to_the_largest_scale_moves_its_longest_body_without_growing_a_list()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(0, -40, 0));
        var trail = snake.bezier!;
        // Taken before any growth. The same numbers at the end show that the lists were roomy
        // enough from the start and never had to reallocate during play.
        var capacities = (trail.Points.Capacity, snake.listPosBody.Capacity, snake.bodySnakeChild.Capacity);
        // Twice the score at which scaling tops out puts the snake well past the table. The
        // assertions after the scale check confirm that length and scale are both at their maximum
        // before the run.
        snake.AddScore(GameConfig.MAX_SCORE_SCALE_SNAKE.value * 2);
        snake.CheckChangeScaleOutLimitScore();
        Assert.Equal(snake.snakeDataConfig.maxBody, snake.countBody);
        Assert.Equal(GameConfig.MAX_SCALE_SNAKE.value, snake.scaleSnake);

        var dt = 1f / 60;
        // Long enough for the whole body to unroll behind the head and the trail to settle.
        for (var frame = 0; frame < 4000; frame++)
        {
            var t = frame * dt;
            snake.SetDirectionTarget(MathF.Cos(t * 0.2f), MathF.Sin(t * 0.2f));
            snake.UpdateByTime(dt);
        }

        // Confirms the whole body is out, since capacities compared with a partly unrolled body
        // would prove little.
        Assert.Equal(snake.countBody, snake.bodySnakeChild.Count);
        Assert.Equal(capacities, (trail.Points.Capacity, snake.listPosBody.Capacity, snake.bodySnakeChild.Capacity));
    }

    /// <summary>
    /// Inverts the config's score-to-length table by trying whole scores upward from 0, so the
    /// result is the smallest that gives exactly this length. The search stops before maxScore, and
    /// a length not found there throws instead of returning a misleading score.
    /// </summary>
    internal static float FindScoreFor(SnakeController snake, int bodies)
    {
        var data = snake.snakeDataConfig;
        for (var score = 0; score < data.maxScore; score++)
        {
            if (data.GetCountBodyByScore(score) == bodies)
                return score;
        }
        throw new InvalidOperationException($"No score gives {bodies} segments");
    }
}
