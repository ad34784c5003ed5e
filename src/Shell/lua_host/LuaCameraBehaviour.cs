using Engine;
using LuaBinding.Exposure;

namespace Shell.LuaHost;

/// <summary>A Lua behaviour on a camera's object that also receives the camera's rendered image ("OnRenderImage").</summary>
[LuaClass("LuaCameraBehaviour")]
public class LuaCameraBehaviour : LuaBehaviourBase, IRenderImageHandler
{
    /// <summary>In the render phase: the scripts post-process the picture; without their function the picture passes unchanged.</summary>
    void IRenderImageHandler.OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (HasMethod(LuaBehaviourMethod.OnRenderImage)) CallMethod(LuaBehaviourMethod.OnRenderImage, source, destination);
        else Graphics.Blit(source, destination);
    }
}
