/*
 * Routes an event to components by handler interface. The caller passes one of the static
 * delegates, whose handler type fixes T and so decides which components are looked for.
 * GetEventHandler climbs the parents until CanHandleEvent finds a live handler, Execute calls the
 * live handlers on one object, and ExecuteHierarchy joins the two. Delivery stops at the object
 * found: nothing here reads the event's Used flag or passes the event further up.
 */
namespace Engine.UI;

/// <summary>Delivers a UI event to the handlers on one object, or to the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The pointer delegates cast the data, so they need a PointerEventData; a plain BaseEventData
    /// makes the cast throw inside Execute, which logs it. SubmitHandler alone takes the base type
    /// as it is.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDragHandler = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> DropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISubmitHandler, BaseEventData> SubmitHandler = (h, d) => h.OnSubmit(d);

    /// <summary>Calls the handler on every active component of <paramref name="target"/> that implements T; true when one was called.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        bool handled = false;
        foreach (var handler in target.GetComponents<T>())
        {
            // Tested right before each call, so a handler disabled by an earlier one in this loop
            // is skipped.
            if (!IsLive(handler)) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event.
            handled = true;
            try
            {
                functor(handler, eventData);
            }
            catch (Exception e)
            {
                Log.Exception(e, handler as EngineObject);
            }
        }
        return handled;
    }

    /// <summary>Delivers to the nearest object from <paramref name="root"/> upwards that handles T, and returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        var handlerObject = GetEventHandler<T>(root);
        if (handlerObject is null) return null;
        Execute(handlerObject, eventData, functor);
        // The object found before delivery is returned even if its handler threw or destroyed it,
        // so callers can remember it, as the event system does for a press.
        return handlerObject;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an active handler of T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        // The root itself is tried first. For a label inside a button, where only the button
        // handles clicks, the label fails and its parent is returned; a null root gives null.
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandleEvent<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandleEvent<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        foreach (var handler in target.GetComponents<T>())
            if (IsLive(handler)) return true;
        return false;
    }

    /// <summary>
    /// A Behaviour must also be enabled, while other components need only exist on an active
    /// object. Handlers that are not components have no such state and count as live.
    /// </summary>
    private static bool IsLive(object handler) => handler switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        Component c => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy,
        _ => true,
    };
}
