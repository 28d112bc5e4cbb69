using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks -- --filter '*'   (or a class name, e.g. '*RunFrame*')
// The benchmark builds its own copy of the game, restoring it first without a configuration: the game's
// ahead-of-time compiled Release build (which sets a runtime identifier) would not match that restore.
// Measured code is the same JIT-compiled code either way once it is hot.
Environment.SetEnvironmentVariable("GloopReadyToRun", "false");
BenchmarkSwitcher.FromAssembly(typeof(RunFrameBenchmarks).Assembly).Run(args);
