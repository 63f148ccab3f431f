namespace Morvane;

/// <summary>
/// Every pick-up on the map. Idle pick-ups are disabled and cost nothing per frame; a caught one
/// is enabled and flies to the mouth, speeding up, until it is eaten and returns to the pool.
/// "Enabled" is also the mark of a pick-up already taken by a mouth.
/// </summary>
public class FoodBase : Behaviour
{
    public const float gravity = 3f;

    public AudioClip? audioClipEat;
    public float score = 1;
    public Action<GameObject>? callbackDespawn;
    public Rigidbody2D? rig;
    public Transform? target;
    public float velocity;
    public bool isPlayAudioEat;
    // One bit per snake that has this pick-up in its caught list (see SnakeController.EatTrigger).
    internal ulong listedBy;

    protected override void Awake()
    {
        rig ??= GetComponent<Rigidbody2D>();
        // The bots' food pass finds colliders; this lets it reach the pick-up in one load.
        var collider = GetComponent<Collider2D>();
        if (collider != null)
            collider.userData ??= this;
    }

    /// <summary>Catches the pick-up: it starts flying to <paramref name="_target"/>.</summary>
    public void SetTaregt(Transform _target, bool isPlayAudioEat)
    {
        target = _target;
        this.isPlayAudioEat = isPlayAudioEat;
        enabled = true;
        velocity = 0;
        if (rig != null)
            rig.simulated = false;
    }

    /// <summary>Stops a flight; the pick-up lies idle where it is, catchable again.</summary>
    public void Reset()
    {
        if (rig != null)
            rig.simulated = true;
        velocity = 0;
        enabled = false;
        target = null;
    }

    public virtual void EatFood()
    {
    }

    public virtual void Despawn()
    {
        SmartPool.Instance!.Despawn(gameObject);
        var callback = callbackDespawn;
        callbackDespawn = null;
        callback?.Invoke(gameObject);
    }

    protected override void Update()
    {
        if (target == null || target.IsDestroyed || !target.gameObject.activeInHierarchy)
        {
            Reset();
            return;
        }
        velocity += Time.deltaTime * gravity;
        var position = transform.position;
        var toTarget = target.position - position;
        toTarget.Z = 0;
        var length = toTarget.Length();
        // The step is per frame, not per second: the pull quickens with every frame of flight.
        if (length > 0)
            position += toTarget / length * velocity;
        transform.position = position;
        var rest = target.position - position;
        if (rest.X * rest.X + rest.Y * rest.Y < 0.5f || velocity > 10)
            Eaten();
    }

    private void Eaten()
    {
        if (isPlayAudioEat && audioClipEat != null)
            EventManager.playAudioE.Invoke(audioClipEat);
        EatFood();
        Reset();
        Despawn();
    }
}
