namespace Morvane;

/// <summary>
/// A panel's entrance: each time it is shown it fades in and its card grows into place. Runs on
/// unscaled time so panels shown over a frozen match still arrive.
/// </summary>
public sealed class PanelAppear : Behaviour
{
    public const float DURATION = 0.22f;
    public const float START_SCALE = 0.92f;

    public CanvasGroup group = null!;

    /// <summary>The part that grows into place (the card); null fades only.</summary>
    public Transform? card;

    protected override void OnEnable()
    {
        Tween.CancelAll(group);
        group.alpha = 0;
        Tween.Fade(group, 1f, DURATION, unscaled: true).SetEase(Ease.OutQuad);
        if (card == null)
            return;
        Tween.CancelAll(card);
        card.localScale = new Vector3(START_SCALE, START_SCALE, 1);
        Tween.Scale(card, Vector3.One, DURATION, unscaled: true).SetEase(Ease.OutBack);
    }

    protected override void OnDisable()
    {
        // A panel hidden mid-entrance comes back whole next time rather than half grown.
        Tween.CancelAll(group, complete: true);
        if (card != null)
            Tween.CancelAll(card, complete: true);
    }
}
