using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

/// <summary>A headless loop of 1/60 s frames over a fresh null device at 48 kHz, with clips of a constant level.</summary>
public sealed class AudioFixture : IDisposable
{
    public const int Rate = 48000;

    public AudioFixture()
    {
        Host = new HeadlessHost();
        Device = new NullAudioDevice(Rate);
        AudioDevice.Use(Device);
    }

    public HeadlessHost Host { get; }
    public NullAudioDevice Device { get; }

    /// <summary>A mono clip whose every sample is <paramref name="level"/>, so the mix shows gains directly.</summary>
    public static AudioClip Constant(float seconds, float level = 0.5f, string name = "tone")
    {
        var clip = AudioClip.Create(name, (int)(seconds * Rate), 1, Rate);
        clip.SetData(Enumerable.Repeat(level, clip.samples).ToArray(), 0);
        return clip;
    }

    public static AudioSource Source(AudioClip? clip, Vector3 position = default)
    {
        var obj = new SceneObject("speaker");
        obj.transform.position = position;
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    /// <summary>The loudest sample of the last frame's mix, in each ear.</summary>
    public (float left, float right) Peak()
    {
        float left = 0, right = 0;
        var output = Device.LastOutput;
        for (int i = 0; i + 1 < output.Length; i += 2)
        {
            left = MathF.Max(left, MathF.Abs(output[i]));
            right = MathF.Max(right, MathF.Abs(output[i + 1]));
        }
        return (left, right);
    }

    public void Dispose() => Host.Dispose();
}
