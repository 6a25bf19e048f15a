using BenchmarkDotNet.Running;
using MediaBench;

// MediaBench   run the media benchmarks (decode against ffmpeg, one shown frame, 32 sources mixed, a minute of sound decoded)
BenchmarkSwitcher.FromAssembly(typeof(DecodeBench).Assembly).Run(args);
