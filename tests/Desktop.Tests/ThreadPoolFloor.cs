using System.Runtime.CompilerServices;

namespace Desktop.Tests;

/// <summary>
/// The program steps its frames on its own main thread; here a test thread from the pool does, and it never
/// yields. On a one- or two-core machine the pool then holds too few threads for the socket and worker
/// completions until it slowly grows, so replies come in late bursts. A floor of pool threads keeps them flowing.
/// </summary>
internal static class ThreadPoolFloor
{
    private const int MinimumThreads = 8;

    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int completions);
        ThreadPool.SetMinThreads(Math.Max(workers, MinimumThreads), Math.Max(completions, MinimumThreads));
    }
}
