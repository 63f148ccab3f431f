/*
 * Checks Subject, an event whose AddListener returns a handle that removes the listener when
 * disposed. Passing an earlier handle to AddListener replaces that registration instead of adding
 * another.
 */
namespace Morvane.Tests.Framework;

public class SubjectTests
{
    [Fact]
    public void Re_subscribing_with_the_previous_handle_leaves_one_registration()
    {
        var subject = new Subject();
        var calls = 0;
        IDisposable? handle = null;
        handle = subject.AddListener(() => calls++, handle);
        handle = subject.AddListener(() => calls++, handle);
        subject.Invoke();
        Assert.Equal(1, calls);
        Assert.Equal(1, subject.eventSubject.ListenerCount);
    }

    [Fact]
    public void Disposing_twice_removes_the_listener_once()
    {
        var subject = new Subject<int>();
        var seen = new List<int>();
        // Both registrations share one delegate. If the second Dispose removed a match again, it
        // would take the other registration and 7 would not be seen.
        Action<int> listener = seen.Add;
        subject.AddListener(listener, null);
        var second = subject.AddListener(listener, null);

        second.Dispose();
        second.Dispose();
        subject.Invoke(7);

        Assert.Equal(new[] { 7 }, seen);
    }

    [Fact]
    public void Invoking_without_listeners_does_nothing_and_listeners_may_leave_during_a_call()
    {
        new Subject().Invoke();

        var subject = new Subject();
        var order = new List<string>();
        IDisposable? first = null;
        // The variable is declared beforehand because the listener disposes its own handle. The
        // second listener must still run in that same call, and only it runs in the next.
        first = subject.AddListener(() => { order.Add("first"); first!.Dispose(); }, null);
        subject.AddListener(() => order.Add("second"), null);
        subject.Invoke();
        subject.Invoke();
        Assert.Equal(new[] { "first", "second", "second" }, order);
    }
}
