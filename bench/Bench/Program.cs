using System.Globalization;
using Bench.Net;
using BenchmarkDotNet.Running;

// By-hand reliability runs: `flood [seconds]` and `fuzz [frames]`. Otherwise every benchmark class in this
// assembly is reachable by filter: bench/run <filter>.
int Count(int fallback) => args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : fallback;
switch (args.FirstOrDefault())
{
    case "flood":
        FloodRun.Run(Count(60));
        return 0;
    case "fuzz":
        return DecoderFuzzRun.Run(Count(1_000_000));
    default:
        BenchmarkSwitcher.FromAssembly(typeof(FloodRun).Assembly).Run(args);
        return 0;
}

public partial class Program;
