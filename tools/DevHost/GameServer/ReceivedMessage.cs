namespace DevHost.GameServer;

/// <summary>One frame the server decoded: message id, the client's running index and the body.</summary>
public sealed record ReceivedMessage(ushort MessageId, ushort MessageIndex, byte[] Body);
