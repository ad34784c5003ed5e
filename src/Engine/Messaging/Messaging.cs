using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// By-name messages: any thread asks for a component method of a named object to be called with one text;
/// the call runs on the main thread at the start of the next frame. This is how the Java side answers.
/// </summary>
public static class Messaging
{
    private static readonly ConcurrentQueue<(string Object, string Method, string Text)> s_queue = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Queues a call of <paramref name="method"/> on every component of the object named <paramref name="objectName"/>. Safe from any thread.</summary>
    public static void SendMessage(string objectName, string method, string text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        s_queue.Enqueue((objectName, method, text ?? ""));
    }

    internal static int PendingCount => s_queue.Count;

    internal static void Drain()
    {
        int n = s_queue.Count;
        while (n-- > 0 && s_queue.TryDequeue(out var message)) Deliver(message.Object, message.Method, message.Text);
    }

    private static void Deliver(string objectName, string method, string text)
    {
        var target = SceneObject.Find(objectName.StartsWith('/') ? objectName : "/" + objectName) ?? SceneObject.Find(objectName);
        if (target is null)
        {
            Log.Warning($"SendMessage: no object named '{objectName}' for method '{method}'.");
            return;
        }
        bool delivered = false;
        foreach (var c in target.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = s_methods.GetOrAdd((c.GetType(), method), static key => FindMethod(key.Item1, key.Item2));
            if (m is null) continue;
            delivered = true;
            try
            {
                m.Invoke(c, m.GetParameters().Length == 1 ? new object[] { text } : null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, c);
            }
        }
        if (!delivered) Log.Warning($"SendMessage {method} has no receiver on '{objectName}'.");
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var method = type.GetMethod(name, flags, new[] { typeof(string) }) ?? type.GetMethod(name, flags, Type.EmptyTypes);
        return method is not null && method.IsDefined(typeof(MessageHiddenAttribute), true) ? null : method;
    }

    internal static void Clear() => s_queue.Clear();
}
