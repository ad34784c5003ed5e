/*
 * Supplies a Lua class that records the calls made to it and turns that record back into C# values
 * for assertions. Modules puts its source beside a main chunk in the dictionary a test gives its
 * script host. Once the host runs and a behaviour binds the class, Calls and Names read the global
 * log and Clear starts a new one; these need PyxLuaManager.Instance to be set.
 */
using LuaBinding;
using Shell.LuaHost;

namespace Shell.Tests.LuaHost;

/// <summary>
/// The Lua class "game.Probe": every one of the 22 forwarded functions appends { name, self, n, args... } to the
/// global list "log" (self: the class table came first).
/// </summary>
internal static class LuaProbe
{
    public const string Module = "game.Probe";

    /// <summary>
    /// An existing log survives a reload of the module, so a forced rebind adds to it. The count n
    /// is stored because nil arguments leave no entry in the table.
    /// </summary>
    public static readonly string Source = """
        log = log or {}
        local P = {}
        for _, name in ipairs({ "Start", "Update", "FixedUpdate", "LateUpdate", "OnEnable", "OnDisable", "OnDestroy",
            "OnTriggerEnter", "OnTriggerEnter2D", "OnTriggerExit", "OnTriggerExit2D", "OnCollisionEnter",
            "OnCollisionEnter2D", "OnCollisionStay", "OnCollisionExit", "OnCollisionExit2D", "OnClick",
            "OnPointerEnter", "OnPointerDown", "OnPointerUp", "OnPointerExit", "OnRenderImage" }) do
          P[name] = function(self, ...)
            log[#log + 1] = { name = name, self = rawequal(self, P), n = select('#', ...), ... }
          end
        end
        return P
        """;

    public sealed record Call(string Name, bool Self, object?[] Args);

    public static Dictionary<string, string> Modules(string main = "") => new() { ["main"] = main, [Module] = Source };

    /// <summary>The calls logged since the last <see cref="Clear"/>.</summary>
    public static List<Call> Calls()
    {
        var result = new List<Call>();
        // The global is nil until the class has been loaded, which counts as no calls.
        if (PyxLuaManager.Instance!.DoString("return log") is not LuaTable log) return result;
        foreach (var entry in log.ToArray().OfType<LuaTable>())
        {
            int n = (int)(long)entry["n"]!;
            var args = new object?[n];
            for (int i = 0; i < n; i++) args[i] = entry[(long)(i + 1)];
            result.Add(new Call((string)entry["name"]!, (bool)entry["self"]!, args));
        }
        return result;
    }

    public static List<string> Names() => Calls().Select(c => c.Name).ToList();

    public static void Clear() => PyxLuaManager.Instance!.DoString("log = {} return 0");
}
