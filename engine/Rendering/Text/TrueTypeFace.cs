/*
 * Reads glyph numbers, metrics and outlines straight from the bytes of a font file. Load checks
 * the header, finds the tables and picks one character map; after that, characters go through
 * GlyphIndex to a glyph number, which AdvanceWidth and Outline take. Tables are not unpacked up
 * front: each call reads the bytes it needs, and only character lookups are cached. Positions
 * computed from file values pass through Offset or Slice, so bad ones end in the exception made by
 * Damaged.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>A point of a glyph outline in font units (Y up); off-curve points are quadratic control points.</summary>
internal readonly record struct OutlinePoint(float X, float Y, bool OnCurve);

/// <summary>
/// Reads what text needs from a TrueType font file: the character map, advance widths, the
/// vertical metrics and the quadratic glyph outlines (simple and composite). Every read is checked
/// against the file's length, so a damaged file fails with <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class TrueTypeFace
{
    /// <summary>
    /// The requested glyph is depth 0, so parts may nest eight levels below it. Without a limit, a
    /// composite that names itself would recurse until the stack ran out.
    /// </summary>
    const int MaxCompositeDepth = 8;
    // Parts one outline may gather: nested composites multiply, so a few bytes could ask for billions.
    const int MaxOutlineParts = 4096;
    // The range fonts may use: a font claiming fewer units would scale every outline up to a canvas
    // thousands of pixels wide.
    const int MinUnitsPerEm = 16, MaxUnitsPerEm = 16384;

    /// <summary>
    /// Kept without copying and read for as long as the face lives, so the caller must not change
    /// the array after Load.
    /// </summary>
    readonly byte[] data;
    readonly int glyf, loca, hmtx, cmapTable;
    readonly bool longLoca;
    readonly int metricCount;
    /// <summary>
    /// Filled by GlyphIndex, which therefore writes on what looks like a plain read; it is an
    /// ordinary dictionary with no locking.
    /// </summary>
    readonly Dictionary<int, int> glyphCache = [];

    TrueTypeFace(byte[] data)
    {
        this.data = data;
        if (data.Length < 12) throw Damaged("it is too short");
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x74727565) throw Damaged("it is not a TrueType font");
        int tables = U16(4);
        int head = 0, hhea = 0, maxp = 0, cmap = 0;
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header, with the tag first and the
            // file offset 8 bytes in; the third record starts at byte 44.
            int record = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(Slice(record, 4));
            int offset = Offset(U32(record + 8));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "maxp": maxp = offset; break;
                case "cmap": cmap = offset; break;
                case "hmtx": hmtx = offset; break;
                case "loca": loca = offset; break;
                case "glyf": glyf = offset; break;
            }
        }
        // Zero can stand for "not found" because the file's own header lies at offset 0, so no
        // real table starts there.
        if (head == 0 || hhea == 0 || maxp == 0 || cmap == 0 || hmtx == 0 || loca == 0 || glyf == 0)
            throw Damaged("a table it needs (head, hhea, maxp, cmap, hmtx, loca, glyf) is missing");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm is < MinUnitsPerEm or > MaxUnitsPerEm)
            throw Damaged($"its units per em ({UnitsPerEm}) are outside {MinUnitsPerEm} to {MaxUnitsPerEm}");
        longLoca = S16(head + 50) == 1;
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        metricCount = U16(hhea + 34);
        GlyphCount = U16(maxp + 4);
        if (metricCount == 0) throw Damaged("it has no horizontal metrics");
        if (GlyphCount == 0) throw Damaged("it has no glyphs");
        cmapTable = FindCharacterMap(cmap);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative: how far below the baseline the font reaches.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    public static TrueTypeFace Load(byte[] data) => new(data ?? throw new ArgumentNullException(nameof(data)));

    /// <summary>The glyph for a character; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (glyphCache.TryGetValue(codepoint, out int cached)) return cached;
        int glyph = U16(cmapTable) == 12 ? LookUpSegmentedCoverage(codepoint) : LookUpSegmentMapping(codepoint);
        // A map may name a glyph the font does not have; it becomes the missing glyph here, before
        // caching, so callers get a number that GlyphSpan accepts.
        if (glyph >= GlyphCount) glyph = 0;
        glyphCache[codepoint] = glyph;
        return glyph;
    }

    /// <summary>How far the pen moves after the glyph, in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        // Only the first metricCount glyphs have an advance of their own, and later ones share the
        // last. With 3 metrics, glyphs 2, 3 and 50 all read entry 2. Entries are 4 bytes, the
        // advance being the first two.
        int index = Math.Min(glyph, metricCount - 1);
        return U16(hmtx + 4 * index);
    }

    /// <summary>The glyph's contours, each a closed run of points; empty for a glyph with no outline (a space).</summary>
    public List<OutlinePoint[]> Outline(int glyph)
    {
        var contours = new List<OutlinePoint[]>();
        // One budget passed by reference through the whole recursion, so it limits the total
        // number of parts and not just those of one composite.
        int partsLeft = MaxOutlineParts;
        AddOutline(glyph, contours, 1f, 0f, 0f, 1f, 0f, 0f, 0, ref partsLeft);
        return contours;
    }

    /// <summary>
    /// Adds one glyph, moved by x' = a*x + c*y + dx and y' = b*x + d*y + dy. A composite comes back
    /// here for each of its parts with a combined transform, so both limits are checked before any
    /// of the glyph's bytes are read.
    /// </summary>
    void AddOutline(int glyph, List<OutlinePoint[]> contours, float a, float b, float c, float d, float dx, float dy, int depth, ref int partsLeft)
    {
        if (depth > MaxCompositeDepth) throw Damaged($"glyph {glyph} nests its parts too deeply");
        if (--partsLeft < 0) throw Damaged($"glyph {glyph} is made of too many parts");
        var (start, end) = GlyphSpan(glyph);
        if (end <= start) return;
        // A negative count marks a composite. Contour data or parts begin after a 10-byte header:
        // this count and four more 16-bit values.
        int contourCount = S16(start);
        if (contourCount >= 0) AddSimple(start, contourCount, contours, a, b, c, d, dx, dy);
        else AddComposite(start + 10, contours, a, b, c, d, dx, dy, depth, ref partsLeft);
    }

    void AddSimple(int start, int contourCount, List<OutlinePoint[]> contours, float a, float b, float c, float d, float dx, float dy)
    {
        int at = start + 10;
        var ends = new int[contourCount];
        for (int i = 0; i < contourCount; i++) ends[i] = U16(at + 2 * i);
        // Contours are stored as the index of their last point, so the final one gives the total:
        // ends 3 and 7 mean 8 points.
        int pointCount = contourCount == 0 ? 0 : ends[^1] + 1;
        at += 2 * contourCount;
        at += 2 + U16(at); // instructions are not needed to draw

        var flags = new byte[pointCount];
        for (int i = 0; i < pointCount;)
        {
            byte flag = U8(at++);
            flags[i++] = flag;
            // Bit 8 says that the next byte counts further copies of this flag. The loop also
            // stops at pointCount, so a count that is too large cannot write past the array.
            if ((flag & 8) == 0) continue;
            int repeats = U8(at++);
            for (int r = 0; r < repeats && i < pointCount; r++) flags[i++] = flag;
        }
        var xs = new int[pointCount];
        var ys = new int[pointCount];
        // All x values come before all y values, and their byte length depends on the flags, so
        // the second call can only start where the first one stopped.
        at = ReadCoordinates(at, flags, xs, shortBit: 2, sameBit: 16);
        ReadCoordinates(at, flags, ys, shortBit: 4, sameBit: 32);

        int first = 0;
        foreach (int last in ends)
        {
            // Ends must rise and stay within the points. Ends 3 and 3 fail on the second contour,
            // where first is already 4.
            if (last < first || last >= pointCount) throw Damaged("a contour ends outside the glyph's points");
            var contour = new OutlinePoint[last - first + 1];
            for (int i = first; i <= last; i++)
                contour[i - first] = new OutlinePoint(a * xs[i] + c * ys[i] + dx, b * xs[i] + d * ys[i] + dy, (flags[i] & 1) != 0);
            contours.Add(contour);
            first = last + 1;
        }
    }

    /// <summary>
    /// Each coordinate is stored as a step from the previous one. With shortBit set the step is one
    /// byte and sameBit gives its sign (set is plus); otherwise sameBit means no step and no bytes,
    /// and a clear bit means a signed 16-bit step. A byte 10 with plus, then "same", then a word of
    /// -4 gives 10, 10, 6. Returns the position after the last byte read.
    /// </summary>
    int ReadCoordinates(int at, byte[] flags, int[] into, int shortBit, int sameBit)
    {
        int value = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            byte flag = flags[i];
            if ((flag & shortBit) != 0)
            {
                int step = U8(at++);
                value += (flag & sameBit) != 0 ? step : -step;
            }
            else if ((flag & sameBit) == 0)
            {
                value += S16(at);
                at += 2;
            }
            into[i] = value;
        }
        return at;
    }

    /// <summary>
    /// Reads part records until one lacks the MoreComponents flag. Their length varies with the
    /// flags, so every field must be stepped over even when its value is not used.
    /// </summary>
    void AddComposite(int at, List<OutlinePoint[]> contours, float a, float b, float c, float d, float dx, float dy, int depth, ref int partsLeft)
    {
        const int ArgsAreWords = 1, ArgsAreOffsets = 2, HasScale = 8, MoreComponents = 32, HasXYScale = 64, HasTwoByTwo = 128;
        int flags;
        do
        {
            flags = U16(at);
            int part = U16(at + 2);
            at += 4;
            float offsetX, offsetY;
            if ((flags & ArgsAreWords) != 0)
            {
                offsetX = S16(at);
                offsetY = S16(at + 2);
                at += 4;
            }
            else
            {
                offsetX = (sbyte)U8(at);
                offsetY = (sbyte)U8(at + 1);
                at += 2;
            }
            // Parts placed by matching points are rare; they are drawn unmoved.
            if ((flags & ArgsAreOffsets) == 0) offsetX = offsetY = 0f;
            // A part without a scale flag keeps this identity. Its offset goes through the
            // parent's matrix but not its own: under a parent scaled by 2, a part at half size
            // with offset 100 is drawn at scale 1, moved by 200.
            float pa = 1f, pb = 0f, pc = 0f, pd = 1f;
            if ((flags & HasScale) != 0)
            {
                pa = pd = F2Dot14(at);
                at += 2;
            }
            else if ((flags & HasXYScale) != 0)
            {
                pa = F2Dot14(at);
                pd = F2Dot14(at + 2);
                at += 4;
            }
            else if ((flags & HasTwoByTwo) != 0)
            {
                pa = F2Dot14(at);
                pb = F2Dot14(at + 2);
                pc = F2Dot14(at + 4);
                pd = F2Dot14(at + 6);
                at += 8;
            }
            // The part's own transform first, then the one it is placed with.
            AddOutline(part, contours,
                a * pa + c * pb, b * pa + d * pb,
                a * pc + c * pd, b * pc + d * pd,
                a * offsetX + c * offsetY + dx, b * offsetX + d * offsetY + dy, depth + 1, ref partsLeft);
        } while ((flags & MoreComponents) != 0);
    }

    (int Start, int End) GlyphSpan(int glyph)
    {
        // The unsigned comparison also rejects negative numbers. Part numbers inside composites
        // come unchecked from the file and are caught here.
        if ((uint)glyph >= (uint)GlyphCount) throw Damaged($"glyph {glyph} is not among its {GlyphCount} glyphs");
        // A glyph ends where the next one starts, so the entry after it is read as well. Short
        // tables store half the offset: 50 means byte 100. The long arithmetic keeps large values
        // from wrapping before Offset checks them.
        long start = longLoca ? U32(Offset(loca + 4L * glyph)) : U16(Offset(loca + 2L * glyph)) * 2L;
        long end = longLoca ? U32(Offset(loca + 4L * glyph + 4)) : U16(Offset(loca + 2L * glyph + 2)) * 2L;
        return (Offset(glyf + start), Offset(glyf + end));
    }

    /// <summary>
    /// Picks the map with the highest rank; on a tie the first one listed stays. Only formats 12
    /// and 4 get a rank, which is why GlyphIndex can treat anything that is not 12 as format 4.
    /// </summary>
    int FindCharacterMap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(record), encoding = U16(record + 2);
            int table = Offset(cmap + (long)U32(record + 4));
            int format = U16(table);
            // Full Unicode maps first, then the basic plane.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                best = table;
                bestRank = rank;
            }
        }
        return best >= 0 ? best : throw Damaged("it has no Unicode character map");
    }

    int LookUpSegmentMapping(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        int table = cmapTable;
        int segments = U16(table + 6) / 2;
        // Four parallel arrays of 16-bit values, one entry per segment; the extra 2 skips a word
        // between the end codes and the start codes.
        int endCodes = table + 14, startCodes = endCodes + 2 * segments + 2;
        int deltas = startCodes + 2 * segments, rangeOffsets = deltas + 2 * segments;
        for (int i = 0; i < segments; i++)
        {
            // Segments are ordered by end code, so the first that ends at or after the character
            // is the only candidate; if it starts later, the character falls in a gap.
            if (U16(endCodes + 2 * i) < codepoint) continue;
            int startCode = U16(startCodes + 2 * i);
            if (startCode > codepoint) return 0;
            int delta = S16(deltas + 2 * i);
            int rangeOffset = U16(rangeOffsets + 2 * i);
            // The sum wraps at 65536, which lets a signed delta reach any glyph: character 65 with
            // delta -29 is glyph 36.
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            // The range offset counts bytes from its own place in the array. For character 67 in a
            // segment starting at 65, the glyph is 4 bytes beyond that target.
            int glyph = U16(rangeOffsets + 2 * i + rangeOffset + 2 * (codepoint - startCode));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int LookUpSegmentedCoverage(int codepoint)
    {
        int table = cmapTable;
        long groups = U32(table + 12);
        for (long i = 0; i < groups; i++)
        {
            // Groups are 12 bytes, ordered by character: first, last, and the glyph of the first.
            // A group from 100 to 110 with glyph 500 maps character 102 to 502.
            int group = Offset(table + 16 + 12 * i);
            uint startChar = U32(group), endChar = U32(group + 4);
            if (codepoint < startChar) return 0;
            // A glyph beyond the font's count is the missing glyph, as the caller treats it.
            if (codepoint <= endChar) return (int)Math.Min(int.MaxValue, U32(group + 8) + (long)codepoint - startChar);
        }
        return 0;
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1, 8192 is 0.5, and the range runs from
    /// -2 to just under 2.
    /// </summary>
    float F2Dot14(int at) => S16(at) / 16384f;

    /// <summary>An offset into the file: one past its end is damage, not an overflow.</summary>
    int Offset(long at) =>
        at >= 0 && at <= data.Length ? (int)at : throw Damaged($"an offset ({at}) points past its end");

    /// <summary>
    /// Subtracting the length from the file size, instead of adding it to the position, keeps a
    /// position near int.MaxValue from overflowing past the check.
    /// </summary>
    ReadOnlySpan<byte> Slice(int at, int length) =>
        at >= 0 && length >= 0 && at <= data.Length - length ? data.AsSpan(at, length) : throw Damaged($"a read at byte {at} runs past its end");

    byte U8(int at) => Slice(at, 1)[0];
    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Slice(at, 2));
    short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(Slice(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Slice(at, 4));

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions and the compiler sees that the path ends.
    /// </summary>
    static InvalidDataException Damaged(string why) => new($"The font file cannot be read: {why}.");
}
