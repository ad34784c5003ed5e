using System.Collections;
using Engine;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.LuaHost;

/// <summary>A plain component that runs a Lua call once something the engine's tasks can wait on is done.</summary>
[LuaClass("PyxLuaDeferredCall")]
public sealed class PyxLuaDeferredCall : ScriptBehaviour
{
    /// <summary>Waits for <paramref name="instruction"/> (an operation, a wait, a task), then calls <paramref name="func"/> with <paramref name="param"/>.</summary>
    public void ExecuteWhen(object? instruction, LuaFunction func, object? param)
    {
        ArgumentNullException.ThrowIfNull(func);
        StartTask(CallWhen(instruction, func, param));
    }

    private IEnumerator CallWhen(object? instruction, LuaFunction func, object? param)
    {
        yield return instruction;
        try
        {
            func.Call(param);
        }
        catch (Exception e)
        {
            Log.Warning(LuaBehaviourBase.FormatException(e), SceneObject);
        }
        finally
        {
            func.Dispose();
        }
    }
}
