/*
 * Forwards the engine's 3D and 2D physics messages through the method map, so a message does
 * nothing when the table has no function for it. No layer check is made here, unlike in the frame
 * updates.
 */
using Engine.Physics;

namespace Shell.LuaHost;

public abstract partial class LuaBehaviourBase : IPhysicsMessageHandler, IPhysics2DMessageHandler
{
    void IPhysicsMessageHandler.OnTriggerEnter(Collider other) => CallMethod(LuaBehaviourMethod.OnTriggerEnter, other);

    void IPhysicsMessageHandler.OnTriggerExit(Collider other) => CallMethod(LuaBehaviourMethod.OnTriggerExit, other);

    /// <summary>
    /// The Lua function gets only the table; the collision is not passed on.
    /// </summary>
    void IPhysicsMessageHandler.OnCollisionEnter(Collision collision) => CallMethod(LuaBehaviourMethod.OnCollisionEnter);

    /// <summary>
    /// Unlike enter and exit, this one hands the collision to Lua after the table.
    /// </summary>
    void IPhysicsMessageHandler.OnCollisionStay(Collision collision) => CallMethod(LuaBehaviourMethod.OnCollisionStay, collision);

    void IPhysicsMessageHandler.OnCollisionExit(Collision collision) => CallMethod(LuaBehaviourMethod.OnCollisionExit);

    void IPhysics2DMessageHandler.OnTriggerEnter2D(Collider2D other) => CallMethod(LuaBehaviourMethod.OnTriggerEnter2D, other);

    /// <summary>
    /// Lua gets no collider here, though the 2D enter message passes one.
    /// </summary>
    void IPhysics2DMessageHandler.OnTriggerExit2D(Collider2D other) => CallMethod(LuaBehaviourMethod.OnTriggerExit2D);

    void IPhysics2DMessageHandler.OnCollisionEnter2D(Collision2D collision) => CallMethod(LuaBehaviourMethod.OnCollisionEnter2D);

    void IPhysics2DMessageHandler.OnCollisionExit2D(Collision2D collision) => CallMethod(LuaBehaviourMethod.OnCollisionExit2D);
}
