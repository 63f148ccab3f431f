namespace Morvane;

/// <summary>Sends its object back to the pool when the player leaves the match.</summary>
public sealed class ReturnPoolWhenExitGame : Behaviour
{
    public IDisposable? disposable;

    protected override void OnEnable() => disposable = EventManager.exitGamePlay.AddListener(OnExitGamePlay, disposable);

    protected override void OnDisable() => disposable?.Dispose();

    private void OnExitGamePlay()
    {
        // An object without children is left in the scene.
        if (transform.childCount >= 1)
            SmartPool.Instance!.Despawn(gameObject);
    }
}
