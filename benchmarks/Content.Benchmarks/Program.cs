using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/Content.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(ContentBenchmarks.PackBuildBenchmarks).Assembly).Run(args);
