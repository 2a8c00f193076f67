using BenchmarkDotNet.Running;

// Run one: dotnet run -c Release --project bench/Brawnix.Benchmarks -- --filter '*Timer*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
