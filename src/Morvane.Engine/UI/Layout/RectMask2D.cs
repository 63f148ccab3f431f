namespace Morvane.Engine;

/// <summary>
/// Clips everything under its object to its rectangle, for drawing and for the pointer alike:
/// the viewport of a scroll view, so rows scrolled out of sight can neither be seen nor tapped.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
