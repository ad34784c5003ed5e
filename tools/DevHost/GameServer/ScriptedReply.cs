namespace DevHost.GameServer;

/// <summary>One message the server sends: message id and body.</summary>
public sealed record ScriptedReply(ushort MessageId, byte[] Body);
