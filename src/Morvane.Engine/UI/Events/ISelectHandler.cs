namespace Morvane.Engine;

/// <summary>This object became the selected one (it takes the keyboard).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
