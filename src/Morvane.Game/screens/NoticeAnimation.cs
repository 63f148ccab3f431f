namespace Morvane;

/// <summary>
/// The notice's appear-and-fade: fades its group in, holds it, fades it out and switches the
/// popup off. It starts over each time it is enabled. Runs on unscaled time so notices shown
/// while the match is frozen still go away.
/// </summary>
public sealed class NoticeAnimation : Behaviour
{
    public const float FADE_IN = 0.2f;
    public const float HOLD = 1.6f;
    public const float FADE_OUT = 0.5f;

    public CanvasGroup group = null!;

    private Action? fadeOut;
    private Action? finished;

    public static float totalTime => FADE_IN + HOLD + FADE_OUT;

    protected override void Awake()
    {
        fadeOut = FadeOut;
        finished = Finished;
    }

    protected override void OnEnable()
    {
        Tween.CancelAll(group);
        group.alpha = 0;
        group.blocksRaycasts = false;
        Tween.Fade(group, 1f, FADE_IN, unscaled: true).SetEase(Ease.OutQuad).OnComplete(fadeOut!);
    }

    protected override void OnDisable() => Tween.CancelAll(group);

    private void FadeOut() => Tween.Fade(group, 0f, FADE_OUT, unscaled: true).SetDelay(HOLD).SetEase(Ease.InQuad).OnComplete(finished!);

    private void Finished() => gameObject.SetActive(false);
}
