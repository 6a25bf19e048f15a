namespace Engine.Audio;

/// <summary>
/// A sound: decoded samples held in memory as interleaved 32-bit floats, or a stream that is read as it
/// plays (a video's sound track). A streamed clip has no known length and cannot be positioned.
/// </summary>
public sealed class AudioClip : EngineObject
{
    float[] data;

    AudioClip(string name, int channels, int frequency, float[] data, IAudioFeed? feed)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a sample rate is above 0");
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
        Feed = feed;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    /// <exception cref="InsufficientMemoryException">A script asks for more than its memory limit leaves.</exception>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        var clip = new AudioClip(name, channels, frequency, [], null);
        long count = (long)lengthSamples * channels;
        if (count > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "the clip would be too long to hold");
        clip.Charge(count);
        clip.data = new float[count];
        return clip;
    }

    /// <summary>A clip that plays what <paramref name="feed"/> delivers, as it arrives.</summary>
    public static AudioClip CreateStream(string name, int channels, int frequency, IAudioFeed feed) =>
        new(name, channels, frequency, [], feed ?? throw new ArgumentNullException(nameof(feed)));

    /// <summary>A clip holding decoded samples, counted against the memory of the script whose call decoded them.</summary>
    internal static AudioClip FromSamples(string name, int channels, int frequency, float[] interleaved)
    {
        var clip = new AudioClip(name, channels, frequency, interleaved, null);
        clip.Charge(interleaved.Length);
        return clip;
    }

    /// <summary>The room a script's call must have for a clip of that many samples (all channels together).</summary>
    internal static void CheckRoom(long samples) =>
        Lua.ScriptMemory.CheckRoom(sizeof(float) * samples, $"a sound of {samples} samples");

    void Charge(long samples) =>
        Lua.ScriptMemory.Hold(this, sizeof(float) * samples, $"a sound of {samples} samples");

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames in the clip; 0 for a stream.</summary>
    public int samples => data.Length / channels;

    /// <summary>Seconds; 0 for a stream.</summary>
    public float length => (float)samples / frequency;

    public bool isStream => Feed is not null;

    internal IAudioFeed? Feed { get; }

    internal ReadOnlySpan<float> Data => data;

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> on into the clip; what does not fit is left out.</summary>
    public bool SetData(float[] interleaved, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (isStream || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int count = Math.Min(interleaved.Length, data.Length - start);
        interleaved.AsSpan(0, count).CopyTo(data.AsSpan(start));
        return true;
    }

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> on into <paramref name="into"/>.</summary>
    public bool GetData(float[] into, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (isStream || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int count = Math.Min(into.Length, data.Length - start);
        data.AsSpan(start, count).CopyTo(into);
        return true;
    }

    protected override void ReleaseResources()
    {
        data = [];
        Lua.ScriptMemory.Release(this);
    }
}

/// <summary>Samples that arrive while a clip plays. Reads come from the main thread; a producer may fill it from another.</summary>
public interface IAudioFeed
{
    /// <summary>Fills up to <paramref name="interleaved"/>'s length with the next samples; returns how many it wrote (fewer when it runs dry).</summary>
    int Read(Span<float> interleaved);

    /// <summary>No more samples will come once what is buffered has been read.</summary>
    bool Ended { get; }
}
