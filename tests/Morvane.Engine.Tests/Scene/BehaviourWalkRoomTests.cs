namespace Morvane.Engine.Tests.Scene;

public class BehaviourWalkRoomTests
{
    private const int Count = 300;
    private const int WarmedUp = 4;

    private sealed class Ticker : Behaviour
    {
        public int updates;
        public int lateUpdates;

        protected override void Update() => updates++;

        protected override void LateUpdate() => lateUpdates++;
    }

    /// <summary>Switches every ticker on from inside its own Update, in the middle of the walk.</summary>
    private sealed class Switcher : Behaviour
    {
        public GameObject[] targets = Array.Empty<GameObject>();
        public bool armed;

        protected override void Update()
        {
            if (!armed)
                return;
            armed = false;
            foreach (var target in targets)
                target.SetActive(true);
        }
    }

    public enum Built { AddedInScene, CopiedFromTemplate }

    public enum Enabled { BetweenFrames, DuringTheWalk, AfterOffAndOnTwice }

    public static TheoryData<Built, Enabled> Cases()
    {
        var data = new TheoryData<Built, Enabled>();
        foreach (var built in Enum.GetValues<Built>())
        {
            foreach (var enabled in Enum.GetValues<Enabled>())
                data.Add(built, enabled);
        }
        return data;
    }

    // Objects built ahead of play (a pool) and switched on all at once for the first time, a
    // record for the walk, must find room already made: the walk lists grow when objects are built.
    [Theory]
    [MemberData(nameof(Cases))]
    public void Switching_on_every_built_object_at_once_for_the_first_time_allocates_nothing(Built built, Enabled enabled)
    {
        using var host = new HeadlessHost();
        var template = GameObject.Template("ticker", o => o.AddComponent<Ticker>());
        var objects = new GameObject[Count];
        for (var i = 0; i < Count; i++)
        {
            objects[i] = built == Built.AddedInScene ? NewTicker(i) : EngineObject.Instantiate(template);
            objects[i].SetActive(false);
        }
        var switcher = new GameObject("switcher").AddComponent<Switcher>();
        switcher.targets = objects;
        WarmUp(host, objects);

        var before = GC.GetAllocatedBytesForCurrentThread();
        switch (enabled)
        {
            case Enabled.BetweenFrames:
                SetAll(objects, true);
                break;
            case Enabled.DuringTheWalk:
                switcher.armed = true;
                host.Step();
                break;
            case Enabled.AfterOffAndOnTwice:
                SetAll(objects, true);
                SetAll(objects, false);
                SetAll(objects, true);
                break;
        }
        host.RunFrames(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Those never on before start now and run every frame since (the warm-up ones started earlier).
        var fresh = objects.Skip(WarmedUp).Select(o => o.GetComponent<Ticker>()!);
        Assert.All(fresh, t => Assert.Equal((2, 2), (t.updates, t.lateUpdates)));
        Assert.Equal(Count + 1, host.Scene.UpdateWalkCount);
    }

    private static GameObject NewTicker(int i)
    {
        var o = new GameObject("ticker" + i);
        o.AddComponent<Ticker>();
        return o;
    }

    /// <summary>A few objects through every path once, so first-call costs are paid before measuring.</summary>
    private static void WarmUp(HeadlessHost host, GameObject[] objects)
    {
        var few = objects.AsSpan(0, WarmedUp).ToArray();
        SetAll(few, true);
        host.RunFrames(2);
        SetAll(few, false);
        SetAll(few, true);
        host.RunFrames(2);
        SetAll(few, false);
        host.RunFrames(1);
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var o in objects)
            o.SetActive(active);
    }
}
