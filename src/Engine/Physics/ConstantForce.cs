using System.Numerics;

namespace Engine.Physics;

/// <summary>A force and torque kept applied to the object's body, as data. Nothing here simulates.</summary>
public sealed class ConstantForce : Behaviour
{
    public Vector3 Force { get; set; }

    public Vector3 Torque { get; set; }
}
