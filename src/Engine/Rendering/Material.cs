namespace Engine;

/// <summary>
/// A shader with named properties. <see cref="Color"/> and <see cref="MainTexture"/> are the
/// properties "_Color" and "_MainTex", which the renderer uses for tint and texture.
/// </summary>
public sealed class Material : EngineObject
{
    private const string ColorProperty = "_Color";
    private const string MainTextureProperty = "_MainTex";

    private Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    /// <summary>Makes a material over the named shader, white and untextured.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
        _colors[ColorProperty] = Engine.Color.White;
    }

    /// <summary>Copies another material's shader and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        CopyProperties(source);
    }

    // Main properties

    /// <summary>The shader; drawing is the same for every shader.</summary>
    public Shader Shader { get; set; }

    /// <summary>Tint multiplied into every vertex colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The sampled texture ("_MainTex"); null draws the vertex colours alone.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    // Properties by name

    /// <summary>Whether any property of that name was set.</summary>
    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _textures.ContainsKey(name) || _ints.ContainsKey(name);

    /// <summary>A colour property; white when never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out Color c) ? c : Engine.Color.White;

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value) => _colors[CheckName(name)] = value;

    /// <summary>A texture property; null when never set.</summary>
    public Texture? GetTexture(string name) =>
        _textures.TryGetValue(name, out Texture? t) && EngineObject.IsAlive(t) ? t : null;

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, Texture? value) => _textures[CheckName(name)] = value;

    /// <summary>An integer property; 0 when never set.</summary>
    public int GetInt(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    /// <summary>Sets an integer property.</summary>
    public void SetInt(string name, int value) => _ints[CheckName(name)] = value;

    private protected override EngineObject CloneObject(Transform? parent)
    {
        var copy = (Material)base.CloneObject(parent);
        copy.CopyProperties(this);
        return copy;
    }

    private void CopyProperties(Material source)
    {
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
        _ints = new Dictionary<string, int>(source._ints, StringComparer.Ordinal);
    }

    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }
}
