namespace Morvane.Engine;

/// <summary>The wheel turned over this object (see PointerEventData.scrollDelta).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
