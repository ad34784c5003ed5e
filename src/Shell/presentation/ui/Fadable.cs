using Engine;
using Engine.UI;

namespace Shell.Presentation.UI;

/// <summary>One graphic a canvas controller fades, with its own colour as collected.</summary>
public sealed class Fadable : IEquatable<Fadable>
{
    /// <summary>Faded in this run (its object was active and the graphic enabled when the fade began).</summary>
    public bool Active;

    /// <summary>The graphic's own alpha.</summary>
    public float Alpha;

    /// <summary>The graphic's own colour.</summary>
    public Color Col;

    public Graphic EncapsulatedComponent;

    public SceneObject Object;

    public Fadable(Graphic graphic)
    {
        EncapsulatedComponent = graphic;
        Object = graphic.SceneObject;
        Col = graphic.Color;
        Alpha = Col.A;
    }

    public bool Equals(Fadable? other) => other is not null && ReferenceEquals(EncapsulatedComponent, other.EncapsulatedComponent);

    /// <summary>Equal to a record of the same graphic, and to that graphic itself.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        Fadable f => Equals(f),
        Graphic g => ReferenceEquals(EncapsulatedComponent, g),
        _ => false,
    };

    public override int GetHashCode() =>
        Col.R.GetHashCode() ^ (Col.G.GetHashCode() << 2) ^ (Col.B.GetHashCode() >> 2) ^ (Col.A.GetHashCode() >> 1);
}
