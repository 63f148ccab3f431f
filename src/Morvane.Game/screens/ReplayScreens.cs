namespace Morvane;

/// <summary>
/// The screens' side of a playback: a first run's match starts in the recorded mode, and each
/// recorded press the screens answered opens or closes the screens it did, at its moment.
/// </summary>
public static class ReplayScreens
{
    /// <summary>Follows every playback of this launch (the wiring calls it once, after the screens are built).</summary>
    public static void Follow()
    {
        ReplayPlayer.callbackAttached.AddListener(OnAttached, null);
        ReplayPlayer.callbackScreenPress.AddListener(OnPress, null);
        ReplayPlayer.callbackPlayFromScreen.AddListener(() => UIManager.Instance?.SetActiveGamePlay(true), null);
    }

    private static void OnAttached(ReplayPlayer player)
    {
        // A first run's match is started by the launch, in the recorded mode.
        if (player.recording.start == ReplayStart.Launch && UIManager.Instance != null)
            UIManager.Instance.launchMode = player.recording.mode;
    }

    private static void OnPress(ReplayEvent press)
    {
        var screens = UIManager.Instance;
        switch (press.kind)
        {
            case ReplayEventKind.Revive:
                screens?.SetActiveRevive(false);
                break;
            case ReplayEventKind.HudShown:
                screens?.SetActiveGamePlay(true);
                break;
            case ReplayEventKind.Decline:
                screens?.SetActiveRevive(false);
                screens?.SetActiveResult(true);
                break;
            case ReplayEventKind.NameConfirmed:
                screens?.SetActiveTutorial(false);
                screens?.SetActiveGamePlay(true);
                break;
        }
    }
}
