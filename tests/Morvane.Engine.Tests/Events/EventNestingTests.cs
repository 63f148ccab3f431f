/*
 * Checks what an `EngineEvent` does when its listeners invoke events, add or remove listeners, or
 * throw during a call. A `Fixture` wires listeners a, b and c for a named scenario; `Fire` invokes
 * the event, and listener a carries out the scenario's action from inside that call. The journal
 * records who was called and at which depth, and is compared with the expected text. A re-armed
 * fixture repeats the action on every `Fire` and counts calls instead, so that allocations can be
 * measured.
 */
namespace Morvane.Engine.Tests.Events;

/// <summary>
/// Listeners that call events, and listeners that come and go, from inside a call: each call
/// reaches the listeners present when it began, each exactly once, whatever happens inside it.
/// </summary>
public class EventNestingTests
{
    /// <summary>
    /// Each apostrophe stands for one level of nesting. In "a b' c' b c", a removes itself and
    /// invokes again: the nested call begins without a and reaches b' and c', then the outer call
    /// goes on to b and c. In "adds and re-enters", d is heard by the nested call, which began
    /// after the addition, but not by the outer one.
    /// </summary>
    public static TheoryData<string, string, string> Scenarios => new()
    {
        // scenario, journal of the first invoke, journal of the second
        { "re-enters once", "a a' b' c' b c", "a b c" },
        { "re-enters at three depths", "a a' a'' b'' c'' b' c' b c", "a b c" },
        { "calls another event", "a x y b c", "a b c" },
        { "adds a listener", "a b c", "a b c d" },
        { "adds and re-enters", "a a' b' c' d' b c", "a b c d" },
        { "removes a later one", "a b c", "a b" },
        { "removes itself and re-enters", "a b' c' b c", "b c" },
        { "removes everything", "a b c", "" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Each_call_reaches_the_listeners_present_when_it_began_exactly_once(string scenario, string first, string second)
    {
        var fixture = new Fixture(scenario);

        // The first call performs the scenario's action. The second runs with a passive, so it
        // shows which listeners the first one left behind.
        fixture.Fire();
        Assert.Equal(first, fixture.Journal());
        fixture.Fire();
        Assert.Equal(second, fixture.Journal());
    }

    /// <summary>
    /// The number is the calls expected in one `Fire`: two levels of three listeners make 6, three
    /// levels make 9, and three listeners plus x and y make 5.
    /// </summary>
    public static TheoryData<string, int> NestingScenarios => new()
    {
        { "re-enters once", 6 },
        { "re-enters at three depths", 9 },
        { "calls another event", 5 },
    };

    [Theory]
    [MemberData(nameof(NestingScenarios))]
    public void Calls_nested_as_deep_as_before_allocate_nothing(string scenario, int calls)
    {
        var fixture = new Fixture(scenario, rearm: true);
        // Two unmeasured rounds let the event reach the nesting depth of the scenario, so the
        // third round finds whatever storage it needs already in place.
        fixture.Fire();
        fixture.Fire();

        var before = GC.GetAllocatedBytesForCurrentThread();
        fixture.Fire();
        // Read before the assertions, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(calls, fixture.Calls);
    }

    [Fact]
    public void A_throwing_listener_leaves_the_event_callable_at_every_depth()
    {
        var fired = new EngineEvent<int>();
        var journal = new List<int>();
        var faulty = true;
        // The listener invokes its own event until depth 2 and throws there, so the exception
        // unwinds through three nested calls. The second round must journal 0, 1, 2 again, which
        // would fail if any of those calls had left the event in a half-finished state.
        fired.AddListener(depth =>
        {
            journal.Add(depth);
            if (depth < 2)
                fired.Invoke(depth + 1);
            else if (faulty)
                throw new InvalidOperationException("listener fault");
        });

        Assert.Throws<InvalidOperationException>(() => fired.Invoke(0));
        journal.Clear();
        faulty = false;
        fired.Invoke(0);

        Assert.Equal(new[] { 0, 1, 2 }, journal);
    }

    /// <summary>Three listeners a, b, c on one event (a second event with x and y), wired as the scenario says.</summary>
    private sealed class Fixture
    {
        private readonly EngineEvent fired = new();
        private readonly EngineEvent other = new();
        private readonly List<string> journal = new();
        private readonly string scenario;
        private readonly bool rearm;
        private readonly Action d;
        private int depth;
        private bool acted;
        private EventRegistration<Action>? aRegistration;
        private EventRegistration<Action>? cRegistration;
        private EventRegistration<Action>? dRegistration;

        /// <summary>
        /// Listeners are added in the order a, b, c, which is the order the journals expect.
        /// Registrations are kept for a and c because scenarios remove those two.
        /// </summary>
        public Fixture(string scenario, bool rearm = false)
        {
            this.scenario = scenario;
            this.rearm = rearm;
            d = () => Note("d");
            aRegistration = fired.AddListener(A);
            fired.AddListener(() => Note("b"));
            cRegistration = fired.AddListener(() => Note("c"));
            other.AddListener(() => Note("x"));
            other.AddListener(() => Note("y"));
        }

        public void Fire()
        {
            journal.Clear();
            Calls = 0;
            // Re-armed, the scenario acts on every call instead of the first only.
            if (rearm)
                acted = false;
            fired.Invoke();
        }

        public string Journal() => string.Join(' ', journal);

        private void A()
        {
            Note("a");
            // Without re-arming, a acts in the first `Fire` and merely notes itself in the second.
            if (depth == 0 && acted && !rearm)
                return;
            // In a nested call a stays passive, except in the scenario that goes a level deeper.
            if (depth > 0 && scenario != "re-enters at three depths")
                return;
            // Ends the recursion: a acts at depths 0 and 1, and at depth 2 it just notes itself.
            // Without this limit the three-depth scenario would never return.
            if (depth > 1)
                return;
            acted = true;
            switch (scenario)
            {
                case "re-enters once":
                case "re-enters at three depths":
                    Nested(fired);
                    break;
                case "calls another event":
                    // Invoked directly rather than through `Nested`, so x and y appear in the
                    // journal without an apostrophe.
                    other.Invoke();
                    break;
                case "adds a listener":
                    dRegistration = fired.AddListener(d, dRegistration);
                    break;
                case "adds and re-enters":
                    dRegistration = fired.AddListener(d, dRegistration);
                    Nested(fired);
                    break;
                case "removes a later one":
                    fired.Remove(cRegistration!);
                    break;
                case "removes itself and re-enters":
                    fired.Remove(aRegistration!);
                    Nested(fired);
                    break;
                case "removes everything":
                    fired.RemoveAllListeners();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(scenario), scenario, null);
            }
        }

            private void Nested(EngineEvent target)
        {
            // The depth must be raised before the call and lowered after it, because `Note` and
            // the guards in `A` read it while the nested listeners run.
            depth++;
            target.Invoke();
            depth--;
        }

        public int Calls { get; private set; }

        private void Note(string name)
        {
            Calls++;
            // The journal's text would allocate; the allocation check counts calls only.
            if (!rearm)
                journal.Add(name + new string('\'', depth));
        }
    }
}
