using System.Numerics;
using Engine;

namespace LuaBinding.Exposure;

/// <summary>
/// The engine types scripts use, exposed by this table because the engine cannot reference the layer.
/// Lua names sit under "Engine." so they never hide Lua's own globals (math, os, string...).
/// </summary>
internal static class EngineClasses
{
    public static readonly (Type Type, string LuaName)[] All =
    [
        (typeof(EngineObject), "Engine.EngineObject"),
        (typeof(SceneObject), "Engine.SceneObject"),
        (typeof(Component), "Engine.Component"),
        (typeof(Behaviour), "Engine.Behaviour"),
        (typeof(ScriptBehaviour), "Engine.ScriptBehaviour"),
        (typeof(Engine.Transform), "Engine.Transform"),
        (typeof(Scene), "Engine.Scene"),
        (typeof(SceneManager), "Engine.SceneManager"),
        (typeof(Vector2), "Engine.Vector2"),
        (typeof(Vector3), "Engine.Vector3"),
        (typeof(Vector4), "Engine.Vector4"),
        (typeof(Quaternion), "Engine.Quaternion"),
        (typeof(EulerMath), "Engine.EulerMath"),
        (typeof(Color), "Engine.Color"),
        (typeof(Color32), "Engine.Color32"),
        (typeof(Rect), "Engine.Rect"),
        (typeof(Time), "Engine.Time"),
        (typeof(Screen), "Engine.Screen"),
        (typeof(ScreenOrientation), "Engine.ScreenOrientation"),
        (typeof(Application), "Engine.Application"),
        (typeof(RuntimePlatform), "Engine.RuntimePlatform"),
        (typeof(SystemLanguage), "Engine.SystemLanguage"),
        (typeof(NetworkReachability), "Engine.NetworkReachability"),
        (typeof(Preferences), "Engine.Preferences"),
        (typeof(Log), "Engine.Log"),
        (typeof(RandomSource), "Engine.Random"),
        (typeof(PerlinNoise), "Engine.PerlinNoise"),
        (typeof(WaitForSeconds), "Engine.WaitForSeconds"),
        (typeof(WaitForRealtimeSeconds), "Engine.WaitForRealtimeSeconds"),
        (typeof(WaitForEndOfFrame), "Engine.WaitForEndOfFrame"),
        (typeof(Camera), "Engine.Camera"),
        (typeof(CameraClearFlags), "Engine.CameraClearFlags"),
        (typeof(Input), "Engine.Input"),
        (typeof(Touch), "Engine.Touch"),
        (typeof(TouchPhase), "Engine.TouchPhase"),
        (typeof(KeyCode), "Engine.KeyCode"),
    ];

    // Wiring of the frame loop and the program, not for scripts (the engine cannot mark them itself).
    private static readonly HashSet<(Type, string)> s_hidden =
    [
        (typeof(Input), nameof(Input.Source)),
        (typeof(Input), nameof(Input.AttachToFrameLoop)),
        (typeof(Input), nameof(Input.DetachFromFrameLoop)),
        (typeof(Input), nameof(Input.Update)),
        (typeof(Input), nameof(Input.Reset)),
        (typeof(Log), nameof(Log.EchoToConsole)),
        (typeof(Log), nameof(Log.MessageLogged)),
        (typeof(Screen), nameof(Screen.SetSize)),
    ];

    public static bool IsHidden(Type type, string member) => s_hidden.Contains((type, member));

    private static readonly HashSet<Type> s_types = All.Select(e => e.Type).ToHashSet();

    public static bool Contains(Type t) => s_types.Contains(t);
}
