/*
 * Holds the running pop-ins in one list and steps them from a single coroutine, started in
 * OnEnable, until their Step returns false or Remove takes them out.
 */
using System.Collections;

namespace Morvane;

/// <summary>Steps every running pop-in once at the end of each frame.</summary>
public sealed class PopInDriver : SingletonDontDestroy<PopInDriver>
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private readonly List<AnimationScale> running = new();

    public int Count => running.Count;

    public void Add(AnimationScale animation)
    {
        // A second entry would step the same animation twice a frame.
        if (!running.Contains(animation))
            running.Add(animation);
    }

    public void Remove(AnimationScale animation)
    {
        var index = running.IndexOf(animation);
        if (index >= 0)
            running.RemoveAt(index);
    }

    protected override void OnEnable() => StartCoroutine(StepAtEndOfFrames());

    private IEnumerator StepAtEndOfFrames()
    {
        while (true)
        {
            yield return EndOfFrame;
            var dt = Time.deltaTime;
            for (var i = running.Count - 1; i >= 0; i--)
            {
                // Walking backwards keeps removals from skipping entries; the bounds check covers
                // a Step that itself shortens the list.
                if (i < running.Count && !running[i].Step(dt))
                    running.RemoveAt(i);
            }
        }
    }
}
