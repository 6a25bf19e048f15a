namespace Engine.Rendering;

/// <summary>A glyph's coverage image: rows top to bottom, one byte of coverage per pixel.</summary>
internal readonly record struct GlyphBitmap(int Width, int Height, int Left, int Top, byte[] Coverage)
{
    /// <remarks><see cref="Left"/> is the image's left edge right of the pen; <see cref="Top"/> its top edge above the baseline, in pixels.</remarks>
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// Turns glyph outlines into anti-aliased coverage images. Curves are cut into short lines; each
/// line adds the signed area it covers to the pixels of the rows it crosses, and a running sum
/// along each row then gives every pixel's coverage (the non-zero winding rule, as fonts expect).
/// </summary>
internal static class GlyphRasterizer
{
    // Curve flattening keeps the lines within about a tenth of a pixel of the curve.
    const float FlatnessSquared = 0.8f;
    const int MaxCurveSteps = 64;
    // A glyph larger than an atlas page could never be stored: it is not drawn at all.
    const int MaxSide = GlyphAtlas.PageSize;

    /// <param name="scale">Pixels per font unit.</param>
    /// <param name="slant">Horizontal shift per unit of height, for a slanted (italic) style.</param>
    public static GlyphBitmap Rasterize(List<OutlinePoint[]> contours, float scale, float slant)
    {
        if (contours.Count == 0) return new GlyphBitmap(0, 0, 0, 0, []);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var contour in contours)
            foreach (var p in contour)
            {
                float x = (p.X + slant * p.Y) * scale, y = p.Y * scale;
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
            }
        // One pixel of margin on each side keeps every line inside the image.
        int left = (int)MathF.Floor(minX) - 1, top = (int)MathF.Ceiling(maxY) + 1;
        // Bounds held as floats: a damaged outline's points can lie far outside any int.
        if (!(maxX - minX < MaxSide && maxY - minY < MaxSide)) return new GlyphBitmap(0, 0, 0, 0, []);
        int width = (int)MathF.Ceiling(maxX) + 1 - left, height = top - ((int)MathF.Floor(minY) - 1);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return new GlyphBitmap(0, 0, 0, 0, []);

        var canvas = new Accumulator(width, height);
        foreach (var contour in contours)
            Trace(contour, canvas, (x, y) => new Vector2((x + slant * y) * scale - left, top - y * scale));
        return new GlyphBitmap(width, height, left, top, canvas.Resolve());
    }

    static void Trace(OutlinePoint[] contour, Accumulator canvas, Func<float, float, Vector2> toPixels)
    {
        int count = contour.Length;
        if (count < 2) return;
        // Start on an on-curve point; with none, at the midpoint of the last and first control points.
        int first;
        Vector2 start;
        if (contour[0].OnCurve) { first = 1; start = Pixel(contour[0]); }
        else if (contour[count - 1].OnCurve) { first = 0; start = Pixel(contour[count - 1]); count--; }
        else { first = 0; start = (Pixel(contour[0]) + Pixel(contour[count - 1])) * 0.5f; }

        var pen = start;
        Vector2? control = null;
        for (int i = first; i < count; i++)
        {
            var point = Pixel(contour[i]);
            if (contour[i].OnCurve)
            {
                if (control is { } c) Curve(canvas, pen, c, point);
                else canvas.Line(pen, point);
                pen = point;
                control = null;
            }
            else
            {
                if (control is { } c)
                {
                    var middle = (c + point) * 0.5f;
                    Curve(canvas, pen, c, middle);
                    pen = middle;
                }
                control = point;
            }
        }
        if (control is { } last) Curve(canvas, pen, last, start);
        else canvas.Line(pen, start);

        Vector2 Pixel(OutlinePoint p) => toPixels(p.X, p.Y);
    }

    static void Curve(Accumulator canvas, Vector2 from, Vector2 control, Vector2 to)
    {
        var bend = from - 2f * control + to;
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend.magnitude / FlatnessSquared)), 1, MaxCurveSteps);
        var previous = from;
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1f - t;
            var point = u * u * from + 2f * u * t * control + t * t * to;
            canvas.Line(previous, point);
            previous = point;
        }
    }

    /// <summary>Signed area per pixel, one spare column per row for lines that end on the right edge.</summary>
    sealed class Accumulator(int width, int height)
    {
        readonly float[] area = new float[(width + 2) * height];
        readonly int stride = width + 2;

        public void Line(Vector2 p0, Vector2 p1)
        {
            if (p0.y == p1.y) return;
            float direction = 1f;
            if (p0.y > p1.y)
            {
                (p0, p1) = (p1, p0);
                direction = -1f;
            }
            float slope = (p1.x - p0.x) / (p1.y - p0.y);
            float x = p0.x;
            float y0 = MathF.Max(p0.y, 0f), y1 = MathF.Min(p1.y, height);
            if (p0.y < 0f) x -= p0.y * slope;
            for (int row = (int)MathF.Floor(y0); row < y1; row++)
            {
                float rowTop = MathF.Max(row, y0), rowBottom = MathF.Min(row + 1, y1);
                float dy = rowBottom - rowTop;
                float xNext = x + slope * dy;
                AddSpan(row * stride, x, xNext, dy * direction);
                x = xNext;
            }
        }

        /// <summary>Adds a line piece within one row running from <paramref name="xa"/> to <paramref name="xb"/>.</summary>
        void AddSpan(int rowStart, float xa, float xb, float d)
        {
            float x0 = Math.Clamp(MathF.Min(xa, xb), 0f, width), x1 = Math.Clamp(MathF.Max(xa, xb), 0f, width);
            int i0 = (int)MathF.Floor(x0), i1 = (int)MathF.Ceiling(x1);
            if (i1 <= i0 + 1)
            {
                // Within one pixel: the part left of the crossing belongs to this pixel, the rest carries on.
                float middle = 0.5f * (x0 + x1) - i0;
                area[rowStart + i0] += d * (1f - middle);
                area[rowStart + i0 + 1] += d * middle;
                return;
            }
            float inverse = 1f / (x1 - x0);
            float f0 = x0 - i0;
            float a0 = 0.5f * inverse * (1f - f0) * (1f - f0);
            float f1 = x1 - i1 + 1f;
            float aEnd = 0.5f * inverse * f1 * f1;
            area[rowStart + i0] += d * a0;
            if (i1 == i0 + 2)
            {
                area[rowStart + i0 + 1] += d * (1f - a0 - aEnd);
            }
            else
            {
                float a1 = inverse * (1.5f - f0);
                area[rowStart + i0 + 1] += d * (a1 - a0);
                for (int i = i0 + 2; i < i1 - 1; i++) area[rowStart + i] += d * inverse;
                float a2 = a1 + (i1 - i0 - 3) * inverse;
                area[rowStart + i1 - 1] += d * (1f - a2 - aEnd);
            }
            area[rowStart + i1] += d * aEnd;
        }

        public byte[] Resolve()
        {
            var coverage = new byte[width * height];
            for (int row = 0; row < height; row++)
            {
                float sum = 0f;
                for (int column = 0; column < width; column++)
                {
                    sum += area[row * stride + column];
                    coverage[row * width + column] = (byte)(MathF.Min(MathF.Abs(sum), 1f) * 255f + 0.5f);
                }
            }
            return coverage;
        }
    }
}
