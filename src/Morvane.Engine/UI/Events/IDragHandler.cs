namespace Morvane.Engine;

/// <summary>A drag from this object moved; also marks the object that a press may drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
