/*
 * Relays drop, pointer-enter and pointer-exit events on a UI object to script functions. Get finds
 * or adds the component and sets its target; the functions are assigned afterwards, and the
 * handlers read both fields at the moment an event arrives, so later changes apply from the next
 * event.
 */
using Engine;
using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.LuaHost;

/// <summary>Calls the scripts' drop, pointer-enter and pointer-exit functions (with the target table first when set).</summary>
[LuaClass("DropEventListener")]
public class DropEventListener : ScriptBehaviour, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public LuaFunction? onPointerEnter;
    public LuaFunction? onPointerExit;
    public LuaFunction? onDrop;

    [LuaHidden] public LuaTable? mTarget;

    public static DropEventListener Get(SceneObject go, LuaTable? target)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetOrAddComponent<DropEventListener>();
        listener.mTarget = target;
        return listener;
    }

    /// <summary>
    /// Passes null on as the target, so calling this for an object that already has a listener
    /// clears the target set before.
    /// </summary>
    public static DropEventListener Get(SceneObject go) => Get(go, null);

    public static DropEventListener Get(Transform t, LuaTable? target) => Get(t.SceneObject, target);

    public static DropEventListener Get(Transform t) => Get(t.SceneObject, null);

    public void OnDrop(PointerEventData eventData) => ListenerCall.Invoke(onDrop, mTarget, eventData);

    public void OnPointerEnter(PointerEventData eventData) => ListenerCall.Invoke(onPointerEnter, mTarget, eventData);

    public void OnPointerExit(PointerEventData eventData) => ListenerCall.Invoke(onPointerExit, mTarget, eventData);

    protected override void OnDestroy()
    {
        mTarget = null;
        // Passed by ref so that Release can change the field itself.
        ListenerCall.Release(ref onPointerEnter);
        ListenerCall.Release(ref onPointerExit);
        ListenerCall.Release(ref onDrop);
    }
}
