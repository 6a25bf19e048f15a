using BenchmarkDotNet.Running;
using LuaBench;

// With no arguments every benchmark runs; "--filter '*PatternBench*'" picks one class.
BenchmarkSwitcher.FromTypes([typeof(LuaBridgeBench), typeof(PatternBench)]).Run(args.Length == 0 ? ["--filter", "*"] : args);
