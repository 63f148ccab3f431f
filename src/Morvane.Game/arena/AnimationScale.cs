namespace Morvane;

/// <summary>
/// The pop-in of a freshly spawned pick-up; it cannot be caught until it has grown. The frames
/// are stepped by <see cref="PopInDriver"/> at the end of each frame, so thousands of resting
/// pick-ups cost nothing and a spawn allocates nothing.
/// </summary>
public sealed class AnimationScale : Behaviour
{
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float timeAnim = 0.35f;
    public float min = 0.5f;
    public Rigidbody2D? rigid;
    public float timeCurrent;
    public float currentScale;

    protected override void OnEnable()
    {
        timeCurrent = 0;
        if (rigid != null)
            rigid.simulated = false;
        if (timeCurrent < timeAnim)
        {
            ApplyScale();
            PopInDriver.Instance!.Add(this);
        }
        else
            Finish();
    }

    protected override void OnDisable() => PopInDriver.Instance?.Remove(this);

    /// <summary>One end-of-frame step; false once the pop-in is over.</summary>
    internal bool Step(float deltaTime)
    {
        timeCurrent += deltaTime;
        if (timeCurrent < timeAnim)
        {
            ApplyScale();
            return true;
        }
        Finish();
        return false;
    }

    private void ApplyScale()
    {
        currentScale = min + GameConfig.SCALE_FOOD_DEFAULT.value * curve.Evaluate(timeCurrent / timeAnim);
        transform.localScale = new Vector3(currentScale, currentScale, 1);
    }

    private void Finish()
    {
        if (rigid != null)
            rigid.simulated = true;
    }
}
