using BenchmarkDotNet.Running;
using FeedBench;

// FeedBench    run the swipe benchmarks: the next card prefetched or cold, and the bare download and file read
BenchmarkSwitcher.FromAssembly(typeof(SwipeBench).Assembly).Run(args);
