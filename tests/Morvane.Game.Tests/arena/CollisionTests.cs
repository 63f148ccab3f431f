/*
 * Checks which snake dies, and who is credited, when heads meet bodies, the arena edge or a forced
 * death. The nested Arena places snakes by hand and runs the two phases of a collision pass:
 * CheckCollier starts the tests for the whole list, then CompleteCheckCollier applies the results
 * from the last entry to the first. List order stands for rank, so the lower ranked snake is
 * settled first, and several outcomes depend on that. resultTrigger[0] holds the id of the touched
 * snake, or -1 for none.
 */
namespace Morvane.Tests.Arena;

public class CollisionTests
{
    /// <summary>Lone snakes entered in a switched-off match, vulnerable, heads and bodies placed by hand.</summary>
    private sealed class Arena : IDisposable
    {
        public readonly GameWorld world = new();

        public SnakeController Add(Vector2 head, params Vector2[] body)
        {
            // The id is the list length before the snake is added, so the first snake has id 0 and
            // -1 stays free to mean no hit.
            var snake = world.SpawnSnake(new Vector3(head.X, head.Y, 0), id: world.Match.listSnake.Count);
            snake.timeCanNotDie = 0;
            PlaceHeadTrigger(snake, head);
            SetBody(snake, head, body);
            world.Match.listSnake.Add(snake);
            return snake;
        }

        public void Pass()
        {
            var list = world.Match.listSnake;
            // All tests start before any result is applied, so a death in this pass cannot change
            // what the other heads were tested against. Merging the two loops would break the
            // mutual hit cases.
            for (var i = list.Count - 1; i >= 0; i--)
                list[i].CheckCollier();
            for (var i = list.Count - 1; i >= 0; i--)
                list[i].CompleteCheckCollier();
        }

        /// <summary>The match's own pass: targets gathered once; returns the body points the tests covered.</summary>
        public int Pass(bool onMainThread)
        {
            var list = world.Match.listSnake;
            // One slot per snake is enough room, and the gathered targets are shared by all heads
            // in the pass.
            var buffer = new CollisionTarget[list.Count];
            var targets = CollisionTarget.Gather(list, ref buffer);
            var points = 0;
            for (var i = list.Count - 1; i >= 0; i--)
                points += list[i].CheckCollier(targets, onMainThread);
            for (var i = list.Count - 1; i >= 0; i--)
                list[i].CompleteCheckCollier();
            return points;
        }

        public void Dispose() => world.Dispose();

        private static void PlaceHeadTrigger(SnakeController snake, Vector2 at)
        {
            var head = snake.headSnake.transform;
            // The trigger point sits away from the head's own position, so the head is moved back
            // by that offset. With the trigger 0.2 to the right and a wanted point at x = 5, the
            // head goes to 4.8 and the trigger lands on 5.
            var offset = snake.headTrigger.position - head.position;
            head.position = new Vector3(at.X - offset.X, at.Y - offset.Y, 0);
        }

