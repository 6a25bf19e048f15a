/*
 * Checks that AudioDecoder turns WAV, Ogg and MP3 bytes into clips with the right shape, and that
 * unusable or oversized input ends in an InvalidDataException. WAV input is written byte by byte
 * by Wav, while compressed input is made by running ffmpeg through Encoded, so those tests need
 * ffmpeg with the named encoders on the path. Both helpers are also used by the audio memory
 * tests.
 */
using System.Diagnostics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioDecoderTests
{
    /// <summary>A WAV file of 16-bit samples, interleaved.</summary>
    internal static byte[] Wav(short[] samples, int channels, int rate, int bits = 16)
    {
        // Takes 16 or 8 for bits; the sample count covers all channels together. The tags are
        // written as u8 bytes because BinaryWriter puts a length before a string, which would
        // break the header.
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int dataLength = samples.Length * bits / 8;
        // The RIFF size leaves out its own first 8 bytes: a 44-byte header less 8 is 36, plus the
        // data.
        w.Write("RIFF"u8); w.Write(36 + dataLength); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(dataLength);
        foreach (var s in samples)
        {
            if (bits == 16) w.Write(s);
            else w.Write((byte)((s >> 8) + 128));
        }
        return stream.ToArray();
    }

    [Fact]
    public void A_wav_keeps_its_channels_rate_and_samples()
    {
        var clip = AudioDecoder.Decode("beep", "wav", Wav([16384, -16384, 0, 32767], channels: 2, rate: 22050));
        // Four values over two channels make 2 samples: the clip counts per channel, while GetData
        // fills interleaved values.
        Assert.Equal((2, 22050, 2), (clip.channels, clip.frequency, clip.samples));
        var data = new float[4];
        clip.GetData(data, 0);
        Assert.Equal([0.5f, -0.5f, 0f, 32767 / 32768f], data);
        var eight = AudioDecoder.Decode("low", "wav", Wav([16384, -16384], channels: 1, rate: 8000, bits: 8));
        eight.GetData(data, 0);
        Assert.Equal(0.5f, data[0], 2);
    }

    /// <summary>
    /// Covers an empty file, a header without a format chunk, a cut at byte 30 inside the format
    /// chunk, six channels with too few values for one frame, bytes that are not the named codec,
    /// and good WAV bytes under a format name that must be refused.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "wav", [] },
        { "wav", "RIFF\0\0\0\0WAVEjunk"u8.ToArray() },
        { "wav", Wav([1, 2, 3], 1, 8000)[..30] },
        { "wav", Wav([1, 2], 6, 8000) },
        { "ogg", "OggS not really"u8.ToArray() },
        { "mp3", new byte[64] },
        { "flac", Wav([1], 1, 8000) },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_file_that_is_not_a_sound_fails_clearly(string format, byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode("bad", format, bytes));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Theory]
    [InlineData("ogg", "libvorbis")]
    [InlineData("mp3", "libmp3lame")]
    public void Compressed_sounds_decode_to_their_length(string format, string codec)
    {
        var folder = Directory.CreateTempSubdirectory("korvane-audio-");
        try
        {
            var bytes = Encoded(folder.FullName, format, codec, "sine=frequency=440:duration=0.5:sample_rate=44100", "-ac", "2");
            var clip = AudioDecoder.Decode("tone", format, bytes);
            Assert.Equal((2, 44100), (clip.channels, clip.frequency));
            // A range, since lossy encoders may pad the sound. The peak check below rules out
            // silence and allows a slight overshoot above 1.
            Assert.InRange(clip.length, 0.45f, 0.6f);
            var data = new float[clip.samples * 2];
            clip.GetData(data, 0);
            Assert.InRange(data.Max(), 0.05f, 1.01f);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("wav", null)]
    [InlineData("ogg", "libvorbis")]
    public void A_sound_stops_decoding_at_the_sample_cap_whatever_its_rate(string format, string? codec)
    {
        var folder = Directory.CreateTempSubdirectory("korvane-audio-");
        try
        {
            // Half a second at a high rate holds as many samples as many seconds at an ordinary one.
            byte[] bytes = codec is null
                ? Wav(new short[384_000], channels: 2, rate: 384_000)
                : Encoded(folder.FullName, format, codec, "anullsrc=r=96000:cl=stereo", "-t", "1");

            var error = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode("high", format, bytes, maxSamples: 100_000));

            Assert.Contains("more than 100000 samples", error.Message);
            // The same bytes decode under the default cap, so the refusal above came from the
            // limit and not from a bad file.
            Assert.True(AudioDecoder.Decode("high", format, bytes).samples > 0);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A sound made by ffmpeg from a generated <paramref name="source"/>, in <paramref name="format"/>.</summary>
    internal static byte[] Encoded(string folder, string format, string codec, string source, params string[] options)
    {
        // The folder must exist and the caller deletes it. The options stand after the input and
        // so apply to the output: an endless source such as anullsrc needs "-t" there, or ffmpeg
        // would not finish.
        string file = Path.Combine(folder, "sound." + format);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var argument in (string[])["-v", "error", "-f", "lavfi", "-i", source, .. options, "-c:a", codec, file])
            start.ArgumentList.Add(argument);
        var ffmpeg = Process.Start(start)!;
        ffmpeg.WaitForExit();
        // A missing encoder or a bad argument fails here, before a stale or absent file is read.
        Assert.Equal(0, ffmpeg.ExitCode);
        return File.ReadAllBytes(file);
    }
}
