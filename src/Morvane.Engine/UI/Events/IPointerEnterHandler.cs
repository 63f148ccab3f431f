namespace Morvane.Engine;

/// <summary>The pointer came over this object or one under it.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
