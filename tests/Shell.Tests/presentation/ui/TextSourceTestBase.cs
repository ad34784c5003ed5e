using Engine;
using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

/// <summary>A headless run with a Lua VM of its own, whose functions serve as the registered text source.</summary>
public abstract class TextSourceTestBase : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    protected TextSourceTestBase() => Localization.m_instance = null;

    protected LuaServer Lua { get; } = new();

    /// <summary>Registers the function that <paramref name="chunk"/> returns as the text source.</summary>
    protected void RegisterSource(string chunk) =>
        LocalizationImporter.RegisterLuaFunction((LuaFunction)Lua.DoString(chunk)![0]!);

    public void Dispose()
    {
        LocalizationImporter.OnDestroy();
        Localization.m_instance = null;
        Lua.Dispose();
        _rt.Dispose();
    }
}
