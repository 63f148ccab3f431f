namespace Morvane.Engine.Tests.UI;

/// <summary>Records the wheel notches it receives.</summary>
public sealed class WheelRecorder : Behaviour, IScrollHandler
{
    public readonly List<float> notches = new();

    public void OnScroll(PointerEventData eventData) => notches.Add(eventData.scrollDelta.Y);
}
