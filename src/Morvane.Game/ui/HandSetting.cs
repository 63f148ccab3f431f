namespace Morvane;

/// <summary>One hand's choice in the settings: dimmed and pressable when not chosen, marked when chosen.</summary>
public sealed class HandSetting : Behaviour
{
    public CanvasGroup canvasGroup = null!;
    public Button button = null!;
    public GameObject? on;

    public void Active(bool isActive)
    {
        canvasGroup.alpha = isActive ? 1f : ControlSetting.UNSELECTED_ALPHA;
        button.interactable = !isActive;
        on?.SetActive(isActive);
    }
}
