using System.Collections;

namespace Morvane;

/// <summary>
/// The loading screen: a bar that fills over 1.5 s of scaled game time, then runs the work it
/// was given and hides. Anyone gets work done behind it by invoking <see cref="EventManager.loading"/>;
/// a new request while one runs replaces the pending work and restarts the bar.
/// </summary>
public sealed class LoadingPanel : Behaviour
{
    public const float TIME_LOADING = 1.5f;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public Action? action;
    public float currentTime;
    public float maxProgress;
    public RectTransform progress = null!;

    private IDisposable? loadingSubscription;
    private Coroutine? sequence;


    protected override void Awake()
    {
        // The panel lives for the whole run, so the subscription does too.
        loadingSubscription = EventManager.loading.AddListener(SetAction, loadingSubscription);
        gameObject.SetActive(false);
        maxProgress = progress.rect.width;
    }

    protected override void OnDisable() => sequence = null;

    protected override void OnDestroy() => loadingSubscription?.Dispose();

    /// <summary>Begins a loading screen that ends by running <paramref name="work"/> (which may be null).</summary>
    public void SetAction(Action? work)
    {
        AppOpenAdManager.canShowIsLoading = true;
        action = work;
        gameObject.SetActive(true);
        if (sequence != null)
            StopCoroutine(sequence);
        sequence = StartCoroutine(Loading());
    }

    private IEnumerator Loading()
    {
        currentTime = 0;
        while (true)
        {
            SetFill(currentTime * maxProgress / TIME_LOADING);
            yield return EndOfFrame;
            currentTime += Time.deltaTime;
            if (currentTime >= TIME_LOADING)
                break;
        }
        SetFill(maxProgress);
        var started = sequence;
        // Cleared before running, so work that asks for another loading keeps its new action.
        var work = action;
        action = null;
        work?.Invoke();
        // The work opened its screens while the loading panel still covered the view; if it
        // asked for another loading, that one now owns the panel.
        if (sequence != started)
            yield break;
        sequence = null;
        gameObject.SetActive(false);
        AppOpenAdManager.canShowIsLoading = false;
    }

    private void SetFill(float width) => progress.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
}
