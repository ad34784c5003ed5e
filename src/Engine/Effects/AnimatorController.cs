namespace Engine.Effects;

/// <summary>
/// What an animator plays: layers of named states, each with a length in seconds, a loop flag and a speed.
/// The first state of a layer is where it starts. Made in code or from template data.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorLayer> _layers = [];

    public AnimatorController(string name = "AnimatorController") => Name = name;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Adds a layer and gives it back for its states.</summary>
    public AnimatorLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorLayer(name);
        _layers.Add(layer);
        return layer;
    }
}
