namespace Morvane.Engine;

/// <summary>The pointer went down on this object or on one under it that does not take it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
