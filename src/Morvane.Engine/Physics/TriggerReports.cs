namespace Morvane.Engine;

/// <summary>
/// The new overlaps of one pass, delivered after every trigger has been tested, so listeners
/// can move, spawn or switch off objects without disturbing the search.
/// </summary>
internal sealed class TriggerReports
{
    private TriggerReport[] reports = new TriggerReport[64];
    private int count;

    public int Count => count;

    public bool Delivering { get; private set; }

    public void Add(Collider2D trigger, Collider2D other)
    {
        if (count == reports.Length)
            Array.Resize(ref reports, count * 2);
        reports[count++] = new TriggerReport(trigger, other);
    }

    /// <summary>Tells both sides of each overlap, in the order found, then forgets them.</summary>
    public void Deliver()
    {
        Delivering = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var report = reports[i];
                Tell(report.trigger.gameObject, report.other);
                Tell(report.other.gameObject, report.trigger);
            }
        }
        finally
        {
            Array.Clear(reports, 0, count);
            count = 0;
            Delivering = false;
        }
    }

    private void Tell(GameObject receiver, Collider2D about)
    {
        // An earlier listener may have switched this object off or destroyed it.
        if (receiver.IsDestroyed || !receiver.activeInHierarchy)
            return;
        // The listeners as they are now: one that adds or removes components changes the next report's.
        var listeners = receiver.TriggerListeners();
        for (var i = 0; i < listeners.Length && receiver.activeInHierarchy; i++)
        {
            try
            {
                listeners[i].OnTriggerEnter2D(about);
            }
            catch (Exception e)
            {
                Debug.LogError($"{listeners[i].GetType().Name} on '{receiver.name}' failed in OnTriggerEnter2D: {e}");
            }
        }
    }
}
