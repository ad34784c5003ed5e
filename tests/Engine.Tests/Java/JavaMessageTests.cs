/*
 * Checks how messages sent through JavaBridge.SendMessage reach script components found by scene
 * object name. A message only queues at the call; the receiver's method runs during a later
 * runtime step, so each test sends, steps, then reads what the nested components recorded. The
 * constructor silences the static console echo of Log, and Dispose turns it back on after stopping
 * the runtime.
 */
using Engine.Java;

namespace Engine.Tests.Java;

public sealed class JavaMessageTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public JavaMessageTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void MessageFromAJavaThreadRunsOnTheMainThreadInTheNextFrame()
    {
        var receiver = new SceneObject("_Singleton_").AddComponent<Receiver>();
        _rt.Step();

        var sender = new Thread(() => JavaBridge.SendMessage("_Singleton_", "SpeechResult", "你好"));
        sender.Start();
        // Joining proves that the send has returned, so an empty list below means the message is
        // waiting for a frame, not that the thread is late.
        sender.Join();
        Assert.Empty(receiver.Heard);

        _rt.Step();
        Assert.Equal(new[] { ("你好", true) }, receiver.Heard);
    }

    [Fact]
    public void AMethodHiddenFromMessagesIsSkippedWhileAnotherComponentOfTheObjectAnswers()
    {
        var host = new SceneObject("_Singleton_");
        var hidden = host.AddComponent<HiddenLogout>();
        var receiver = host.AddComponent<Receiver>();
        _rt.Step();

        JavaBridge.SendMessage("_Singleton_", "LogoutSucc", "bye");
        _rt.Step();

        Assert.Equal(0, hidden.Calls);
        Assert.Equal(["bye"], receiver.Logouts);
    }

    public sealed class HiddenLogout : ScriptBehaviour
    {
        public int Calls { get; private set; }

        [MessageHidden]
        public void LogoutSucc() => Calls++;
    }

    public sealed class Receiver : ScriptBehaviour
    {
        public List<string> Logouts { get; } = new();

        public void LogoutSucc(string text) => Logouts.Add(text);

        public List<(string Text, bool OnMainThread)> Heard { get; } = new();

        /// <summary>
        /// The thread check is taken inside the call, since it would tell nothing if made later by
        /// the test.
        /// </summary>
        public void SpeechResult(string text) => Heard.Add((text, Runtime.IsMainThread));
    }
}
