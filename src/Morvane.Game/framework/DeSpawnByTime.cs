using System.Collections;

namespace Morvane;

/// <summary>Gives its object back to the pool <see cref="time"/> seconds after every spawn.</summary>
public sealed class DeSpawnByTime : Behaviour
{
    public float time;

    protected override void OnEnable()
    {
        StopAllCoroutines();
        StartCoroutine(DespawnLater());
    }

    private IEnumerator DespawnLater()
    {
        yield return new WaitForSeconds(time);
        SmartPool.Instance!.Despawn(gameObject);
    }
}
