/*
 * Forwards a UI object's drag events to Lua functions held in public fields. Scripts obtain the
 * component through Get and then assign the functions; each handler hands its function, the one
 * shared target and the event data to ListenerCall. Destruction lets go of the target and the
 * functions.
 */
using Engine;
using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.LuaHost;

/// <summary>Calls the scripts' begin-drag, drag and end-drag functions (with the target table first when set).</summary>
[LuaClass("DragEventListener")]
public class DragEventListener : ScriptBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public LuaFunction? onBeginDrag;
    public LuaFunction? onDrag;
    public LuaFunction? onEndDrag;

    [LuaHidden] public LuaTable? mTarget;

    /// <summary>
    /// Reuses a listener already on the object, so a second call replaces the target for all three
    /// callbacks but leaves the functions stored earlier in place.
    /// </summary>
    public static DragEventListener Get(SceneObject go, LuaTable? target)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetOrAddComponent<DragEventListener>();
        listener.mTarget = target;
        return listener;
    }

    public static DragEventListener Get(SceneObject go) => Get(go, null);

    public static DragEventListener Get(Transform t, LuaTable? target) => Get(t.SceneObject, target);

    public static DragEventListener Get(Transform t) => Get(t.SceneObject, null);

    public void OnBeginDrag(PointerEventData eventData) => ListenerCall.Invoke(onBeginDrag, mTarget, eventData);

    public void OnDrag(PointerEventData eventData) => ListenerCall.Invoke(onDrag, mTarget, eventData);

    public void OnEndDrag(PointerEventData eventData) => ListenerCall.Invoke(onEndDrag, mTarget, eventData);

    protected override void OnDestroy()
    {
        mTarget = null;
        ListenerCall.Release(ref onBeginDrag);
        ListenerCall.Release(ref onDrag);
        ListenerCall.Release(ref onEndDrag);
    }
}
