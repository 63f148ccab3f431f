namespace Morvane.Engine;

/// <summary>A drag from this object ended with the pointer coming up.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
