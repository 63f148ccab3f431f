/*
 * Records the order in which pointer handlers are called, so that a test can compare a whole
 * sequence with one list. On attaches a recorder to the target's object and hands it the caller's
 * list; the handlers append to it through Write, and recorders given the same list interleave
 * their entries in call order.
 */
namespace Morvane.Engine.Tests.UI;

/// <summary>A receiver that writes every pointer event it gets, as "name:Event", into a shared journal.</summary>
public sealed class EventJournal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> journal = new();

    public static EventJournal On(Component target, List<string> journal)
    {
        var receiver = target.gameObject.AddComponent<EventJournal>();
        receiver.journal = journal;
        return receiver;
    }

    public void OnPointerDown(PointerEventData eventData) => Write("Down");

    public void OnPointerUp(PointerEventData eventData) => Write("Up");

    public void OnPointerEnter(PointerEventData eventData) => Write("Enter");

    public void OnPointerExit(PointerEventData eventData) => Write("Exit");

    public void OnPointerClick(PointerEventData eventData) => Write("Click");

    public void OnBeginDrag(PointerEventData eventData) => Write("BeginDrag");

    public void OnDrag(PointerEventData eventData) => Write("Drag");

    public void OnEndDrag(PointerEventData eventData) => Write("EndDrag");

    /// <summary>
    /// The object's name, as in "steer:Down", keeps recorders that share a list apart.
    /// </summary>
    private void Write(string what) => journal.Add($"{name}:{what}");
}
