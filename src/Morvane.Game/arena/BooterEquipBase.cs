namespace Morvane;

/// <summary>
/// One timed power-up effect on a snake's mouth. Equip starts it at full time (restarting a
/// running one); the countdown runs while the component is enabled and the end is announced in
/// the first frame that finds the time used up.
/// </summary>
public abstract class BooterEquipBase : Behaviour
{
    public SnakeController? snake;
    public readonly Subject callbackChangeStateBooter = new();
    private float time;

    public float currentTime
    {
        get => time;
        set => time = value;
    }

    public bool isActiveBooter => time > 0;

    public virtual void Equip()
    {
        time = GetMaxTime();
        callbackChangeStateBooter.Invoke();
        enabled = true;
    }

    public virtual float GetMaxTime() => 1f;

    /// <summary>Ends the effect without notice; a running effect announces its end next frame.</summary>
    public void ResetBooter() => time = 0;

    protected override void Update()
    {
        if (time > 0)
        {
            time -= Time.deltaTime;
            return;
        }
        enabled = false;
        callbackChangeStateBooter.Invoke();
    }
}
