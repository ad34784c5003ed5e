namespace Shell.Net;

/// <summary>
/// Argument of the chunk event: the pooled receive buffer itself (it belongs to the receiver from now on and
/// goes back through <see cref="StateObject.RecycleBuffer"/>) and how many of its bytes were filled.
/// </summary>
public sealed class SocketMessageReceivedFromServer : EventArgs
{
    public SocketMessageReceivedFromServer(byte[] message, int bytesTransferred)
    {
        Message = message;
        BytesTransferred = bytesTransferred;
    }

    public byte[] Message { get; set; }

    public int BytesTransferred { get; set; }
}
