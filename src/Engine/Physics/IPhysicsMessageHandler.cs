namespace Engine.Physics;

/// <summary>
/// Receives the trigger and collision messages of 3D colliders on the component's object. Every member is
/// optional. Called on the main thread by <see cref="PhysicsMessages"/>.
/// </summary>
public interface IPhysicsMessageHandler
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }

    void OnCollisionEnter(Collision collision) { }

    void OnCollisionStay(Collision collision) { }

    void OnCollisionExit(Collision collision) { }
}
