namespace Packer;

/// <summary>Bad content: the message says which file and what is wrong; the packer stops with it.</summary>
public sealed class PackException(string message) : Exception(message);
