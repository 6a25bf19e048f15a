using BenchmarkDotNet.Running;
using RenderBench;

// RenderBench    run the frame-rate benchmarks (1, 2 and 4 cards)
BenchmarkSwitcher.FromAssembly(typeof(CardFrameBench).Assembly).Run(args);
