namespace Shell.Net;

/// <summary>Argument of <see cref="ISocketClient.ConnectHandler"/>: the connect result.</summary>
public sealed class CreateConnectionAsyncArgs : EventArgs
{
    public CreateConnectionAsyncArgs(bool connectionOk) => ConnectionOk = connectionOk;

    public bool ConnectionOk { get; set; }
}
