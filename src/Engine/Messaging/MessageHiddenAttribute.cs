namespace Engine;

/// <summary>
/// Keeps a component method out of by-name messages: <see cref="Messaging.SendMessage"/> skips it as if the
/// component had no method of that name. For a method that shares its name with another component's message
/// handler on the same object and must be reached only through that handler.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MessageHiddenAttribute : Attribute;
