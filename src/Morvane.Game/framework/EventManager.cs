namespace Morvane;

/// <summary>
/// The application's event hub: seven subjects that live for the whole process. A fresh launch
/// drops every listener, so handlers of a closed scene never run in the next one.
/// </summary>
public static class EventManager
{
    static EventManager() => EngineReset.Register(ForgetListeners);

    /// <summary>Work to run behind the loading screen.</summary>
    public static readonly Subject<Action> loading = new();

    /// <summary>The player left a match; pooled match objects go home.</summary>
    public static readonly Subject exitGamePlay = new();

    /// <summary>Coins or power-up stock changed.</summary>
    public static readonly Subject changeResource = new();

    public static readonly Subject checkNotiDailyCheckin = new();

    public static readonly Subject audioClick = new();

    public static readonly Subject updateQuestFestival = new();

    /// <summary>Play this clip once.</summary>
    public static readonly Subject<AudioClip> playAudioE = new();

    private static void ForgetListeners()
    {
        loading.RemoveAllListeners();
        exitGamePlay.RemoveAllListeners();
        changeResource.RemoveAllListeners();
        checkNotiDailyCheckin.RemoveAllListeners();
        audioClick.RemoveAllListeners();
        updateQuestFestival.RemoveAllListeners();
        playAudioE.RemoveAllListeners();
    }
}
