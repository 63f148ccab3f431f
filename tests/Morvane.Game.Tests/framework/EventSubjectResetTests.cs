/*
 * Checks that what one launch of the game subscribed to the static event subjects is gone in the
 * next launch. A launch is a GameWorld that is created and stepped once; the first is disposed
 * before the second starts, since both use the same static members. Subjects travel through the
 * theory as names: Find turns a name into the live subject, and Listen, Raise and ListenerCount
 * then branch on its payload type. A new subject needs an entry both in Subjects and in Find, and
 * a new payload type needs a case in all three branches.
 */
namespace Morvane.Tests.Framework;

public class EventSubjectResetTests
{
    /// <summary>
    /// Names are passed instead of the subjects themselves, so each use looks the static member up
    /// again and gets the subject that is current at that moment.
    /// </summary>
    public static TheoryData<string> Subjects => new()
    {
        nameof(EventManager.loading), nameof(EventManager.exitGamePlay), nameof(EventManager.changeResource),
        nameof(EventManager.checkNotiDailyCheckin), nameof(EventManager.audioClick), nameof(EventManager.updateQuestFestival),
        nameof(EventManager.playAudioE), nameof(TrackingQuestManager.changeScore), nameof(TrackingQuestManager.killEnemy),
        nameof(TrackingQuestManager.magnetPowerup), nameof(TrackingQuestManager.speedPowerup),
        nameof(TrackingQuestManager.xFoodPowerup), nameof(TrackingQuestManager.zoomPowerup),
    };

    [Theory]
    [MemberData(nameof(Subjects))]
    public void A_second_launch_hears_nothing_the_first_launch_subscribed(string subject)
    {
        var heardByFirst = 0;
        int listenersOfFirst;
        using (var first = new GameWorld())
        {
            // The step comes before the count, so that listeners the game adds in its first frame
            // are included. The second launch is stepped the same way, or the two counts could not
            // be compared.
            first.Host.Step();
            Listen(subject, () => heardByFirst++);
            // Counts the game's own listeners plus the one just added by the test. The second
            // launch also adds one, so with two of the game's own both counts are 3.
            listenersOfFirst = ListenerCount(subject);
        }

        using var second = new GameWorld();
        second.Host.Step();
        var heardBySecond = 0;
        Listen(subject, () => heardBySecond++);
        Raise(subject);

        // The event was raised only in the second launch, so any call counted here comes from a
        // listener that outlived its world.
        Assert.Equal(0, heardByFirst);
        Assert.Equal(1, heardBySecond);
        // The game's own listeners subscribe again on every launch: the count stays put.
        Assert.Equal(listenersOfFirst, ListenerCount(subject));
    }

    [Fact]
    public void Many_launches_keep_one_copy_of_the_audio_managers_listeners()
    {
        var counts = new List<(int Click, int Effect)>();
        for (var launch = 0; launch < 3; launch++)
        {
            using var world = new GameWorld();
            world.Host.Step();
            counts.Add((EventManager.audioClick.eventSubject.ListenerCount, EventManager.playAudioE.eventSubject.ListenerCount));
        }
        // Looks at all three launches, not just the last: listeners that piled up would read (1,
        // 1), (2, 2), (3, 3).
        Assert.All(counts, c => Assert.Equal((1, 1), c));
    }

    private static void Listen(string subject, Action heard)
    {
        // The payload is dropped, as the tests only count calls. A payload type without a case
        // would add nothing here, and ListenerCount would then throw for it.
        switch (Find(subject))
        {
            case Subject plain:
                plain.AddListener(heard, null);
                break;
            case Subject<Action> work:
                work.AddListener(_ => heard(), null);
                break;
            case Subject<AudioClip> clip:
                clip.AddListener(_ => heard(), null);
                break;
            case Subject<int> number:
                number.AddListener(_ => heard(), null);
                break;
        }
    }

    private static void Raise(string subject)
    {
        switch (Find(subject))
        {
            case Subject plain:
                plain.Invoke();
                break;
            case Subject<Action> work:
                // The game's own listeners get this payload as well, so it is a real action that
                // does nothing rather than null. The clip below is a real, very short one in the
                // same way.
                work.Invoke(() => { });
                break;
            case Subject<AudioClip> clip:
                clip.Invoke(new AudioClip("test", new float[8], 1, 8000));
                break;
            case Subject<int> number:
                number.Invoke(1);
                break;
        }
    }

    private static int ListenerCount(string subject) => Find(subject) switch
    {
        Subject plain => plain.eventSubject.ListenerCount,
        Subject<Action> work => work.eventSubject.ListenerCount,
        Subject<AudioClip> clip => clip.eventSubject.ListenerCount,
        Subject<int> number => number.eventSubject.ListenerCount,
        _ => throw new ArgumentException(subject),
    };

    /// <summary>
    /// Returns object because the subjects differ in payload type; the callers get the type back by
    /// pattern matching. A name that is not listed throws, so a gap shows as an error and not as a
    /// test that checks nothing.
    /// </summary>
    private static object Find(string subject) => subject switch
    {
        nameof(EventManager.loading) => EventManager.loading,
        nameof(EventManager.exitGamePlay) => EventManager.exitGamePlay,
        nameof(EventManager.changeResource) => EventManager.changeResource,
        nameof(EventManager.checkNotiDailyCheckin) => EventManager.checkNotiDailyCheckin,
        nameof(EventManager.audioClick) => EventManager.audioClick,
        nameof(EventManager.updateQuestFestival) => EventManager.updateQuestFestival,
        nameof(EventManager.playAudioE) => EventManager.playAudioE,
        nameof(TrackingQuestManager.changeScore) => TrackingQuestManager.changeScore,
        nameof(TrackingQuestManager.killEnemy) => TrackingQuestManager.killEnemy,
        nameof(TrackingQuestManager.magnetPowerup) => TrackingQuestManager.magnetPowerup,
        nameof(TrackingQuestManager.speedPowerup) => TrackingQuestManager.speedPowerup,
        nameof(TrackingQuestManager.xFoodPowerup) => TrackingQuestManager.xFoodPowerup,
        nameof(TrackingQuestManager.zoomPowerup) => TrackingQuestManager.zoomPowerup,
        _ => throw new ArgumentException(subject),
    };
}
