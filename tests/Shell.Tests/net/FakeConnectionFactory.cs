using Shell.Net;

namespace Shell.Tests.Net;

internal sealed class FakeConnectionFactory : ITcpConnectionFactory
{
    public List<FakeConnection> Made { get; } = [];

    public ITcpConnection Create(bool useTls)
    {
        var connection = new FakeConnection();
        Made.Add(connection);
        return connection;
    }
}
