using Engine.Java;

namespace JavaSide.AppSdk;

/// <summary>One request's answer as the settings choose: a by-name message to the host object, which the engine
/// delivers in the next frame, or a thrown Java exception. Safe from any thread.</summary>
internal static class SdkReply
{
    public static void Send(SdkAnswer answer, string sdk, (string Method, string Text) success, (string Method, string Text) cancel,
        (string Method, string Text) failure)
    {
        var (method, text) = answer switch
        {
            SdkAnswer.Success => success,
            SdkAnswer.Cancel => cancel,
            SdkAnswer.Failure => failure,
            _ => throw new JavaException("java.lang.IllegalStateException", sdk + " is not available (simulated)"),
        };
        JavaBridge.SendMessage(JavaSideClasses.HostObjectName, method, text);
    }
}
