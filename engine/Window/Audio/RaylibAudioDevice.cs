using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Audio.Raylib;

/// <summary>
/// The machine's sound device through raylib: a float stereo stream whose two buffers the mixer refills,
/// on the main thread, whenever the device has played one.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    const int Rate = 48000;
    // Two buffers of this many frames (about 43 ms each) ride out a slow frame without a gap.
    const int BufferFrames = 2048;

    readonly float[] buffer = new float[BufferFrames * 2];
    AudioStream stream;
    bool disposed;

    RaylibAudioDevice()
    {
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream(Rate, 32, 2);
    }

    /// <summary>Opens the default sound device, or gives null when the machine has none that opens.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return null;
        var device = new RaylibAudioDevice();
        if (RL.IsAudioStreamValid(device.stream)) return device;
        device.Dispose();
        return null;
    }

    public string Name => "raylib";
    public int SampleRate => Rate;

    public void Pump(double realDeltaSeconds, AudioRenderer render)
    {
        if (disposed) return;
        while (RL.IsAudioStreamProcessed(stream))
        {
            render(buffer);
            fixed (float* data = buffer) RL.UpdateAudioStream(stream, data, BufferFrames);
        }
        if (!RL.IsAudioStreamPlaying(stream)) RL.PlayAudioStream(stream);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (RL.IsAudioStreamValid(stream)) RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
