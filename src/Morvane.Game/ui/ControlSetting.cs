namespace Morvane;

/// <summary>One control scheme's choice in the settings: dimmed and pressable when not chosen.</summary>
public sealed class ControlSetting : Behaviour
{
    public const float UNSELECTED_ALPHA = 0.6f;

    public CanvasGroup canvasGroup = null!;
    public GameObject on = null!;
    public Button button = null!;
    public Transform layer = null!;

    public void Active(bool isActive)
    {
        canvasGroup.alpha = isActive ? 1f : UNSELECTED_ALPHA;
        on.SetActive(isActive);
        button.interactable = !isActive;
    }

    /// <summary>The picture is drawn for the left hand, so it is mirrored for the right one (the opposite of the match layout).</summary>
    public void HandRight(bool isHandRight)
    {
        var scale = layer.localScale;
        layer.localScale = new Vector3(isHandRight ? -1 : 1, scale.Y, scale.Z);
    }
}
