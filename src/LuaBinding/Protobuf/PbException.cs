namespace LuaBinding.Protobuf;

/// <summary>A schema, table or wire-format problem, answered to the script as nil and this text.</summary>
internal sealed class PbException(string message) : Exception(message);
