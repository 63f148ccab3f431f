namespace Morvane;

/// <summary>Sends its object back to the pool when the player leaves the match.</summary>
public sealed class ReturnPoolWhenExitGame : Behaviour
{
    public IDisposable? disposable;
    private Action? onExit;

    // The listener is made once per copy: pooled pick-ups re-subscribe on every spawn.
    protected override void OnEnable() => disposable = EventManager.exitGamePlay.AddListener(onExit ??= OnExitGamePlay, disposable);

    protected override void OnDisable() => disposable?.Dispose();

    private void OnExitGamePlay()
    {
        // An object without children is left in the scene.
        if (transform.childCount >= 1)
            SmartPool.Instance!.Despawn(gameObject);
    }
}
