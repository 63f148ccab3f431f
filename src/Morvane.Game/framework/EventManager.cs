namespace Morvane;

/// <summary>The application's event hub: seven subjects that live for the whole process.</summary>
public static class EventManager
{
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
}
