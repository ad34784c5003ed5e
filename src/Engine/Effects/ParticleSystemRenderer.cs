/*
 * Turns the living particles of the ParticleSystem beside it into squares, reading their list
 * afresh on each call and caching just the component. Bounds measures in world space the same
 * squares that BuildGeometry maps to pixels through Corner. Ageing and removal happen in the
 * system's own update, not here.
 */
using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Draws the particle system on the same object: each particle a square of its start size in its start
/// colour, fading out as it ages.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;

    /// <summary>
    /// Looks the component up again while none is held or once the held one is destroyed.
    /// </summary>
    private ParticleSystem? System => _system is { IsDestroyed: false } ? _system : _system = GetComponent<ParticleSystem>();

    public override Bounds Bounds
    {
        get
        {
            var system = System;
            // Starts as a point at the object, so the box covers that position even when all
            // particles have flown off.
            var bounds = new Bounds(Transform.Position, Vector3.Zero);
            if (system is null) return bounds;
            var half = new Vector3(system.StartSize / 2);
            foreach (var p in system.Particles)
            {
                bounds.Encapsulate(p.Position - half);
                bounds.Encapsulate(p.Position + half);
            }
            return bounds;
        }
    }

    internal override Texture? BuildGeometry(in Matrix4x4 worldToPixels, GeometryBuffer buffer)
    {
        var system = System;
        if (system is null) return null;
        float half = system.StartSize / 2;
        var color = system.StartColor;
        foreach (var p in system.Particles)
        {
            // Alpha falls linearly: age 2 of lifetime 5 leaves 0.6. Shortening StartLifetime can
            // leave older particles until the next ageing step, and the clamp holds those at 0.
            float life = Math.Clamp(1f - p.Age / system.StartLifetime, 0f, 1f);
            Color32 tint = new Color(color.R, color.G, color.B, color.A * life);
            var c = p.Position;
            int first = buffer.AddVertex(Corner(c, -half, -half, 0, 0, tint, worldToPixels));
            buffer.AddVertex(Corner(c, half, -half, 1, 0, tint, worldToPixels));
            buffer.AddVertex(Corner(c, half, half, 1, 1, tint, worldToPixels));
            buffer.AddVertex(Corner(c, -half, half, 0, 1, tint, worldToPixels));
            buffer.AddTriangle(first, first + 1, first + 2);
            buffer.AddTriangle(first, first + 2, first + 3);
        }
        return null;
    }

    private static ScreenVertex Corner(Vector3 centre, float dx, float dy, float u, float v, Color32 tint, in Matrix4x4 toPixels)
    {
        var p = Vector3.Transform(centre + new Vector3(dx, dy, 0), toPixels);
        return new ScreenVertex(new Vector2(p.X, p.Y), new Vector2(u, v), tint);
    }
}
