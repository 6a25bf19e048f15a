using BenchmarkDotNet.Running;
using LuaBench;

BenchmarkRunner.Run<LuaBridgeBench>(args: args);
