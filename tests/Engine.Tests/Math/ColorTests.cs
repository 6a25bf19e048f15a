/*
 * Tests colour conversions: RGB to HSV and back, float channels to bytes and back, interpolation,
 * and text output. Hue is measured in turns, so 0 to 1 is the full circle. Float results are
 * compared through MathAssert.Close with its default tolerance, while bytes and text must match
 * exactly.
 */
using System.Globalization;

namespace Engine.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// Only the colour has to survive, not a particular hue, because grey and black have none to
    /// recover. For (0.9, 0.1, 0.6) the hue is (0.1 - 0.6) / 0.8 / 6, about -0.104, and must come
    /// out as about 0.896 to stay within the range checked below.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.8f, 0.4f)]
    [InlineData(0.1f, 0.3f, 0.9f)]
    [InlineData(0.9f, 0.1f, 0.6f)] // hue just short of a full turn
    [InlineData(1f, 0f, 0.0001f)]
    [InlineData(0.5f, 0.5f, 0.5f)] // grey: no hue
    [InlineData(0f, 0f, 0f)] // black: no hue, no saturation
    [InlineData(1f, 1f, 0f)]
    public void Hsv_round_trip_keeps_the_colour(float r, float g, float b)
    {
        var colour = new Color(r, g, b);
        Color.RGBToHSV(colour, out float h, out float s, out float v);

        Assert.InRange(h, 0f, 1f);
        Assert.InRange(s, 0f, 1f);
        MathAssert.Close(colour, Color.HSVToRGB(h, s, v));
    }

    /// <summary>
    /// A hue outside 0 to 1 wraps: -1/6 is the same as 5/6, magenta. With saturation 0 the hue has
    /// no effect and each channel equals the value, here 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)] // hue wraps
    [InlineData(-1f / 6f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0.25f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 2f, 2f, 0f, 0f)] // high dynamic range keeps brightness above 1
    public void Hsv_to_rgb_gives_the_known_colours(float h, float s, float v, float r, float g, float b)
    {
        MathAssert.Close(new Color(r, g, b), Color.HSVToRGB(h, s, v));
    }

    [Fact]
    public void Hsv_to_rgb_without_high_dynamic_range_clamps()
    {
        // The same input gives red 2 in the case above; passing false brings it down to 1.
        MathAssert.Close(new Color(1f, 0f, 0f), Color.HSVToRGB(0f, 1f, 2f, false));
    }

    [Fact]
    public void Every_byte_survives_the_trip_through_floats()
    {
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would never
        // end. The channels get different values, so swapped channels would show up too.
        for (int value = 0; value <= 255; value++)
        {
            var original = new Color32((byte)value, (byte)(255 - value), (byte)value, (byte)(value / 2));
            Color32 back = (Color)original;
            Assert.Equal(original, back);
        }
    }

    /// <summary>
    /// A channel is limited to 0 to 1, scaled by 255 and rounded: 0.5 gives 127.5 and becomes 128,
    /// while 0.499 gives about 127.2 and becomes 127.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(0.499f, 127)]
    public void Float_channels_clamp_and_round_to_bytes(float channel, byte expected)
    {
        Color32 converted = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), converted);
    }

    [Fact]
    public void Lerp_clamps_and_lerp_unclamped_extrapolates()
    {
        MathAssert.Close(Color.white, Color.Lerp(Color.black, Color.white, 2f));
        MathAssert.Close(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        // At 2 the colour channels run on from 0 past 1 to 2, but alpha is 1 at both ends and
        // stays there.
        MathAssert.Close(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.black, Color.white, 2f));
    }

    [Fact]
    public void Text_uses_three_decimals_in_any_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so a clone is needed before its decimal
            // separator can be changed.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f).ToString());
        }
        finally
        {
            // Restored even when the assertion fails, so later tests on this thread do not inherit
            // the comma.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
