namespace Shell.Net;

/// <summary>Argument of <see cref="ISocketClient.CloseHandler"/>: why the connection closed.</summary>
public sealed class SocketMessageArgs : EventArgs
{
    public SocketMessageArgs(string message) => Message = message;

    public string Message { get; set; }
}
