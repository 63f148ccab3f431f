/*
 * Checks when an overlap with a trigger is reported to listeners, how often, to whom and in what
 * order. Each test opens a HeadlessHost and attaches Physics2D to it, so that running frames also
 * runs physics passes. Bodies.Mouth gives a trigger with a TriggerProbe, which keeps the colliders
 * it was told about in heard and calls react for each report. Tests move or switch objects between
 * frames, and a pass compares what overlaps now with what it knew before, so the number of frames
 * between two changes is part of what is tested.
 */
namespace Morvane.Engine.Tests.Physics;

public class TriggerEnterTests
{
    [Fact]
    public void An_overlap_is_reported_once_and_again_after_leaving_and_coming_back()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        var food = Bodies.Circle("food", 5f, 0f, 0.2f);
        var foodEar = food.gameObject.AddComponent<TriggerProbe>();

        // Two frames with the food out of reach show that mere presence reports nothing.
        host.RunFrames(2);
        Assert.Empty(mouth.heard);

        Bodies.MoveTo(food, 0.6f, 0f);
        // Three passes see the same overlap, and only the first reports it.
        host.RunFrames(3);
        Assert.Equal(new Collider2D[] { food }, mouth.heard);
        // The entering side hears about the trigger too.
        Assert.Equal(new Collider2D[] { mouth.GetComponent<Collider2D>()! }, foodEar.heard);

