using System.Numerics;
using LuaBinding.Exposure;

namespace Shell.Presentation.Input;

/// <summary>The registry of live touch inputs, so one input can ask whether another claims a point. Main thread only.</summary>
[LuaClass("PyxTouchInputManager")]
public class PyxTouchInputManager
{
    public delegate void TouchInputEvent(Vector2 position);

    public delegate void TouchInputPinchEvent(float delta);

    internal static readonly List<PyxTouchInput> list = new();

    // A new run starts with no inputs: those of the last run are gone with its scenes.
    static PyxTouchInputManager() => Engine.Runtime.Started += static () => list.Clear();

    /// <summary>Adds the input once; an input already registered is not added again.</summary>
    public static void RegisterTouchInput(PyxTouchInput? input)
    {
        if (input is not null && !list.Contains(input)) list.Add(input);
    }

    public static void UnregisterTouchInput(PyxTouchInput? input)
    {
        if (input is not null) list.Remove(input);
    }

    /// <summary>Whether some registered input other than the target accepts the point.</summary>
    public static bool CheckPosition(PyxTouchInput? target, Vector2 position)
    {
        if (target is null) return false;
        foreach (var input in list)
            if (input is not null && input && !ReferenceEquals(input, target) && input.CheckPosition(position))
                return true;
        return false;
    }
}
