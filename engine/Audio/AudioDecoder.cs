using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Decodes a sound file into a clip held in memory: WAV (8, 16, 24 or 32-bit integer PCM, 32-bit float),
/// Ogg Vorbis and MP3. A decoded clip is bounded in length, so a small file that claims hours of sound
/// cannot take the memory.
/// </summary>
public static class AudioDecoder
{
    /// <summary>The longest clip decoded into memory, in seconds.</summary>
    public const int MaxSeconds = 600;

    /// <summary>
    /// The most samples (all channels together) a clip decodes to: the longest clip in stereo at 48 kHz.
    /// At higher sample rates a clip may be shorter, so a small file at 384 kHz cannot take gigabytes.
    /// </summary>
    public const long MaxSamples = MaxSeconds * 48_000L * 2;

    /// <exception cref="InvalidDataException">The bytes are not a sound of that format, or break a limit.</exception>
    public static AudioClip Decode(string name, string format, byte[] bytes) => Decode(name, format, bytes, MaxSamples);

    /// <param name="beyondLimit">What to throw instead when the sound decodes to more than <paramref name="maxSamples"/>.</param>
    internal static AudioClip Decode(string name, string format, byte[] bytes, long maxSamples, Func<Exception>? beyondLimit = null)
    {
        var limit = new Limit(maxSamples, beyondLimit);
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return format switch
            {
                "wav" => DecodeWav(name, bytes, limit),
                "ogg" => DecodeOgg(name, bytes, limit),
                "mp3" => DecodeMp3(name, bytes, limit),
                _ => throw new InvalidDataException($"'{format}' is not a sound format"),
            };
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException && !limit.Threw(e))
        {
            throw new InvalidDataException($"the sound cannot be decoded: {e.Message}", e);
        }
    }

    static AudioClip DecodeWav(string name, byte[] bytes, Limit limit)
    {
        var file = bytes.AsSpan();
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int formatTag = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveFormat = false, haveData = false;
        for (int at = 12; at + 8 <= file.Length;)
        {
            var id = file.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            int body = at + 8;
            int length = (int)Math.Min(size, file.Length - body);
            if (id.SequenceEqual("fmt "u8) && length >= 16)
            {
                var fmt = file.Slice(body, length);
                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible form names the real format in the first two bytes of its sub-format.
                if (formatTag == 0xFFFE && length >= 26) formatTag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = file.Slice(body, length);
                haveData = true;
            }
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (!haveFormat || !haveData) throw new InvalidDataException("the WAVE file lacks its format or data chunk");
        CheckShape(channels, rate);
        int width = bits / 8;
        bool floats = formatTag == 3 && bits == 32;
        if (!floats && (formatTag != 1 || bits is not (8 or 16 or 24 or 32)))
            throw new InvalidDataException($"WAVE format {formatTag} with {bits}-bit samples is not supported");
        int count = samples.Length / width / channels * channels;
        CheckLength(count, channels, rate, limit);
        AudioClip.CheckRoom(count);
        var data = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = samples.Slice(i * width, width);
            data[i] = floats ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.FromSamples(name, channels, rate, data);
    }

    static AudioClip DecodeOgg(string name, byte[] bytes, Limit limit)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
        CheckShape(reader.Channels, reader.SampleRate);
        return Collect(name, reader.Channels, reader.SampleRate, limit, (buffer, count) => reader.ReadSamples(buffer, 0, count));
    }

    static AudioClip DecodeMp3(string name, byte[] bytes, Limit limit)
    {
        using var reader = new NLayer.MpegFile(new MemoryStream(bytes));
        CheckShape(reader.Channels, reader.SampleRate);
        return Collect(name, reader.Channels, reader.SampleRate, limit, (buffer, count) => reader.ReadSamples(buffer, 0, count));
    }

    /// <summary>Reads a decoder to its end in blocks, stopping with an error past the length limit.</summary>
    static AudioClip Collect(string name, int channels, int rate, Limit limit, Func<float[], int, int> read)
    {
        // Blocks as they come, joined once at the end: the samples are held at most twice, never in a
        // list that doubles as it grows and is copied again.
        const int BlockFrames = 16384;
        var blocks = new List<(float[] Samples, int Count)>();
        long total = 0;
        while (true)
        {
            var block = new float[BlockFrames * channels];
            int got = read(block, block.Length);
            if (got <= 0) break;
            blocks.Add((block, got));
            total += got;
            CheckLength(total, channels, rate, limit);
            AudioClip.CheckRoom(2 * total);
        }
        total = total / channels * channels;
        if (total == 0) throw new InvalidDataException("the sound holds no samples");
        var data = new float[total];
        int at = 0;
        foreach (var (samples, count) in blocks)
        {
            int take = (int)Math.Min(count, total - at);
            samples.AsSpan(0, take).CopyTo(data.AsSpan(at));
            at += take;
        }
        return AudioClip.FromSamples(name, channels, rate, data);
    }

    static void CheckShape(int channels, int rate)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels; only mono and stereo sounds play");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"a sample rate of {rate} Hz is not supported");
    }

    static void CheckLength(long samples, int channels, int rate, Limit limit)
    {
        long maxSamples = limit.MaxSamples;
        if (samples / channels > (long)MaxSeconds * rate) throw new InvalidDataException($"the sound is longer than {MaxSeconds} s");
        if (samples > maxSamples) throw limit.BeyondLimit is not null ? limit.Raise() : new InvalidDataException($"the sound decodes to more than {maxSamples} samples");
    }

    sealed class Limit(long maxSamples, Func<Exception>? beyondLimit)
    {
        Exception? thrown;

        public long MaxSamples => maxSamples;
        public Func<Exception>? BeyondLimit => beyondLimit;

        public Exception Raise() => thrown = BeyondLimit!();

        public bool Threw(Exception e) => ReferenceEquals(e, thrown);
    }
}
