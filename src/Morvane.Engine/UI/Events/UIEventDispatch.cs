/*
 * UI events reach components through the generic methods here, which pair a handler interface with
 * one of the static delegates, so one path serves pointer, wheel and selection events. UISystem
 * uses Execute when it already holds the object, and FindHandler or ExecuteHierarchy when the
 * nearest listening ancestor must be found first. The search and the call each collect components
 * afresh, into a list rented from UIHandlerBuffers and given back in a finally block.
 */
namespace Morvane.Engine;

/// <summary>
/// Calls one kind of handler on an object: every enabled component of the object that implements
/// it, in component order. A fault in one handler is logged and the others still run.
/// </summary>
internal static class UIEventDispatch
{
    /// <summary>
    /// The lambdas capture nothing, so passing one of these fields allocates no delegate per event.
    /// The field's first type argument also fixes T, and with it which components are collected.
    /// </summary>
    public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
    public static readonly Action<ISelectHandler, BaseEventData> Select = static (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, e) => h.OnDeselect(e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = static (h, e) => h.OnUpdateSelected(e);

    /// <summary>Runs the handlers of <paramref name="target"/>; false when it has none that can run.</summary>
    public static bool Execute<T, TData>(GameObject? target, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler
        where TData : BaseEventData
    {
        // Null is accepted because UISystem passes a press or selection that may be empty.
        if (target == null || target.IsDestroyed || !target.activeInHierarchy)
            return false;
        var handlers = UIHandlerBuffers<T>.Rent();
        try
        {
            target.GetComponents(handlers);
            var ran = false;
            foreach (var handler in handlers)
            {
                // Checked just before each call, so a handler that disables a later component
                // keeps it from running in the same event.
                if (!CanRun(handler))
                    continue;
                // Set before the call, so a handler that throws still counts as having run.
                ran = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Debug.LogError($"{handler.GetType().Name} on '{target.name}' failed handling {typeof(T).Name}: {e}");
                }
            }
            return ran;
        }
        finally
        {
            UIHandlerBuffers<T>.Return(handlers);
        }
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with a handler of this kind that can run.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        // An inactive start is not refused here: HasHandler rejects it, and the loop goes on to
        // its parents.
        if (start == null || start.IsDestroyed)
            return null;
        for (var t = start.transform; t != null; t = t.parent)
        {
            if (HasHandler<T>(t.gameObject))
                return t.gameObject;
        }
        return null;
    }

    /// <summary>Runs the handlers of the nearest object upward that has some; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? start, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler
        where TData : BaseEventData
    {
        // The object is returned even if its handlers throw. Null means that nothing up the chain
        // listens, which lets UISystem.Press fall back to a click handler.
        var target = FindHandler<T>(start);
        if (target != null)
            Execute(target, data, call);
        return target;
    }

    public static bool HasHandler<T>(GameObject target) where T : class, IEventSystemHandler
    {
        if (!target.activeInHierarchy)
            return false;
        var handlers = UIHandlerBuffers<T>.Rent();
        try
        {
            target.GetComponents(handlers);
            foreach (var handler in handlers)
            {
                // One runnable handler is enough; the finally block still returns the list on this
                // early exit.
                if (CanRun(handler))
                    return true;
            }
            return false;
        }
        finally
        {
            UIHandlerBuffers<T>.Return(handlers);
        }
    }

    /// <summary>
    /// A Behaviour must be enabled and active, while another component only has to be undestroyed.
    /// </summary>
    private static bool CanRun(object handler) => handler switch
    {
        Behaviour behaviour => behaviour.isActiveAndEnabled,
        Component component => !component.IsDestroyed,
        _ => true,
    };
}
