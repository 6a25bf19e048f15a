using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The colours and the generated sprites the templates share: a rounded box for cards and buttons, the
/// options menu's icons, the currency marks and the shine band. Sprites are drawn once per look, in code,
/// as white shapes tinted by the images that show them.
/// </summary>
public sealed class UiLook
{
    public Color Dim = new(0f, 0f, 0f, 1f);
    public Color Card = new(0.12f, 0.12f, 0.14f, 0.96f);
    public Color Sheet = new(0.10f, 0.10f, 0.12f, 0.98f);
    public Color Entry = new(1f, 1f, 1f, 0.10f);
    public Color Accent = new(0.24f, 0.52f, 1f, 1f);
    public Color Quiet = new(1f, 1f, 1f, 0.16f);
    public Color Page = new(0.06f, 0.06f, 0.07f, 1f);
    public Color Bar = new(0.16f, 0.16f, 0.19f, 0.97f);
    public Color Text = Color.white;
    /// <summary>The colour of a destructive entry (Delete).</summary>
    public Color Danger = new(1f, 0.27f, 0.27f, 1f);
    public int TitleSize = 56;
    public int BodySize = 44;
    public int ButtonSize = 44;

    /// <summary>The shipped program of the frosted glass, and how much of a pane's own colour covers the blurred picture.</summary>
    public const string GlassShaderName = "UI/FrostedGlass", GlassTintProperty = "_TintAmount";
    public const float GlassTint = 0.4f;

    const int Size = 64;
    const float Corner = 24f;

    /// <summary>
    /// The frosted glass of the bars and popups over the feed, fed with the blurred feed by the scene's
    /// blur capture; null where the glass program is not shipped (the panes then draw in their colour).
    /// </summary>
    public Material? Glass { get; } = MakeGlass();

    public Sprite RoundedBox { get; } = MakeSprite("rounded box", (x, y) => InRoundedBox(x, y), border: Corner);
    public Sprite Circle { get; } = MakeSprite("circle", (u, v) => u * u + v * v < 0.9f);
    public Sprite Play { get; } = MakeSprite("play", (u, v) => u > -0.6f && Math.Abs(v) < (0.75f - u) * 0.55f);
    public Sprite Ticket { get; } = MakeSprite("ticket", (u, v) => Math.Abs(u) < 0.9f && Math.Abs(v) < 0.55f && Sq(Math.Abs(u) - 0.9f) + v * v > 0.09f);
    public Sprite Heart { get; } = MakeSprite("heart", (u, v) => InHeart(u, v, 1f));
    public Sprite HeartOutline { get; } = MakeSprite("heart outline", (u, v) => InHeart(u, v, 1f) && !InHeart(u, v, 0.7f));
    /// <summary>A soft vertical band, brightest in the middle.</summary>
    public Sprite Shine { get; } = MakeShine();

    /// <summary>The options menu's icons for the entries the hub offers.</summary>
    public List<MenuIcon> MenuIcons { get; } =
    [
        new(MenuButtonIcon.RESTART, MakeSprite("restart", Restart)),
        new(MenuButtonIcon.UPDATE, MakeSprite("update", DownArrow)),
        new(MenuButtonIcon.SAVE, MakeSprite("save", Bookmark)),
        new(MenuButtonIcon.DELETE, MakeSprite("delete", Cross)),
        new(MenuButtonIcon.REPORT, MakeSprite("report", Flag)),
    ];

    static Material? MakeGlass()
    {
        if (Shader.Find(GlassShaderName) is not { } shader) return null;
        var glass = new Material(shader) { name = "Frosted Glass" };
        glass.SetFloat(GlassTintProperty, GlassTint);
        return glass;
    }

    static bool InRoundedBox(float u, float v)
    {
        // In pixels from the centre, the box's corners rounded by the slice border.
        float half = Size / 2f;
        float x = Math.Abs(u) * half, y = Math.Abs(v) * half;
        float inner = half - Corner;
        if (x <= inner || y <= inner) return x <= half && y <= half;
        return Sq(x - inner) + Sq(y - inner) <= Corner * Corner;
    }

    static bool Restart(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u) * Mathf.Rad2Deg;
        bool ring = r > 0.52f && r < 0.8f && !(angle > 15f && angle < 75f);
        // The arrow head at the ring's open end.
        bool head = v > 0.25f && v < 0.95f && u > 0.05f && u < 0.75f && (u - 0.05f) + (0.95f - v) < 0.7f;
        return ring || head;
    }

    static bool DownArrow(float u, float v) =>
        (Math.Abs(u) < 0.16f && v > -0.1f && v < 0.85f) || (v <= -0.1f && v > -0.75f && Math.Abs(u) < (v + 0.75f) * 0.9f) || (v < -0.82f && v > -0.95f && Math.Abs(u) < 0.7f);

    static bool Bookmark(float u, float v) =>
        Math.Abs(u) < 0.55f && v < 0.85f && v > -0.85f && !(v < -0.85f + 0.6f * (1f - Math.Abs(u) / 0.55f));

    static bool Cross(float u, float v) =>
        u * u + v * v < 0.8f && (Math.Abs(u - v) < 0.24f || Math.Abs(u + v) < 0.24f);

    static bool Flag(float u, float v) =>
        (Math.Abs(u + 0.6f) < 0.09f && Math.Abs(v) < 0.9f) || (u > -0.55f && u < 0.7f && v > 0.05f && v < 0.85f);

    /// <summary>The heart curve (x² + y² − 1)³ ≤ x²y³, scaled by <paramref name="scale"/> about its middle.</summary>
    static bool InHeart(float u, float v, float scale)
    {
        float x = u * 1.25f / scale, y = (v * 1.25f + 0.12f) / scale;
        float r = x * x + y * y - 1f;
        return r * r * r <= x * x * y * y * y;
    }

    static float Sq(float value) => value * value;

    /// <summary>A white shape on a transparent square: each pixel's alpha is its share of 4 samples inside the shape, in coordinates -1..1.</summary>
    static Sprite MakeSprite(string name, Func<float, float, bool> inside, float border = 0f)
    {
        var texture = new Texture2D(Size, Size, mipChain: false) { name = name };
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1)) / Size * 2f - 1f;
                    float v = (y + 0.25f + 0.5f * (s >> 1)) / Size * 2f - 1f;
                    if (inside(u, v)) hits++;
                }
                pixels[y * Size + x] = new Color32(255, 255, 255, (byte)(hits * 255 / 4));
            }
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, Size, Size), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));
    }

    static Sprite MakeShine()
    {
        var texture = new Texture2D(Size, Size, mipChain: false) { name = "shine" };
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f;
                float alpha = Math.Max(0f, 1f - Math.Abs(u) / 0.35f) * 0.6f;
                pixels[y * Size + x] = new Color32(255, 255, 255, (byte)(alpha * 255f));
            }
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, Size, Size), new Vector2(0.5f, 0.5f));
    }
}
