/*
 * Checks BundleLimits.MaxDecodedBytes, the total that one bundle's assets may take once decoded.
 * Each case packs generated pictures and sounds, then loads them in listed order, because what
 * loaded earlier decides what still fits. A refused asset must fail by name as Oversized without
 * stopping the others.
 */
using System.Buffers.Binary;
using Engine.Content;
using Engine.Tests.Audio;
using Engine.Tests.Images;

namespace Engine.Tests.Content;

/// <summary>Bundles of small files that claim to decode to far more than the bundle may take.</summary>
public sealed class DecodedBudgetTests : IDisposable
{
    /// <summary>
    /// 1,048,576 bytes. The sizes below are chosen in relation to it.
    /// </summary>
    const long Budget = 1 << 20;

    readonly string folder = Directory.CreateTempSubdirectory("korvane-budget-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Only a header claiming that size: a decoder that believed it would ask for the pixels before finding the rest missing.</summary>
    static byte[] PngClaiming(int width, int height)
    {
        // The first 33 bytes of a PNG are its signature and its IHDR chunk. Width and height are
        // big-endian at offsets 16 and 20, so overwriting them changes the claimed size while no
        // pixel data follows.
        var file = ImageFixtures.Filtered(0)[..33];
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), height);
        return file;
    }

    /// <summary>A quarter of the budget once decoded (mono 16-bit samples become 32-bit floats).</summary>
    static byte[] QuarterBudgetWav() => AudioDecoderTests.Wav(new short[Budget / 16], channels: 1, rate: 48_000);

    /// <summary>
    /// Silence encodes to a small file but decodes in full: 10 seconds of 48,000 Hz stereo is
    /// 960,000 samples, or 3,840,000 bytes as 32-bit floats, over three times the budget.
    /// </summary>
    byte[] SilentOgg(int seconds) => AudioDecoderTests.Encoded(folder, "ogg", "libvorbis", "anullsrc=r=48000:cl=stereo", "-t", $"{seconds}");

    /// <summary>
    /// Each wav decodes to 65,536 samples of 4 bytes, 262,144 in all. The first four fill the
    /// budget exactly and are allowed, so the fifth is the one refused. In the last case a.wav
    /// loads after the refused picture, so a refusal must not use up budget.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        // Each claim alone is over the budget.
        { "a picture's header", ["huge.png"], ["huge"] },
        { "a few seconds of silence", ["long.ogg"], ["long"] },
        // Each fits alone; together they do not, and what was loaded first stays.
        { "sounds that fit one by one", ["a.wav", "b.wav", "c.wav", "d.wav", "e.wav"], ["e"] },
        { "small pictures beside a vast one", ["tiny.png", "huge.png", "a.wav"], ["huge"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Assets_past_the_bundles_decoded_budget_are_refused_by_name_and_the_rest_load(string what, string[] files, string[] refused)
    {
        var writer = new BundleWriter();
        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file), format = Path.GetExtension(file)[1..];
            // The order of the arms matters: the two special names are matched before the format,
            // and whatever is left becomes a quarter-budget wav.
            writer.Add(name, format, (name, format) switch
            {
                ("huge", _) => PngClaiming(4096, 4096),
                ("tiny", _) => ImageFixtures.Filtered(0),
                (_, "ogg") => SilentOgg(seconds: 10),
                _ => QuarterBudgetWav(),
            });
        }
        writer.AddText("script", "return 1");
        var bundle = ContentBundle.LoadFromMemory(writer.ToBytes(), new BundleLimits { MaxDecodedBytes = Budget });

        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var error = Record.Exception(() => bundle.LoadAsset(name));
            if (refused.Contains(name))
            {
                var refusal = Assert.IsType<BundleLoadException>(error);
                Assert.Equal(BundleError.Oversized, refusal.Error);
                Assert.Contains($"/{file}' ", refusal.Message);
                Assert.Contains($"decoded-asset budget of {Budget} bytes", refusal.Message);
            }
            else
            {
                Assert.True(error is null, $"{what}: {file} failed: {error?.Message}");
            }
        }
        // Text must load even where four sounds have already used the whole budget, so it is not
        // counted against it.
        Assert.IsType<TextAsset>(bundle.LoadAsset("script"));
    }

    [Fact]
    public void Each_bundle_has_a_budget_of_its_own()
    {
        var writer = new BundleWriter();
        // Three quarters of the budget per bundle. If the two bundles shared one budget, the fifth
        // of the six loads would need 1,310,720 bytes and fail.
        for (int i = 0; i < 3; i++) writer.Add($"s{i}", "wav", QuarterBudgetWav());
        var bytes = writer.ToBytes();
        var limits = new BundleLimits { MaxDecodedBytes = Budget };

        var first = ContentBundle.LoadFromMemory(bytes, limits);
        var second = ContentBundle.LoadFromMemory(bytes, limits);

        for (int i = 0; i < 3; i++) Assert.NotNull(first.LoadAsset($"s{i}"));
        for (int i = 0; i < 3; i++) Assert.NotNull(second.LoadAsset($"s{i}"));
    }
}
