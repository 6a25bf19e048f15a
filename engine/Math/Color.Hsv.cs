namespace Engine;

// Hue, saturation and value, each 0..1 (hue 1 is a full turn, back to red).
public partial struct Color
{
    /// <summary>An opaque colour from hue, saturation and value. With <paramref name="hdr"/> false the
    /// channels are clamped to 0..1; otherwise a value above 1 gives a brighter-than-white colour.</summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        float hue = Mathf.Repeat(H, 1f) * 6f;
        float saturation = Mathf.Clamp01(S);
        int sector = (int)MathF.Floor(hue) % 6;
        float within = hue - MathF.Floor(hue);

        float low = V * (1f - saturation);
        float falling = V * (1f - saturation * within);
        float rising = V * (1f - saturation * (1f - within));
        Color rgb = sector switch
        {
            0 => new Color(V, rising, low),
            1 => new Color(falling, V, low),
            2 => new Color(low, V, rising),
            3 => new Color(low, falling, V),
            4 => new Color(rising, low, V),
            _ => new Color(V, low, falling),
        };

        if (!hdr)
        {
            rgb = new Color(Mathf.Clamp01(rgb.r), Mathf.Clamp01(rgb.g), Mathf.Clamp01(rgb.b));
        }

        return rgb;
    }

    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>Hue, saturation and value of a colour (alpha is ignored). Greys have hue 0; black has saturation 0.</summary>
    public static void RGBToHSV(Color rgbColor, out float H, out float S, out float V)
    {
        float max = rgbColor.maxColorComponent;
        float min = MathF.Min(MathF.Min(rgbColor.r, rgbColor.g), rgbColor.b);
        float range = max - min;
        V = max;
        S = max > 0f ? range / max : 0f;
        if (range <= 0f)
        {
            H = 0f;
            return;
        }

        float sixths;
        if (max == rgbColor.r)
        {
            sixths = (rgbColor.g - rgbColor.b) / range;
        }
        else if (max == rgbColor.g)
        {
            sixths = 2f + (rgbColor.b - rgbColor.r) / range;
        }
        else
        {
            sixths = 4f + (rgbColor.r - rgbColor.g) / range;
        }

        H = Mathf.Repeat(sixths / 6f, 1f);
    }
}
