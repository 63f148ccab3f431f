using System.Globalization;

namespace Morvane;

/// <summary>
/// The testers' panel: set the player's level, copy this device's id. It shows only on devices
/// listed in the stored "DEVICE_CHEAT" text (written by remote configuration), decided once.
/// </summary>
public sealed class CheatGame : Behaviour
{
    public GameObject cheat = null!;
    public InputField levelInput = null!;
    public Button? buttonCheat;

    public static string DEVICE_CHEAT
    {
        get => StoredSettings.GetString("DEVICE_CHEAT", "");
        set => StoredSettings.SetString("DEVICE_CHEAT", value);
    }

    /// <summary>Whether this device is one of the testers' (an empty id never matches).</summary>
    public static bool IsCheatDevice()
    {
        var id = Device.uniqueIdentifier;
        return !string.IsNullOrEmpty(id) && DEVICE_CHEAT.Contains(id, StringComparison.Ordinal);
    }

    protected override void Awake()
    {
        cheat.SetActive(IsCheatDevice());
        levelInput.onSubmit.AddListener(OnSubmitLevel);
        buttonCheat?.onClick.AddListener(() => Device.clipboard = Device.uniqueIdentifier);
    }

    private static void OnSubmitLevel(string text)
    {
        // Anything but a whole decimal number leaves the level as it is.
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level >= 1)
            PlayerData.Level = level;
    }
}
