using BenchmarkDotNet.Running;

// Run all suites: dotnet run -c Release --project benchmarks/Engine.Benchmarks
// One suite:      dotnet run -c Release --project benchmarks/Engine.Benchmarks -- --filter '*Tween*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
