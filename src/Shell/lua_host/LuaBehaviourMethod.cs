using LuaBinding.Exposure;

namespace Shell.LuaHost;

/// <summary>The Lua functions a behaviour forwards to; each value's name is the function's name.</summary>
[LuaClass("LuaBehaviourMethod")]
public enum LuaBehaviourMethod
{
    Start = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 3,
    OnEnable = 4,
    OnDisable = 5,
    OnDestroy = 6,
    OnTriggerEnter = 7,
    OnTriggerEnter2D = 8,
    OnTriggerExit = 9,
    OnTriggerExit2D = 10,
    OnCollisionEnter = 11,
    OnCollisionEnter2D = 12,
    OnCollisionStay = 13,
    OnCollisionExit = 14,
    OnCollisionExit2D = 15,
    OnClick = 16,
    OnPointerEnter = 17,
    OnPointerDown = 18,
    OnPointerUp = 19,
    OnPointerExit = 20,
    OnRenderImage = 21,
}
