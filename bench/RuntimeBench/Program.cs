using BenchmarkDotNet.Running;
using RuntimeBench;

// dotnet run -c Release --project bench/RuntimeBench
BenchmarkSwitcher.FromAssembly(typeof(ScriptFrameBench).Assembly).Run(args);
