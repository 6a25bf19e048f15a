namespace Engine.Audio;

/// <summary>Fills interleaved stereo samples with the next stretch of the mix.</summary>
public delegate void AudioRenderer(Span<float> interleavedStereo);

/// <summary>
/// The seam between the mixer and a sound device. Once a frame, on the main thread, the device asks the
/// mixer for as many samples as it will play next; sources move on by what was rendered, so their
/// time follows what the device plays.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Stereo frames per second.</summary>
    int SampleRate { get; }

    void Pump(double realDeltaSeconds, AudioRenderer render);
}

/// <summary>
/// The process-wide sound device. Headless runs, and machines where no device opens, keep the null
/// device, which plays nothing and keeps time; the window host installs a real one when it opens.
/// </summary>
public static class AudioDevice
{
    static IAudioDevice current = new NullAudioDevice();

    static AudioDevice() => ProcessState.Register(typeof(AudioDevice), Reset);

    public static IAudioDevice Current => current;

    /// <summary>Installs a device, disposing the previous one.</summary>
    public static void Use(IAudioDevice next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, current)) return;
        var previous = current;
        current = next;
        previous.Dispose();
    }

    /// <summary>Back to a fresh null device.</summary>
    static void Reset() => Use(new NullAudioDevice());
}

/// <summary>
/// A device that plays nothing: each frame it renders exactly the samples that the frame's real time
/// holds, carrying the fraction over, so sources keep time as on a real device. The last frame's mix
/// stays readable for checks.
/// </summary>
public sealed class NullAudioDevice(int sampleRate = 48000) : IAudioDevice
{
    float[] last = [];
    int lastLength;
    double carry;

    public string Name => "none";
    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate));

    /// <summary>The interleaved stereo samples rendered by the last pump.</summary>
    public ReadOnlySpan<float> LastOutput => last.AsSpan(0, lastLength);

    public void Pump(double realDeltaSeconds, AudioRenderer render)
    {
        double exact = realDeltaSeconds * SampleRate + carry;
        int frames = (int)Math.Floor(exact + 1e-9);
        carry = Math.Max(exact - frames, 0);
        if (last.Length < frames * 2) last = new float[frames * 2];
        lastLength = frames * 2;
        if (frames > 0) render(last.AsSpan(0, lastLength));
    }

    public void Dispose() { }
}
