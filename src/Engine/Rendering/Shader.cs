using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// A shader is known by its name only: the renderer draws every material unlit, tinted and
/// alpha-blended, and systems that need an effect read the material's properties themselves.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly ConcurrentDictionary<string, Shader> s_byName = new(StringComparer.Ordinal);

    private Shader(string name)
    {
        Name = name;
    }

    /// <summary>Name of the unlit sprite shader that new materials get by default.</summary>
    public const string SpritesDefault = "Sprites/Default";

    /// <summary>The one live shader of that name, made on first request (again after it was destroyed).</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var shader = s_byName.GetOrAdd(name, static n => new Shader(n));
        if (!shader.IsDestroyed) return shader;
        // An archive unloaded with its assets destroys the shader it handed out; the name still stands for one.
        var fresh = new Shader(name);
        return s_byName.TryUpdate(name, fresh, shader) ? fresh : Find(name);
    }
}
