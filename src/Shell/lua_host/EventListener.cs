using Engine;
using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.LuaHost;

/// <summary>
/// Makes a UI object react to the pointer for the scripts: click, press, release, enter, exit and submit call the
/// Lua functions stored here (with the target table first when one is set), then, with the click effect on, the
/// bound click-effect class's function for the same event. Can pass a press, release or click on to the object under it.
/// </summary>
[LuaClass("EventListener")]
public class EventListener : LuaBehaviourBase, IPointerClickHandler, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, ISubmitHandler
{
    public const string ClickEffectClass = "game.effect.UIClickController";

    public LuaFunction? onClick;
    public LuaFunction? onDown;
    public LuaFunction? onEnter;
    public LuaFunction? onExit;
    public LuaFunction? onUp;
    public LuaFunction? onSelect;
    public LuaFunction? onUpdateSelect;
    public LuaFunction? onSubmit;

    [LuaHidden] public LuaTable? mTarget;
    [LuaHidden] public bool mClickEffect = true;

    // ---- Getting a listener ---------------------------------------------------------------------

    /// <summary>The listener on the object (added when missing), with its target and click-effect flag replaced.</summary>
    public static EventListener Get(SceneObject go, LuaTable? target, bool clickEffect)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetOrAddComponent<EventListener>();
        listener.mTarget = target;
        listener.mClickEffect = clickEffect;
        return listener;
    }

    public static EventListener Get(SceneObject go, LuaTable? target) => Get(go, target, true);

    public static EventListener Get(SceneObject go) => Get(go, null, true);

    public static EventListener Get(Transform t, LuaTable? target, bool clickEffect) => Get(t.SceneObject, target, clickEffect);

    public static EventListener Get(Transform t, LuaTable? target) => Get(t.SceneObject, target, true);

    public static EventListener Get(Transform t) => Get(t.SceneObject, null, true);

    // ---- Lifecycle ------------------------------------------------------------------------------

    /// <summary>Binds the object's own Lua class, or else (with the click effect on) the shared click-effect class.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (string.IsNullOrEmpty(m_LuaClassName) && mClickEffect)
        {
            m_LuaClassName = ClickEffectClass;
            DoFile(m_LuaClassName, false);
        }
    }

    /// <summary>Lets go of the target and every callback, then tells the bound class.</summary>
    protected override void OnDestroy()
    {
        mTarget = null;
        ListenerCall.Release(ref onClick);
        ListenerCall.Release(ref onDown);
        ListenerCall.Release(ref onEnter);
        ListenerCall.Release(ref onExit);
        ListenerCall.Release(ref onUp);
        ListenerCall.Release(ref onSelect);
        ListenerCall.Release(ref onUpdateSelect);
        ListenerCall.Release(ref onSubmit);
        base.OnDestroy();
    }

    // ---- Events, as the event system calls them ---------------------------------------------------

    public void OnPointerClick(PointerEventData eventData)
    {
        CallWithObject(onClick, eventData);
        if (mClickEffect) CallMethod(LuaBehaviourMethod.OnClick);
    }

    public void OnSubmit(BaseEventData eventData) => ListenerCall.Invoke(onSubmit, mTarget, eventData);

    public void OnPointerEnter(PointerEventData eventData)
    {
        CallWithObject(onEnter, eventData);
        if (mClickEffect) CallMethod(LuaBehaviourMethod.OnPointerEnter);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        CallWithObject(onDown, eventData);
        if (mClickEffect) CallMethod(LuaBehaviourMethod.OnPointerDown);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        CallWithObject(onUp, eventData);
        if (mClickEffect) CallMethod(LuaBehaviourMethod.OnPointerUp);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        CallWithObject(onExit, eventData);
        if (mClickEffect) CallMethod(LuaBehaviourMethod.OnPointerExit);
    }

    /// <summary>Only the scripts call this.</summary>
    public void OnSelect(BaseEventData eventData) => CallWithObject(onSelect, eventData);

    private void CallWithObject(LuaFunction? fn, BaseEventData eventData)
    {
        if (fn is null) return;
        if (mTarget is not null) fn.Call(mTarget, SceneObject, eventData);
        else fn.Call(SceneObject, eventData);
    }

    // ---- Passing events on ------------------------------------------------------------------------

    public void PassPointerDownEvent(PointerEventData data) => PassOn(data, ExecuteEvents.PointerDownHandler);

    public void PassPointerUpEvent(PointerEventData data) => PassOn(data, ExecuteEvents.PointerUpHandler);

    public void PassPointerClickEvent(PointerEventData data) => PassOn(data, ExecuteEvents.PointerClickHandler);

    /// <summary>Sends the event to the first object under the pointer other than this one (that object only, not its parents).</summary>
    private void PassOn<T>(PointerEventData data, Action<T, BaseEventData> handler) where T : class, IEventSystemHandler
    {
        var system = EventSystem.Current;
        if (system is null) return;
        var hits = new List<RaycastResult>();
        system.RaycastAll(data, hits);
        foreach (var hit in hits)
        {
            if (ReferenceEquals(hit.SceneObject, SceneObject)) continue;
            data.PointerCurrentRaycast = hit;
            ExecuteEvents.Execute(hit.SceneObject, data, handler);
            return;
        }
    }
}
