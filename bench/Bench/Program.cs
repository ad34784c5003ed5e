using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is reachable by filter: bench/run <filter>.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
