using BenchmarkDotNet.Attributes;
using Engine.Audio;

namespace MediaBench;

/// <summary>
/// A minute of 48 kHz stereo (23 MB of samples once decoded) from a small Ogg Vorbis and MP3 file:
/// the time to decode it and the bytes allocated on the way, which show how many times a decoded
/// sound is held while it decodes (a hostile file of a few kilobytes can claim ten minutes).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class SoundDecodeBench
{
    readonly Dictionary<string, byte[]> files = [];

    [Params("ogg", "mp3")]
    public string Format { get; set; } = "ogg";

    [GlobalSetup]
    public void Setup()
    {
        string folder = Directory.CreateTempSubdirectory("korvane-soundbench-").FullName;
        try
        {
            string file = Path.Combine(folder, "minute." + Format);
            BenchClip.Run("-v", "error", "-y", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000", "-t", "60", "-ac", "2", file);
            files[Format] = File.ReadAllBytes(file);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Benchmark]
    public int Decode() => AudioDecoder.Decode("minute", Format, files[Format]).samples;
}
