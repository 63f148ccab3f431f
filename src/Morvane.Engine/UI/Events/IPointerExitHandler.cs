namespace Morvane.Engine;

/// <summary>The pointer left this object and everything under it.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
