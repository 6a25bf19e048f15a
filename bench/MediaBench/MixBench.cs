using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace MediaBench;

/// <summary>
/// 32 looping sources (half of them 3D, all through mixer groups) mixed over the null device: one loop
/// frame of 1/60 s is 800 stereo frames at 48 kHz, so the cost per audio frame is the mean / 800.
/// The same frame with nothing playing is the baseline, the loop's own share.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class MixBench
{
    HeadlessHost host = null!;
    readonly List<AudioSource> sources = [];

    [Params(0, 32)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        AudioDevice.Use(new NullAudioDevice(48000));
        host = new HeadlessHost { FrameDelta = 1.0 / 60 };
        new SceneObject("ears").AddComponent<AudioListener>();
        var mixer = new AudioMixer("bench");
        var master = mixer.AddGroup("Master", null, "MasterVolume");
        var music = mixer.AddGroup("Music", master, "MusicVolume");
        var clip = AudioClip.Create("tone", 48000 * 4, 2, 44100);
        clip.SetData(Enumerable.Range(0, clip.samples * 2).Select(i => MathF.Sin(i * 0.01f) * 0.1f).ToArray(), 0);
        for (int i = 0; i < Sources; i++)
        {
            var obj = new SceneObject("source " + i);
            obj.transform.position = new Vector3(i % 8, 0, i / 8);
            var source = obj.AddComponent<AudioSource>();
            (source.clip, source.loop, source.spatialBlend, source.pitch) = (clip, true, i % 2, 1f + i * 0.01f);
            source.outputAudioMixerGroup = music;
            source.Play();
            sources.Add(source);
        }
    }

    [Benchmark]
    public void MixOneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
