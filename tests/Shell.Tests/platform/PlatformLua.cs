/*
 * Supplies the Lua modules that stand in for the game's platform classes, and reads back what was
 * called on them. Each class module passes its function names to the recorder, which returns a
 * table of functions that append a line to the global "calls". Calls reads that list and Clear
 * empties it.
 */
namespace Shell.Tests.Platform;

/// <summary>Lua classes of the platform bridge for tests: every function the shell calls appends a line to "calls".</summary>
internal static class PlatformLua
{
    /// <summary>Records "name(v1,v2,...)" with tables as "{k=v,...}" (keys sorted) and the class table checked first.</summary>
    public const string Recorder = """
        calls = calls or {}
        local function text(v)
          if type(v) ~= 'table' then return tostring(v) end
          local keys, parts = {}, {}
          for k in pairs(v) do keys[#keys + 1] = k end
          table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
          for _, k in ipairs(keys) do parts[#parts + 1] = tostring(k) .. '=' .. tostring(v[k]) end
          return '{' .. table.concat(parts, ',') .. '}'
        end
        return function(names)
          local C = {}
          for _, name in ipairs(names) do
            C[name] = function(self, ...)
              assert(rawequal(self, C), 'class table first')
              local parts = {}
              for i = 1, select('#', ...) do parts[i] = text((select(i, ...))) end
              calls[#calls + 1] = name .. '(' .. table.concat(parts, ',') .. ')'
            end
          end
          return C
        end
        """;

    /// <summary>
    /// Only the names listed exist on the class; any other is nil there, so a function the shell
    /// newly calls must be added to the list.
    /// </summary>
    public const string NativeManagerClass = """
        return require('test.recorder')({ 'OnDeviceInfoCollected', 'SpeechResult', 'Update' })
        """;

    public const string SdkManagerClass = """
        return require('test.recorder')({ 'InitSDK', 'InitSucc', 'InitFailed', 'LoginSucc', 'LoginFailed', 'LogoutSucc',
          'LogoutFailed', 'OnLoginSucc', 'OnPayProcessPurchase', 'OnAddictionInfo', 'ShowLoginButton' })
        """;

    /// <summary>
    /// Each call builds a new dictionary, so a caller may add modules of its own without affecting
    /// other tests.
    /// </summary>
    public static Dictionary<string, string> Modules(string main = "") => new()
    {
        ["main"] = main,
        ["test.recorder"] = Recorder,
        ["game.LuaNativeManager"] = NativeManagerClass,
        ["game.LuaSDKManager"] = SdkManagerClass,
    };

    /// <summary>The recorded calls, joined by " ".</summary>
    public static string Calls(Shell.LuaHost.PyxLuaManager host) =>
        host.DoString("return table.concat(calls or {}, ' ')") as string ?? "";

    /// <summary>
    /// The recorder looks "calls" up at each call, so replacing the table is enough and the classes
    /// need no reloading.
    /// </summary>
    public static void Clear(Shell.LuaHost.PyxLuaManager host) => host.DoString("calls = {} return 0");
}
