using System.Collections;

namespace Morvane;

/// <summary>The pop-in of a freshly spawned pick-up; it cannot be caught until it has grown.</summary>
public sealed class AnimationScale : Behaviour
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float timeAnim = 0.35f;
    public float min = 0.5f;
    public Rigidbody2D? rigid;
    public float timeCurrent;
    public float currentScale;

    protected override void OnEnable() => StartCoroutine(PopIn());

    private IEnumerator PopIn()
    {
        timeCurrent = 0;
        if (rigid != null)
            rigid.simulated = false;
        while (timeCurrent < timeAnim)
        {
            currentScale = min + GameConfig.SCALE_FOOD_DEFAULT.value * curve.Evaluate(timeCurrent / timeAnim);
            transform.localScale = new Vector3(currentScale, currentScale, 1);
            yield return EndOfFrame;
            timeCurrent += Time.deltaTime;
        }
        if (rigid != null)
            rigid.simulated = true;
    }
}
