using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks -- --filter '*'   (or a class name, e.g. '*RunFrame*')
BenchmarkSwitcher.FromAssembly(typeof(RunFrameBenchmarks).Assembly).Run(args);
