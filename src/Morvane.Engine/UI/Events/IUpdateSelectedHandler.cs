namespace Morvane.Engine;

/// <summary>Called every frame while this object is the selected one, after the pointer's events.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
