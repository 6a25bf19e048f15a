namespace Engine.Video;

/// <summary>
/// Turns a planar 4:2:0 frame (the compact form the decoder sends through the pipe, under half the size
/// of RGBA) into RGBA pixels with the bottom row first, as textures hold them. Limited-range BT.601,
/// in fixed point; large frames are split into bands converted in parallel.
/// </summary>
internal static class YuvConverter
{
    public static int FrameBytes(int width, int height) => width * height + 2 * ((width + 1) / 2) * ((height + 1) / 2);

    public static void Convert(byte[] frame, int width, int height, Color32[] into)
    {
        if (width * height < 128 * 128)
        {
            ConvertRows(frame, width, height, into, 0, height);
            return;
        }
        // A few bands are enough to keep up with the decoder without taking the cores it decodes on.
        int bands = Math.Min(Math.Min(Environment.ProcessorCount, 4), Math.Max(1, height / 32));
        Parallel.For(0, bands, band =>
        {
            int from = (int)((long)height * band / bands) & ~1, to = band == bands - 1 ? height : (int)((long)height * (band + 1) / bands) & ~1;
            ConvertRows(frame, width, height, into, from, to);
        });
    }

    // (value >> 8) of every sum below lies in -278..535; the table clamps it to a byte without a branch.
    const int ClampOffset = 384;
    static readonly byte[] clamp = [.. Enumerable.Range(-ClampOffset, 1024).Select(v => (byte)Math.Clamp(v, 0, 255))];

    static unsafe void ConvertRows(byte[] frame, int width, int height, Color32[] into, int fromRow, int toRow)
    {
        int chromaWidth = (width + 1) / 2, chromaHeight = (height + 1) / 2;
        fixed (byte* start = frame, table = clamp)
        fixed (Color32* pixels = into)
        {
            byte* u = start + width * height, v = u + chromaWidth * chromaHeight, c = table + ClampOffset;
            for (int row = fromRow; row < toRow; row++)
            {
                byte* luma = start + row * width;
                byte* uRow = u + (row / 2) * chromaWidth, vRow = v + (row / 2) * chromaWidth;
                uint* output = (uint*)(pixels + (height - 1 - row) * width);
                for (int x = 0; x < width; x++)
                {
                    int d = uRow[x >> 1] - 128, e = vRow[x >> 1] - 128;
                    int y = (luma[x] - 16) * 298 + 128;
                    // Little-endian Color32: r in the low byte, then g, b and an opaque alpha.
                    output[x] = c[(y + 409 * e) >> 8] | (uint)c[(y - 100 * d - 208 * e) >> 8] << 8 | (uint)c[(y + 516 * d) >> 8] << 16 | 0xFF000000u;
                }
            }
        }
    }
}
