/*
 * Holds the data of one UI mesh vertex. Create starts from SimpleVert, so the normal and tangent
 * get its defaults, while Uv1 to Uv3 and the last two components of Uv0 stay zero.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh, in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;

    public static UIVertex SimpleVert => new()
    {
        Normal = -Vector3.UnitZ,
        Tangent = new Vector4(1, 0, 0, -1),
        Color = new Color32(255, 255, 255, 255),
    };

    public static UIVertex Create(Vector3 position, Color32 color, Vector2 uv)
    {
        var v = SimpleVert;
        v.Position = position;
        v.Color = color;
        v.Uv0 = new Vector4(uv, 0, 0);
        return v;
    }
}
