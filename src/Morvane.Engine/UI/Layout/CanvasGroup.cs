namespace Morvane.Engine;

/// <summary>
/// Settings shared by a UI object and everything under it: an opacity that multiplies with the
/// groups above, whether its widgets react (<see cref="interactable"/>) and whether its pictures
/// catch the pointer (<see cref="blocksRaycasts"/>). A group marked to ignore parent groups starts
/// afresh. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether every enabled group from <paramref name="from"/> upward lets widgets react.</summary>
    internal static bool AllowsInteraction(Transform from)
    {
        for (var t = from; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group == null || !group.enabled)
                continue;
            if (!group.interactable)
                return false;
            if (group.ignoreParentGroups)
                return true;
        }
        return true;
    }
}
