namespace Engine.Tests.Http;

/// <summary>
/// Holds server handlers until the test opens it (or 10 s pass) without blocking a pool thread: blocked pool
/// threads starve the server and client of a small machine and make its timings fail.
/// </summary>
public sealed class HandlerGate
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Open() => _open.TrySetResult();

    public async Task Wait()
    {
        try
        {
            await _open.Task.WaitAsync(Limit);
        }
        catch (TimeoutException)
        {
            // Never opened: the handler goes on, as a late server would.
        }
    }
}
