using Engine;

namespace Shell.Core;

/// <summary>
/// Loads the shell's typed data assets ("config", "des") from the engine's built-in resources; null when the
/// resource is missing or of another type.
/// </summary>
internal static class BuiltInAssetLoader
{
    static BuiltInAssetLoader()
    {
        // Built-in resources name their data types; only registered types are ever made from data.
        DataAssetRegistry.Register<GameConfig>();
        DataAssetRegistry.Register<KeyVData>();
    }

    /// <summary>The engine's built-in resources.</summary>
    internal static readonly Func<string, Type, object?> EngineResources = static (name, type) => Resources.Load(name, type);

    /// <summary>Replaceable source (tests); by default the engine's built-in resources.</summary>
    internal static Func<string, Type, object?> Source { get; set; } = EngineResources;

    public static T? Load<T>(string name) where T : class => Source(name, typeof(T)) as T;
}