        private static void SetBody(SnakeController snake, Vector2 head, Vector2[] body)
        {
            snake.listPosBody.Clear();
            snake.listPosBody.Add(head);
            foreach (var p in body)
                snake.listPosBody.Add(p);
            var all = snake.listPosBody.AsSpan().ToArray();
            // The box is stored as min X, min Y, max X, max Y and must enclose the points just
            // written, because a head too far from it skips the body altogether.
            snake.bounds[0] = all.Min(p => p.X);
            snake.bounds[1] = all.Min(p => p.Y);
            snake.bounds[2] = all.Max(p => p.X);
            snake.bounds[3] = all.Max(p => p.Y);
        }
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.4999f, true)]
    public void A_point_exactly_at_the_hit_radius_does_not_hit(float distance, bool hits)
    {
        using var result = new NativeArray<int>(1);
        using var points = new NativeList<Vector2>();
        points.Add(new Vector2(distance, 0));
        result[0] = -1;
        // deltaCheckTrigger is compared with a squared distance: 0.5 squared is exactly 0.25 and
        // must miss, while 0.4999 squared is about 0.2499 and hits. A miss leaves the -1 written
        // above untouched.
        var job = new UpdateTrigger { listPosTarget = points, center = Vector2.Zero, deltaCheckTrigger = 0.25f, idSnake = 7, resultTrigger = result };
        job.Execute(0);
        Assert.Equal(hits ? 7 : -1, result[0]);
    }

    // A head is not tested against a body whose box lies beyond the hit distance; these pin
    // down that the skip never drops a real hit.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.7071f, 0.7071f)]
    [InlineData(-0.6f, 0.8f)]
    public void A_head_just_inside_the_hit_distance_of_a_box_corner_point_is_hit(float dx, float dy)
    {
        using var arena = new Arena();
        var killer = arena.Add(new Vector2(20, 20), new Vector2(10, 10), new Vector2(10.3f, 10));
        // The hit distance grows with the snake's scale; the factor 0.999 keeps the head just
        // inside it despite rounding.
        var reach = MathF.Sqrt(killer.scaleSnake * killer.scaleSnake * SnakeController.RADIUS_COLIDER2) * 0.999f;
        // The corner point is (10, 10); the head sits outside the box, just within reach of it.
        var corner = new Vector2(dx <= 0 ? 10 : 10.3f, 10);
        // Each direction has length 1, so the head lies exactly one reach from the chosen point.
        // For (-0.6, 0.8) it goes 0.6 of a reach left and 0.8 down, so neither axis alone shows
        // the true gap to the box.
        var victim = arena.Add(new Vector2(corner.X + dx * reach, corner.Y - MathF.Abs(dy) * reach));

        arena.Pass();

        Assert.True(victim.isDie);
        Assert.Equal(killer.id, victim.resultTrigger[0]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_segment_placed_past_the_trail_is_tested_though_it_lies_outside_the_box(bool placedPastTrail, bool hit)
    {
        using var arena = new Arena();
        var killer = arena.Add(new Vector2(20, 20), new Vector2(20.3f, 20), new Vector2(18.9f, 20));
        // The last point lies at the oldest trail point, which the box leaves out; only the flag
        // says so (without it the box is trusted and the body is rightly skipped).
        killer.bounds[0] = 19.5f;
        killer.bezier!.placedPastTrail = placedPastTrail;
        // This head is 0.1 from the point at 18.9 but 0.7 from the box edge at 19.5, so it can be
        // hit only if the box is ignored.
        var victim = arena.Add(new Vector2(18.8f, 20));

        arena.Pass();

        Assert.Equal(hit, victim.isDie);
        Assert.Equal(hit ? killer.id : -1, victim.resultTrigger[0]);
    }

    [Fact]
    public void Touching_a_body_kills_the_head_and_credits_the_owner()
    {
        using var arena = new Arena();
        var victim = arena.Add(new Vector2(0, 0));
        // The nearer body point is 0.3 from the victim's head, while the killer's own head is far
        // from everything and so survives.
        var killer = arena.Add(new Vector2(10, 10), new Vector2(0.3f, 0), new Vector2(0.6f, 0));

        arena.Pass();

        Assert.True(victim.isDie);
        Assert.False(killer.isDie);
        Assert.Equal(1, killer.killEnemyNumber);
        Assert.Equal(killer.id, victim.resultTrigger[0]);
    }

    [Fact]
    public void Touching_a_head_point_counts_as_a_body_hit()
    {
        using var arena = new Arena();
        var victim = arena.Add(new Vector2(0, 0));
        var other = arena.Add(new Vector2(0.2f, 0.1f));
        arena.Pass();
        // Both heads touch each other's head point; the later one in the list is processed first.
        Assert.True(other.isDie);
        // The first snake was touched as well, but its killer is already dead when its turn comes,
        // so it lives. The dead snake still gets its credit.
        Assert.False(victim.isDie);
        Assert.Equal(1, victim.killEnemyNumber);
        Assert.Equal(1, other.killEnemyNumber);
    }

    [Fact]
    public void Two_bodies_touched_at_once_credit_the_first_in_ranking_order()
    {
        using var arena = new Arena();
        // Both body points lie 0.2 from the victim's head, so distance cannot decide and the
        // earlier list entry wins.
        var first = arena.Add(new Vector2(30, 30), new Vector2(0.2f, 0));
        var second = arena.Add(new Vector2(-30, -30), new Vector2(-0.2f, 0));
        var victim = arena.Add(new Vector2(0, 0));
        arena.Pass();
        Assert.True(victim.isDie);
        Assert.Equal(first.id, victim.resultTrigger[0]);
        Assert.Equal(1, first.killEnemyNumber);
        Assert.Equal(0, second.killEnemyNumber);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void Tests_kept_on_the_main_thread_or_given_to_workers_credit_the_same_snake_and_count_the_points_tested(int workers, bool onMainThread)
    {
        // The worker count is shared by the whole process; zero workers is covered too, and the
        // default is put back in the finally block so that later tests do not inherit this one.
        JobScheduler.Configure(workers);
        try
        {
            using var arena = new Arena();
            var first = arena.Add(new Vector2(30, 30), new Vector2(0.2f, 0));
            var second = arena.Add(new Vector2(-30, -30), new Vector2(-0.2f, 0));
            var victim = arena.Add(new Vector2(0, 0));
            arena.Add(new Vector2(60, 60));

            // Only the victim's head is near any body: its two tests cover a head and a point each.
            Assert.Equal(4, arena.Pass(onMainThread));

            Assert.True(victim.isDie);
            Assert.Equal(first.id, victim.resultTrigger[0]);
            Assert.Equal(1, first.killEnemyNumber);
            Assert.Equal(0, second.killEnemyNumber);
        }
        finally
        {
            JobScheduler.Configure(JobScheduler.DefaultWorkerCount);
        }
    }

    [Fact]
    public void In_a_mutual_hit_the_lower_ranked_snake_dies_and_both_are_credited()
    {
        using var arena = new Arena();
        var filler = Enumerable.Range(0, 5).Select(i => arena.Add(new Vector2(-70 + i * 5, 70))).ToList();
        // Ranks follow list order: b second (rank 2), a seventh (rank 7).
        var a = arena.Add(new Vector2(0, 0), new Vector2(5, 5.2f));
        // Each head is 0.2 from a body point of the other snake, so both tests report a hit.
        var b = arena.Add(new Vector2(5, 5), new Vector2(0, 0.2f));
        var list = arena.world.Match.listSnake;
        // Moving b to index 1 pushes a to the end. The pass settles a first, which kills it, and b
        // is then spared because its killer is dead.
        list.Remove(b);
        list.Insert(1, b);

        arena.Pass();

        Assert.True(a.isDie);
        Assert.False(b.isDie);
        Assert.Equal(1, a.killEnemyNumber);
        Assert.Equal(1, b.killEnemyNumber);
        Assert.All(filler, s => Assert.False(s.isDie));
    }

    [Fact]
    public void An_invulnerable_snake_is_invisible_and_survives_bodies_but_not_the_edge()
    {
        using var arena = new Arena();
        var fresh = arena.Add(new Vector2(0, 0), new Vector2(3, 0));
        // The two touch both ways: this head lies right on the body point of the fresh snake, and
        // the fresh head is 0.2 from this one's body.
        var other = arena.Add(new Vector2(3, 0), new Vector2(0.2f, 0));
        fresh.timeCanNotDie = 4;
        arena.Pass();
        Assert.False(fresh.isDie);
        Assert.False(other.isDie);
        // The result stays -1 because an invulnerable snake is not offered as a target at all, so
        // there is no hit to ignore later.
        Assert.Equal(-1, other.resultTrigger[0]);

        var edge = arena.Add(new Vector2(79.9f, 0));
        // Invulnerability covers bodies only; a head at 79.9 is close enough to the edge at 80 to
        // die.
        edge.timeCanNotDie = 4;
        arena.Pass();
        Assert.True(edge.isDie);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_forced_death_credits_no_one_unless_a_body_was_touched(bool touching)
    {
        using var arena = new Arena();
        // The body point is either 0.2 from the forced head, a real touch, or 9 away, which leaves
        // the death without an owner.
        var owner = arena.Add(new Vector2(20, 20), new Vector2(touching ? 0.2f : 9f, 0));
        var forced = arena.Add(new Vector2(0, 0));
        forced.forceDie = true;
        arena.Pass();
        Assert.True(forced.isDie);
        Assert.Equal(touching ? 1 : 0, owner.killEnemyNumber);
    }

    [Fact]
    public void A_forced_snake_whose_killer_already_died_this_pass_survives()
    {
        using var arena = new Arena();
        var killer = arena.Add(new Vector2(0, 0), new Vector2(10.2f, 0));
        var forced = arena.Add(new Vector2(10, 0));
        killer.forceDie = true;
        forced.forceDie = true;
        // Completion runs last to first: forced is credited to killer first...
        arena.Pass();
        Assert.True(forced.isDie);
        Assert.True(killer.isDie);

        using var second = new Arena();
        var k = second.Add(new Vector2(0, 0), new Vector2(10.2f, 0));
        var f = second.Add(new Vector2(10, 0));
        // Reversing the list puts k last, so it is completed before f.
        second.world.Match.listSnake.Reverse();
        k.forceDie = true;
        f.forceDie = true;
        // ...here the killer is processed first and marked dead, so the forced snake is spared.
        second.Pass();
        Assert.True(k.isDie);
        Assert.False(f.isDie);
        // The credit is counted although f lives on, so a kill count may be higher than the number
        // of deaths.
        Assert.Equal(1, k.killEnemyNumber);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 0)]
    public void The_players_close_kills_vibrate_and_play_the_kill_sound(float distance, int vibrations)
    {
        using var arena = new Arena();
        // The argument is the distance between the two heads; the body point at 0.2 makes the kill
        // in both cases. A distance of 2 is close enough for vibration and sound, 4 is not, and
        // the quest event counts both.
        var player = arena.Add(new Vector2(distance, 0), new Vector2(0.2f, 0));
        var victim = arena.Add(new Vector2(0, 0));
        arena.world.Match.snakePlayer = player;
        player.clipKillEnemy = new AudioClip("kill", new float[10], 1, 10);
        var device = (HeadlessDeviceServices)Device.services;
        var sounds = 0;
        var handle = EventManager.playAudioE.AddListener(_ => sounds++, null);
        var quest = 0;
        var questHandle = TrackingQuestManager.killEnemy.AddListener(n => quest += n, null);

        arena.Pass();

        // The listeners hang on static events, so they are removed before the asserts, where a
        // failure would otherwise leave them attached.
        handle.Dispose();
        questHandle.Dispose();
        Assert.True(victim.isDie);
        Assert.Equal(vibrations, device.VibrateCount);
        Assert.Equal(vibrations, sounds);
        Assert.Equal(1, quest);
    }

    [Fact]
    public void With_no_one_near_no_job_is_scheduled_and_the_result_stays_empty()
    {
        using var arena = new Arena();
        var lonely = arena.Add(new Vector2(0, 0));
        arena.Add(new Vector2(50, 50), new Vector2(50.5f, 50));
        lonely.CheckCollier();
        Assert.False(lonely.lastJobHandle.IsLive);
        // Completing must also work when no job was started for this snake.
        lonely.CompleteCheckCollier();
        Assert.Equal(-1, lonely.resultTrigger[0]);
        Assert.False(lonely.isDie);
    }
}
