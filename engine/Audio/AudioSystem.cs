using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// The sound of one frame loop: the sources that have something to play, mixed once a frame, after
/// LateUpdate (so the listener and sources are where the frame left them), into the current device.
/// </summary>
internal sealed class AudioSystem
{
    static readonly ConditionalWeakTable<FrameLoop, AudioSystem> systems = new();

    readonly List<AudioSource> playing = [];
    readonly FrameLoop loop;
    readonly AudioRenderer render;

    AudioSystem(FrameLoop loop)
    {
        this.loop = loop;
        render = Render;
        loop.AddHook(FrameHook.Render, Pump, int.MinValue + 1);
    }

    public static AudioSystem Of(FrameLoop loop) => systems.GetValue(loop, l => new AudioSystem(l));

    public static AudioSystem? Current => FrameLoop.Current is { IsDisposed: false } loop ? Of(loop) : null;

    public void Add(AudioSource source)
    {
        if (!playing.Contains(source)) playing.Add(source);
    }

    void Pump() => AudioDevice.Current.Pump(loop.Clock.UnscaledDelta, render);

    void Render(Span<float> output)
    {
        output.Clear();
        var pose = ListenerPose.OfCurrent();
        int rate = AudioDevice.Current.SampleRate;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            if (source.IsDestroyed || !source.Render(output, rate, pose)) playing.RemoveAt(i);
        }
        float master = AudioListener.volume;
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * master, -1f, 1f);
    }
}

/// <summary>Where the listener is and which way its right points, read once per mix.</summary>
internal readonly record struct ListenerPose(Vector3 Position, Vector3 Right)
{
    public static ListenerPose OfCurrent() => AudioListener.Current is { IsDestroyed: false } listener
        ? new(listener.transform.position, listener.transform.right)
        : new(Vector3.zero, Vector3.right);
}
