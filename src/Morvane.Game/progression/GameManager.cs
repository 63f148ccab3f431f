namespace Morvane;

/// <summary>
/// The game's top manager: the mode of the match being prepared or played, the catalogues and
/// tables the rest of the game reads, the match flow the screens call and the version gates.
/// </summary>
public sealed class GameManager : SingletonDontDestroy<GameManager>
{
    // The app's store page: its numeric App Store id and its package identifier.
    public const string AppStoreId = "1000000000";
    public const string PackageIdentifier = "com.morvane.arena";

    public Mode mode = Mode.Infinity;
    public MultipleConfig multipleConfig = null!;
    public SkinSpriteConfig skinSpriteConfig = null!;
    public GamePlayManager? gamePlayManager;

    /// <summary>Runs after the match was switched on for a new match (the scene dresses the arena in its theme).</summary>
    public Action? matchPrepared;

    /// <summary>Versions that must update: tags such as ",a_1.4.2," (written by remote configuration).</summary>
    public static string FORCE_VERSION => StoredSettings.GetString("FORCE_VERSION", "");

    /// <summary>Versions that are asked to update, in the same form.</summary>
    public static string LEGACY_VERSION => StoredSettings.GetString("LEGACY_VERSION", "");

    /// <summary>The address <see cref="GoToStore"/> opens on this platform.</summary>
    public static string StoreAddress => Device.platform == "iOS"
        ? "itms-apps://itunes.apple.com/app/id" + AppStoreId
        : "market://details?id=" + PackageIdentifier;

    public LevelExpConfig levelExpConfig => multipleConfig.currentLevelExpConfig;

    protected override void Awake() => Application.targetFrameRate = 60;

    protected override void Start() => CheckUpdateVersion();

    /// <summary>Switches the match on: its activation sets the arena up for <see cref="mode"/>.</summary>
    public void PreLoadGame()
    {
        if (gamePlayManager == null)
        {
            Debug.LogError("No match manager in the scene; the match cannot start");
            return;
        }
        gamePlayManager.gameObject.SetActive(true);
        matchPrepared?.Invoke();
    }

    /// <summary>The match starts counting (called once the loading screen has covered the view).</summary>
    public void PlayGame() => gamePlayManager?.PlayGame();

    public void Revive() => gamePlayManager?.Revive();

    /// <summary>Pooled match objects go home, then the match switches off.</summary>
    public void ExitGame()
    {
        EventManager.exitGamePlay.Invoke();
        gamePlayManager?.gameObject.SetActive(false);
    }

    /// <summary>Shows the forced or the optional update screen when this version is listed.</summary>
    public void CheckUpdateVersion()
    {
        // Commas around each tag keep 1.4.2 from matching inside 1.4.20.
        var tag = "," + (Device.platform == "Android" ? "a" : "i") + "_" + Application.version + ",";
        // The version tag is a diagnostic: debug level keeps it out of every normal run.
        Debug.LogDebug(tag);
        var screens = UIManager.Instance;
        if (FORCE_VERSION.Contains(tag, StringComparison.Ordinal))
            screens?.SetActiveForceUpdate(true);
        else if (LEGACY_VERSION.Contains(tag, StringComparison.Ordinal))
            screens?.SetActiveLegacyUpdate(true);
    }

    /// <summary>Opens the app's page in the platform's store.</summary>
    public void GoToStore() => Device.OpenUrl(StoreAddress);
}
