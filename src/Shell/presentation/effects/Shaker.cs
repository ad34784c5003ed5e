using System.Collections;
using System.Numerics;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Presentation.Effects;

/// <summary>
/// Shakes the object's local position and rotation with two-dimensional Perlin noise for a while, then eases it
/// back and puts it exactly where it started. A new shake cuts the running one and restores first.
/// </summary>
[LuaClass("Shaker")]
public class Shaker : ScriptBehaviour
{
    /// <summary>Steps of the search for a seed near the noise's middle; the search gives up after them.</summary>
    internal const int SeedSearchLimit = 1000;

    public Vector3 PositionScale = new(1, 1, 0);

    /// <summary>Degrees per axis.</summary>
    public Vector3 RotationScale = Vector3.Zero;

    public int shakeSpeed = 50;

    internal Vector3 origin;
    internal Quaternion originRotation = Quaternion.Identity;
    internal FrameTask? co;

    /// <summary>Shakes for <paramref name="duration"/> seconds; a power above 0 becomes the speed.</summary>
    public void Shake(float duration, int power)
    {
        // Only a running shake has an origin to go back to; an idle object stays where it was put.
        if (co is not null) RevertOrigin();
        if (!SceneObject.ActiveInHierarchy) return;
        if (power > 0) shakeSpeed = power;
        co = StartTask(DoShake(duration));
    }

    private void RevertOrigin()
    {
        StopTask(co);
        co = null;
        Transform.LocalPosition = origin;
        Transform.LocalRotation = originRotation;
    }

    private void SetOrigin()
    {
        origin = Transform.LocalPosition;
        originRotation = Transform.LocalRotation;
    }

    private IEnumerator DoShake(float duration)
    {
        SetOrigin();
        float speed = shakeSpeed / 200f;
        float nx = RandomSource.Value * 10f, ny = RandomSource.Value * 100f;
        for (int i = 0; i < SeedSearchLimit && !NearMiddle(PerlinNoise.Sample(nx, ny)); i++) nx += 0.05f;
        var baseAngles = Wrap(EulerMath.FromQuaternion(originRotation));
        Vector3 offset = Vector3.Zero, angles = Vector3.Zero;
        float step = 0, elapsed = 0;
        while (elapsed < duration)
        {
            float s = step;
            if (PositionScale.X != 0) offset.X = PositionScale.X * Centred(nx + s, ny);
            if (PositionScale.Y != 0) offset.Y = PositionScale.Y * Centred(nx + 0.41f * s, ny + 0.41f * s);
            if (PositionScale.Z != 0) offset.Z = PositionScale.Z * Centred(nx, ny + s);
            if (RotationScale.X != 0) angles.X = RotationScale.X * Centred(nx - s, ny);
            if (RotationScale.Y != 0) angles.Y = RotationScale.Y * Centred(nx - 0.41f * s, ny - 0.41f * s);
            if (RotationScale.Z != 0) angles.Z = RotationScale.Z * Centred(nx, ny - s);
            Transform.LocalRotation = EulerMath.ToQuaternion(baseAngles + angles);
            Transform.LocalPosition = origin + offset;
            step += speed;
            elapsed += Time.DeltaTime;
            yield return null;
        }

        var from = Transform.LocalPosition;
        var fromRotation = Transform.LocalRotation;
        float rate = shakeSpeed / 50f;
        // A speed of 0 or less would never arrive: the object snaps back at once instead.
        for (float t = 0; rate > 0 && t < 1; t += rate)
        {
            Transform.LocalPosition = from + (origin - from) * Math.Clamp(t, 0, 1);
            Transform.LocalRotation = Quaternion.Slerp(fromRotation, originRotation, t);
            yield return null;
        }
        Transform.LocalPosition = origin;
        Transform.LocalRotation = originRotation;
        co = null;
    }

    private static bool NearMiddle(float noise) => noise is <= 0.525f and >= 0.475f;

    private static float Centred(float x, float y) => 2f * PerlinNoise.Sample(x, y) - 1f;

    private static Vector3 Wrap(Vector3 degrees) => new(Wrap(degrees.X), Wrap(degrees.Y), Wrap(degrees.Z));

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
