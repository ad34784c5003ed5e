using Shell.Net;

namespace Shell.Tests.Net;

internal sealed class FakeConnectionFactory : ITcpConnectionFactory
{
    public List<FakeConnection> Made { get; } = [];

    /// <summary>Given to every connection made: the failure of making its socket.</summary>
    public Exception? OpenFailure { get; init; }

    public ITcpConnection Create(bool useTls)
    {
        var connection = new FakeConnection { OpenFailure = OpenFailure };
        Made.Add(connection);
        return connection;
    }
}
