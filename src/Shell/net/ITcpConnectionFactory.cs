namespace Shell.Net;

/// <summary>Makes the connection of one connect attempt.</summary>
public interface ITcpConnectionFactory
{
    ITcpConnection Create(bool useTls);
}
