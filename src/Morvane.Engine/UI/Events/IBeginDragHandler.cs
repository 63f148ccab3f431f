namespace Morvane.Engine;

/// <summary>A press on this object moved farther than the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
