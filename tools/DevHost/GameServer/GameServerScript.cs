using PbProc;

namespace DevHost.GameServer;

/// <summary>What the local game server does on each connection: replies and faults.</summary>
public sealed class GameServerScript
{
    // Replies

    /// <summary>Send every decoded message back with its id and body (when no scripted reply matches).</summary>
    public bool Echo { get; init; } = true;

    /// <summary>Messages sent right after a connection is accepted.</summary>
    public IReadOnlyList<ScriptedReply> Greeting { get; init; } = [];

    /// <summary>Replies by received message id; a match replaces the echo.</summary>
    public IReadOnlyDictionary<ushort, IReadOnlyList<ScriptedReply>> Replies { get; init; } =
        new Dictionary<ushort, IReadOnlyList<ScriptedReply>>();

    // Faults

    /// <summary>Close the connection once this many frames were received (0: right after the greeting).</summary>
    public int? CloseAfterFrames { get; init; }

    /// <summary>Write outgoing frames one byte per send.</summary>
    public bool SplitEveryByte { get; init; }

    /// <summary>Bytes written between consecutive outgoing frames.</summary>
    public byte[]? GarbageBetweenFrames { get; init; }

    // Codec settings of the server's side

    public bool LittleEndian { get; init; } = true;
    public bool Compress { get; init; }
    public byte MagicCode { get; init; }
    public byte Flag { get; init; } = FrameLayout.DefaultFlag;

    /// <summary>A codec of its own per connection, so nothing is shared with a client in the same process.</summary>
    public FrameCodec CreateCodec() =>
        new() { LittleEndian = LittleEndian, Compress = Compress, MagicCode = MagicCode, ExpectedFlag = Flag };
}
