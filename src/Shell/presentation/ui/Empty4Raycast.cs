using Engine.UI;

namespace Shell.Presentation.UI;

/// <summary>An invisible click catcher: a graphic whose mesh is always empty.</summary>
public class Empty4Raycast : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
