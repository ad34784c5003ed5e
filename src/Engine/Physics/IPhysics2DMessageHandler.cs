namespace Engine.Physics;

/// <summary>
/// Receives the trigger and collision messages of 2D colliders on the component's object. Every member is
/// optional. Called on the main thread by <see cref="PhysicsMessages"/>.
/// </summary>
public interface IPhysics2DMessageHandler
{
    void OnTriggerEnter2D(Collider2D other) { }

    void OnTriggerStay2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }

    void OnCollisionEnter2D(Collision2D collision) { }

    void OnCollisionStay2D(Collision2D collision) { }

    void OnCollisionExit2D(Collision2D collision) { }
}
