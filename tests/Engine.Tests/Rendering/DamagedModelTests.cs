using System.Buffers.Binary;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Models come in bundles, so their bytes are outside input: whichever reader reads them, a damaged
/// copy reads or fails with the reader's own error, never an overflow, an index out of range or a hang.
/// </summary>
public class DamagedModelTests
{
    public static TheoryData<string> Formats => new() { "glb", "gltf", "obj" };

    static byte[] Original(string format) => format switch
    {
        "glb" => ModelFixtures.Glb(ModelFixtures.TriangleGltfJson, ModelFixtures.TriangleBuffer()),
        "gltf" => ModelFixtures.Gltf(ModelFixtures.TriangleGltfJson, ModelFixtures.TriangleBuffer()),
        _ => System.Text.Encoding.UTF8.GetBytes(ModelFixtures.BoxObj),
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Randomly_damaged_models_are_read_or_refused_and_never_fail_otherwise(string format)
    {
        var original = Original(format);
        ModelFiles.ReadAsset(original, format, "model");
        var random = new Random(25);
        for (int round = 0; round < 3000; round++)
        {
            var file = (byte[])original.Clone();
            for (int hits = random.Next(1, 4); hits > 0; hits--)
            {
                int at = random.Next(file.Length - 4);
                switch (random.Next(4))
                {
                    // Numbers written as text (counts, offsets, lengths, indices) turned into large ones.
                    case 0: file[at] = (byte)"9-0.e"[random.Next(5)]; break;
                    case 1: BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), random.Next(2) == 0 ? uint.MaxValue : 0x8000_0000); break;
                    case 2: file[at] = (byte)random.Next(256); break;
                    default: BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), (uint)random.Next()); break;
                }
            }
            if (random.Next(10) == 0) file = file[..random.Next(1, file.Length)];

            var error = Record.Exception(() => ModelFiles.ReadAsset(file, format, "model"));

            Assert.True(error is null or InvalidDataException, $"{format}, round {round}: {error}");
        }
    }
}
