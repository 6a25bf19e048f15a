namespace Engine.Video;

/// <summary>
/// Turns a planar 4:2:0 frame (the compact form the decoder sends through the pipe, under half the size
/// of RGBA) into RGBA pixels with the bottom row first, as textures hold them. Limited-range BT.601,
/// in fixed point; large frames are split into bands converted in parallel.
/// </summary>
internal static class YuvConverter
{
    public static int FrameBytes(int width, int height) => width * height + 2 * ((width + 1) / 2) * ((height + 1) / 2);

    public static void Convert(ReadOnlySpan<byte> frame, int width, int height, Color32[] into)
    {
        if (width * height < 128 * 128)
        {
            ConvertRows(frame, width, height, into, 0, height);
            return;
        }
        var source = frame.ToArray();
        int bands = Math.Min(Environment.ProcessorCount, Math.Max(1, height / 32));
        Parallel.For(0, bands, band =>
        {
            int from = (int)((long)height * band / bands) & ~1, to = band == bands - 1 ? height : (int)((long)height * (band + 1) / bands) & ~1;
            ConvertRows(source, width, height, into, from, to);
        });
    }

    static void ConvertRows(ReadOnlySpan<byte> frame, int width, int height, Color32[] into, int fromRow, int toRow)
    {
        int chromaWidth = (width + 1) / 2, chromaHeight = (height + 1) / 2;
        var luma = frame[..(width * height)];
        var u = frame.Slice(width * height, chromaWidth * chromaHeight);
        var v = frame.Slice(width * height + chromaWidth * chromaHeight, chromaWidth * chromaHeight);
        for (int row = fromRow; row < toRow; row++)
        {
            int lumaRow = row * width, chromaRow = (row / 2) * chromaWidth;
            int outRow = (height - 1 - row) * width;
            for (int x = 0; x < width; x++)
            {
                int c = (luma[lumaRow + x] - 16) * 298;
                int d = u[chromaRow + x / 2] - 128, e = v[chromaRow + x / 2] - 128;
                into[outRow + x] = new Color32(
                    Clamp((c + 409 * e + 128) >> 8),
                    Clamp((c - 100 * d - 208 * e + 128) >> 8),
                    Clamp((c + 516 * d + 128) >> 8),
                    255);
            }
        }
    }

    static byte Clamp(int value) => (byte)(value < 0 ? 0 : value > 255 ? 255 : value);
}
