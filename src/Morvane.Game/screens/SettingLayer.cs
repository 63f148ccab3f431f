namespace Morvane;

/// <summary>
/// The settings' content: music, sound, HUD and online human-mark toggles, the hand and the four control schemes
/// (joystick, arrow, follow and the desktop's mouse steering).
/// Each choice is stored in the profile at once.
/// </summary>
public sealed class SettingLayer : Behaviour
{
    public OnOffSetting music = null!;
    public OnOffSetting sound = null!;
    public OnOffSetting hideUI = null!;

    /// <summary>Marks the humans among an online arena's snakes (their names and map dots).</summary>
    public OnOffSetting? markHumans;
    public HandSetting handLeft = null!;
    public HandSetting handRight = null!;
    public ControlSetting control0 = null!;
    public ControlSetting control1 = null!;
    public ControlSetting control2 = null!;
    public ControlSetting control3 = null!;

    protected override void Awake()
    {
        music.button.onClick.AddListener(OnClickMusic);
        sound.button.onClick.AddListener(OnClickSound);
        hideUI.button.onClick.AddListener(OnClickHideUI);
        markHumans?.button.onClick.AddListener(OnClickMarkHumans);
        handLeft.button.onClick.AddListener(() => SetHand(false));
        handRight.button.onClick.AddListener(() => SetHand(true));
        control0.button.onClick.AddListener(() => SetControl(0));
        control1.button.onClick.AddListener(() => SetControl(1));
        control2.button.onClick.AddListener(() => SetControl(2));
        control3.button.onClick.AddListener(() => SetControl(GameInput.MouseScheme));
    }

    protected override void OnEnable()
    {
        music.Active(PlayerData.Music);
        sound.Active(PlayerData.Sound);
        hideUI.Active(PlayerData.HideUI);
        markHumans?.Active(PlayerData.MarkHumans);
        RefreshHand();
        RefreshControl();
    }

    private void OnClickMusic()
    {
        PlayerData.Music = !PlayerData.Music;
        music.Active(PlayerData.Music);
        AudioManager.Instance?.SetMusicOnorOff();
    }

    private void OnClickSound()
    {
        PlayerData.Sound = !PlayerData.Sound;
        sound.Active(PlayerData.Sound);
        AudioManager.Instance?.SetSoundOnorOff();
    }

    // The HUD reads the flag when it next shows.
    private void OnClickHideUI()
    {
        PlayerData.HideUI = !PlayerData.HideUI;
        hideUI.Active(PlayerData.HideUI);
    }

    // An online match reads it as it names the snakes it draws.
    private void OnClickMarkHumans()
    {
        PlayerData.MarkHumans = !PlayerData.MarkHumans;
        markHumans!.Active(PlayerData.MarkHumans);
    }

    private void SetHand(bool right)
    {
        PlayerData.HandRightSetting = right;
        RefreshHand();
    }

    private void SetControl(int scheme)
    {
        PlayerData.ControlSetting = scheme;
        RefreshControl();
    }

    private void RefreshHand()
    {
        var right = PlayerData.HandRightSetting;
        handLeft.Active(!right);
        handRight.Active(right);
        control0.HandRight(right);
        control1.HandRight(right);
        control2.HandRight(right);
        control3.HandRight(right);
    }

    private void RefreshControl()
    {
        var scheme = PlayerData.ControlSetting;
        control0.Active(scheme == 0);
        control1.Active(scheme == 1);
        control2.Active(scheme == 2);
        control3.Active(scheme == GameInput.MouseScheme);
    }
}
