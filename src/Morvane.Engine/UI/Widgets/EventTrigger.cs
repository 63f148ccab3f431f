/*
 * Relays pointer and drag callbacks to subscribable events: a handler passes the data it receives
 * straight to the event of matching name and keeps nothing between calls. Unlike Button, it tests
 * no interactable state first, so a listener that depends on one must check it itself.
 */
namespace Morvane.Engine;

/// <summary>
/// Hands pointer events on its object to listeners, for areas that are not buttons (the steering
/// area, a hold-to-sprint button). Being a drag target, it keeps drags for itself.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Built with the component and without a setter, so listeners can be added before any input
    /// arrives and the event object can't be swapped out.
    /// </summary>
    public EngineEvent<PointerEventData> onPointerDown { get; } = new();

    public EngineEvent<PointerEventData> onPointerUp { get; } = new();

    public EngineEvent<PointerEventData> onPointerEnter { get; } = new();

    public EngineEvent<PointerEventData> onPointerExit { get; } = new();

    public EngineEvent<PointerEventData> onPointerClick { get; } = new();

    public EngineEvent<PointerEventData> onBeginDrag { get; } = new();

    public EngineEvent<PointerEventData> onDrag { get; } = new();

    public EngineEvent<PointerEventData> onEndDrag { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onPointerExit.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);

    /// <summary>
    /// Matters even with no listeners, because implementing the drag interfaces is what makes this
    /// object a drag target.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(eventData);
}