        Bodies.MoveTo(food, 3f, 0f);
        // A pass has to see the two apart. Without this frame the food would merely have moved
        // from one place inside the mouth to another, and no second report would be due.
        host.RunFrames(1);
        Bodies.MoveTo(food, -0.5f, 0.2f);
        host.RunFrames(2);
        Assert.Equal(new Collider2D[] { food, food }, mouth.heard);
    }

    [Fact]
    public void Attaching_twice_still_runs_one_pass_per_frame()
    {
        using var host = new HeadlessHost();
        var first = Physics2D.Attach(host);
        Assert.Same(first, Physics2D.Attach(host));
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        var food = Bodies.Circle("food", 0f, 0f);
        // Moving in and out every frame: one report per frame, whatever the number of passes.
        var shuttle = food.gameObject.AddComponent<Shuttle>();
        shuttle.a = Vector3.Zero;
        shuttle.b = new Vector3(10f, 0f, 0f);

        // With one step per leg the shuttle jumps to x 10 on the first frame, back to 0 on the
        // second, and so on. The food is thus inside on the even frames only, which makes five
        // entries in ten frames.
        host.RunFrames(10);

        Assert.Equal(5, mouth.heardCount);
    }

    /// <summary>
    /// Each name is a case label in Exclude. A name added here without a case there fails its test
    /// through the default branch.
    /// </summary>
    public static TheoryData<string> Exclusions => new()
    {
        "object inactive", "parent inactive", "collider disabled", "own body not simulated",
        "parent body not simulated", "layers ignore each other", "same object", "same body",
        "layer out of range",
    };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void Excluded_colliders_are_not_reported_until_they_count_again(string exclusion)
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f, layer: 3);
        var holder = new GameObject("holder");
        var food = Bodies.Circle("food", 0.5f, 0f, layer: 5);
        food.transform.SetParent(holder.transform);
        using var log = new LogCapture();
        // Applied before the first frame, so no pass ever sees the pair as overlapping beforehand.
        // The returned action undoes just this exclusion.
        var restore = Exclude(exclusion, mouth, food, holder);

        host.RunFrames(3);
        Assert.Empty(mouth.heard);

        restore();
        host.RunFrames(2);
        // The food has been inside the mouth all along, so becoming eligible again counts as
        // entering, and it does so once over the two frames.
        Assert.Single(mouth.heard);
    }

    /// <summary>
    /// Sets up one reason for the pair not to be reported and returns the action that lifts it. The
    /// food starts as a child of holder, with no body on either, so a case can add a body at the
    /// level it needs.
    /// </summary>
    private static Action Exclude(string exclusion, TriggerProbe mouth, Collider2D food, GameObject holder)
    {
        switch (exclusion)
        {
            case "object inactive":
                food.gameObject.SetActive(false);
                return () => food.gameObject.SetActive(true);
            case "parent inactive":
                holder.SetActive(false);
                return () => holder.SetActive(true);
            case "collider disabled":
                food.enabled = false;
                return () => food.enabled = true;
            case "own body not simulated":
                // The body sits on the food's own object; the next case puts it on the parent,
                // which governs the child collider in the same way.
                var own = food.gameObject.AddComponent<Rigidbody2D>();
                own.simulated = false;
                return () => own.simulated = true;
            case "parent body not simulated":
                var parentBody = holder.AddComponent<Rigidbody2D>();
                parentBody.simulated = false;
                return () => parentBody.simulated = true;
            case "layers ignore each other":
                // Set as (5, 3) and lifted as (3, 5): the pair of layers has no direction.
                Physics2D.IgnoreLayerCollision(5, 3);
                return () => Physics2D.IgnoreLayerCollision(3, 5, ignore: false);
            case "same object":
                // A second collider on the mouth's own object never reports against it.
                var twin = mouth.gameObject.AddComponent<CircleCollider2D>();
                // With the food off, the twin is the only thing left that the mouth could wrongly
                // report. Restoring removes the twin as well, so the single report expected
                // afterwards is the food's.
                food.gameObject.SetActive(false);
                return () => { EngineObject.DestroyImmediate(twin); food.gameObject.SetActive(true); };
            case "same body":
                // Colliders under one body are one thing: the food is moved under the mouth.
                food.transform.SetParent(mouth.transform);
                return () => food.transform.SetParent(holder.transform);
            case "layer out of range":
                // Layers run from 0 to 31, so 40 belongs to none and the collider is left out
                // until its layer is valid again.
                food.gameObject.layer = 40;
                return () => food.gameObject.layer = 5;
            default:
                throw new ArgumentOutOfRangeException(nameof(exclusion), exclusion, null);
        }
    }

    [Fact]
    public void A_resting_collider_whose_body_is_off_enters_when_moved_under_a_simulated_body()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        var off = new GameObject("off holder");
        off.AddComponent<Rigidbody2D>().simulated = false;
        var on = new GameObject("on holder");
        on.AddComponent<Rigidbody2D>();
        var food = Bodies.Circle("food", 0.3f, 0f);
        food.transform.SetParent(off.transform);
        host.RunFrames(2);
        Assert.Empty(mouth.heard);

        // Nothing about the food's own placement changes: only the body it belongs to.
        food.transform.SetParent(on.transform);
        host.RunFrames(1);
        Assert.Equal(new Collider2D[] { food }, mouth.heard);
    }

    [Fact]
    public void Switching_the_simulation_off_and_on_while_inside_reports_the_overlap_again()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        var food = Bodies.Circle("food", 0.3f, 0f);
        var body = food.gameObject.AddComponent<Rigidbody2D>();
        host.RunFrames(1);

        // No pass runs between the two switches, so the next one finds the overlap unchanged and
        // the count stays at one. Only when a pass has seen the body off, as below, does switching
        // it on count as a new entry.
        body.simulated = false;
        body.simulated = true;
        host.RunFrames(1);
        Assert.Single(mouth.heard);

        body.simulated = false;
        host.RunFrames(1);
        body.simulated = true;
        host.RunFrames(1);
        Assert.Equal(2, mouth.heard.Count);
    }

    [Fact]
    public void A_pooled_object_that_leaves_and_comes_back_between_passes_is_reported_again()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        var food = Bodies.Circle("food", 0.3f, 0f);
        host.RunFrames(1);

        // Unlike the simulated switch in the test before, turning the object itself off and on is
        // remembered without a pass in between: the collider leaves and joins anew, so a recycled
        // object is reported as a new arrival.
        food.gameObject.SetActive(false);
        food.gameObject.SetActive(true);
        host.RunFrames(1);

        Assert.Equal(2, mouth.heard.Count);
    }

    [Fact]
    public void A_doubled_mouth_catches_the_food_it_now_reaches()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f, radius: 0.5f);
        // The near edge of this circle is 1.1 - 0.2 = 0.9 from the mouth's centre and that of
        // "far" is 1.4. A radius of 0.5 reaches neither.
        var near = Bodies.Circle("near", 1.1f, 0f, 0.2f);
        var far = Bodies.Circle("far", 0f, -1.6f, 0.2f);
        host.RunFrames(2);
        Assert.Empty(mouth.heard);

        // The magnet doubles the mouth's scale: a world radius of 1 now reaches "near" only.
        mouth.transform.localScale = new Vector3(2f, 2f, 1f);
        host.RunFrames(2);
        Assert.Equal(new Collider2D[] { near }, mouth.heard);

        // Scale through a parent works the same way; the larger of x and y counts.
        var head = new GameObject("head");
        mouth.transform.SetParent(head.transform, worldPositionStays: false);
        mouth.transform.localScale = Vector3.One;
        // The larger factor, 3, makes the world radius 1.5, enough for the edge at 1.4; the x
        // factor of 1 would leave it at 0.5. "near" stays inside throughout and is not reported a
        // second time.
        head.transform.localScale = new Vector3(1f, 3f, 1f);
        host.RunFrames(1);
        Assert.Equal(new Collider2D[] { near, far }, mouth.heard);
    }

    [Fact]
    public void Two_triggers_tell_each_other_once()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var a = Bodies.Mouth("a", 0f, 0f);
        var b = Bodies.Mouth("b", 0.8f, 0f);

        // Both sides are triggers, which still makes one pair: each hears of the other once and
        // not once per trigger.
        host.RunFrames(3);

        Assert.Equal(new Collider2D[] { b.GetComponent<Collider2D>()! }, a.heard);
        Assert.Equal(new Collider2D[] { a.GetComponent<Collider2D>()! }, b.heard);
    }

    [Fact]
    public void Reports_found_in_one_pass_are_all_delivered_even_when_a_listener_takes_the_food()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var first = Bodies.Mouth("first", -0.4f, 0f);
        var second = Bodies.Mouth("second", 0.4f, 0f);
        var food = Bodies.Circle("food", 0f, 0f, 0.1f);
        var body = food.gameObject.AddComponent<Rigidbody2D>();
        // Catching food switches its simulation off, as a caught pick-up does.
        first.react = second.react = _ => body.simulated = false;

        host.RunFrames(2);

        // The mouths also overlap and report each other, so those reports are filtered out. The
        // first mouth told of the food switches its body off, yet the other still hears of it,
        // because the pass had already found both overlaps.
        Assert.Equal(new Collider2D[] { food }, first.heard.Where(c => c == food));
        Assert.Equal(new Collider2D[] { food }, second.heard.Where(c => c == food));
    }

    [Fact]
    public void A_listener_that_switches_its_own_object_off_stops_the_reports_to_it()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        mouth.react = _ => mouth.gameObject.SetActive(false);
        Bodies.Circle("one", 0.2f, 0f);
        Bodies.Circle("two", -0.2f, 0f);

        // Both circles overlap in this one pass. The first report switches the mouth's object off,
        // so the second is dropped when its turn comes: a listener's active state is checked at
        // delivery.
        host.RunFrames(1);

        Assert.Single(mouth.heard);
    }

    /// <summary>Who hears a report is settled when it is told: listeners that came or went since count, in component order.</summary>
    [Fact]
    public void Listeners_added_or_destroyed_between_reports_are_heard_or_not()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        var food = Bodies.Circle("food", 5f, 0f, 0.2f);
        var first = food.gameObject.AddComponent<TriggerProbe>();
        Bodies.MoveTo(food, 0.3f, 0f);
        host.RunFrames(1);
        var added = food.gameObject.AddComponent<TriggerProbe>();
        EngineObject.DestroyImmediate(first);
        // Out and back in: a second report.
        Bodies.MoveTo(food, 5f, 0f);
        host.RunFrames(1);
        Bodies.MoveTo(food, 0.3f, 0f);
        // One that joins while a report is told hears the next one.
        TriggerProbe? late = null;
        // The ??= makes this happen on the first report only, so a single late listener is added
        // however often react runs.
        added.react = _ => late ??= food.gameObject.AddComponent<TriggerProbe>();
        host.RunFrames(1);
        Bodies.MoveTo(food, 5f, 0f);
        host.RunFrames(1);
        Bodies.MoveTo(food, 0.3f, 0f);
        host.RunFrames(1);

        // The food enters three times. The mouth hears all three, first only the one before it was
        // destroyed, added the two after it joined, and late just the last, since it was created
        // while the second was being told.
        Assert.Single(first.heard);
        Assert.Equal(2, added.heard.Count);
        Assert.Single(late!.heard);
        Assert.Equal(3, mouth.heard.Count);
    }

    [Fact]
    public void Disabled_listeners_hear_and_a_failing_one_is_logged_without_stopping_the_others()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        // Disabling the probe does not silence it, unlike switching off its object.
        mouth.enabled = false;
        var failing = mouth.gameObject.AddComponent<TriggerProbe>();
        failing.react = _ => throw new InvalidOperationException("boom");
        // Added after the failing probe, so in component order it is told later; its report shows
        // that the exception did not end the round.
        var last = mouth.gameObject.AddComponent<TriggerProbe>();
        Bodies.Circle("food", 0.2f, 0f);
        using var log = new LogCapture();

        host.RunFrames(1);

        Assert.Single(mouth.heard);
        Assert.Single(last.heard);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnTriggerEnter2D"));
    }

    [Fact]
    public void A_mouth_running_across_many_cells_catches_each_food_once()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        Physics2D.gridCellSize = 0.5f;
        var mouth = Bodies.Mouth("mouth", -20f, 0f, radius: 0.4f);
        var foods = new List<Collider2D>();
        // Foods stand 2 apart and the mouth is 0.8 wide, so it meets them one at a time, in list
        // order. Their y runs through -0.3, 0 and 0.3, all within the summed radii of 0.5.
        for (var i = 0; i < 20; i++)
            foods.Add(Bodies.Circle("food" + i, -19f + 2f * i, (i % 3 - 1) * 0.3f, 0.1f));
        var runner = mouth.gameObject.AddComponent<Shuttle>();
        runner.a = new Vector3(-20f, 0f, 0f);
        runner.b = new Vector3(20f, 0f, 0f);
        // 40 units in 300 steps is about 0.13 per frame. Even a food 0.3 off the line stays in
        // contact over 0.8 units of travel, so none is jumped over, and several passes see each
        // overlap without reporting it again.
        runner.stepsPerLeg = 300;

        host.RunFrames(300);

        Assert.Equal(foods, mouth.heard);
    }

    [Fact]
    public void Moves_in_update_are_seen_by_the_same_frame_pass()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var mouth = Bodies.Mouth("mouth", 0f, 0f);
        var food = Bodies.Circle("food", 10f, 0f);
        var shuttle = food.gameObject.AddComponent<Shuttle>();
        shuttle.a = new Vector3(10f, 0f, 0f);
        shuttle.b = new Vector3(0.2f, 0f, 0f);

        // One step per leg takes the food straight from 10 to 0.2 in this frame's Update, so the
        // report can only arrive if the pass runs after the updates.
        host.Step();

        Assert.Single(mouth.heard);
    }

    [Fact]
    public void Reports_of_a_pass_come_in_registry_order_as_colliders_and_triggers_come_and_go()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        const int MouthLayer = 3;
        // All mouths sit on the same spot, so without this they would report one another.
        Physics2D.IgnoreLayerCollision(MouthLayer, MouthLayer);
        // A fixed seed, so a failing run can be repeated.
        var random = new Random(5);
        // A layer out of range warns once per collider.
        using var log = new LogCapture();
        var order = new List<Collider2D>();
        Collider2D? fresh = null;
        // Far away, ahead of the mouths in the registry: they only take and free slots; freeing
        // one moves the last collider (often a mouth that came back) ahead of the other mouths.
        var fillers = Enumerable.Range(0, 12).Select(i => Bodies.Circle("filler" + i, 100f + i * 3f, 0f)).ToList();
        // Two pick-ups take turns in the middle of every mouth, so none registers anew.
        var pickUps = new[] { Bodies.Circle("pick-up a", 50f, 0f, 0.1f), Bodies.Circle("pick-up b", 50f, 0f, 0.1f) };
        var mouths = new List<Collider2D>();
        for (var i = 0; i < 8; i++)
        {
            var probe = Bodies.Mouth("mouth" + i, 0f, 0f, layer: MouthLayer);
            var mouth = probe.GetComponent<Collider2D>()!;
            // Notes which mouth was told, in the order of telling. The variable fresh is read when
            // the report arrives, so the handler follows the pick-up of the current frame, while
            // mouth is a separate variable for each turn of the loop.
            probe.react = other => { if (other == fresh) order.Add(mouth); };
            mouths.Add(mouth);
        }

        for (var frame = 0; frame < 60; frame++)
        {
            // Odd frames only free a slot; even ones take one back, then change a mouth.
            var odd = frame % 2 == 1;
            // Odd frames pick a random active filler to switch off, even ones look for an inactive
            // one to switch on. On frame 0 all are active, so nothing is found and the null check
            // below skips the switch.
            var filler = fillers.Where(f => f.gameObject.activeSelf == odd).OrderBy(_ => random.Next()).FirstOrDefault();
            filler?.gameObject.SetActive(!odd);
            var mouth = mouths[random.Next(mouths.Count)];
            // The -1 on odd frames matches no case, so the mouths keep their state then. The three
            // cases each take a mouth out by a different route, or bring it back by the same one.
            switch (odd ? -1 : random.Next(3))
            {
                case 0:
                    mouth.gameObject.SetActive(!mouth.gameObject.activeSelf);
                    break;
                case 1:
                    var body = mouth.GetComponent<Rigidbody2D>()!;
                    body.simulated = !body.simulated;
                    break;
                case 2:
                    mouth.gameObject.layer = mouth.gameObject.layer == MouthLayer ? 40 : MouthLayer;
                    break;
            }
            // The pick-up of the previous frame leaves as the other arrives. Each frame thus has a
            // new entry for every mouth that counts, without needing an empty pass in between.
            Bodies.MoveTo(pickUps[(frame + 1) % 2], 50f, 0f);
            fresh = pickUps[frame % 2];
            Bodies.MoveTo(fresh, 0f, 0f);
            order.Clear();

            host.Step();

            // Slots are read after the step because this frame's switches may have moved colliders
            // to other slots. Mouths taken out by object, body or layer must be missing from both
            // lists.
            var expected = mouths.Where(m => m.isSimulated).OrderBy(m => m.registrySlot);
            Assert.Equal(expected, order);
        }
    }
}
