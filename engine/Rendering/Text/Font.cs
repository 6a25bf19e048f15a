namespace Engine.Rendering;

/// <summary>
/// A typeface for text on canvases and in the world: a regular face and, optionally, a bold one (bold
/// text falls back to the regular face without it). Italic is the upright face slanted. Our own
/// reader measures the font files and rasterises their glyphs into <see cref="GlyphAtlas"/>, so text
/// lays out the same headless and in the window.
/// </summary>
public sealed class Font : EngineObject
{
    public const string DefaultFileName = "DejaVuSans.ttf";
    public const string DefaultBoldFileName = "DejaVuSans-Bold.ttf";

    static readonly Lock defaultGate = new();
    static Font? defaultFont;

    readonly TrueTypeFace regular;
    readonly TrueTypeFace? bold;

    Font(TrueTypeFace regular, TrueTypeFace? bold, string name)
    {
        this.regular = regular;
        this.bold = bold;
        this.name = name;
    }

    /// <summary>
    /// The font shipped with the app (resources/Fonts/DejaVuSans.ttf and its bold face), found beside
    /// the program or, when running from a build tree, in the nearest folder above that has it.
    /// </summary>
    public static Font Default
    {
        get
        {
            lock (defaultGate)
                return defaultFont ??= LoadShipped();
        }
    }

    public static Font FromBytes(byte[] regularFace, byte[]? boldFace = null, string name = "") =>
        new(TrueTypeFace.Load(regularFace), boldFace is null ? null : TrueTypeFace.Load(boldFace), name);

    public static Font Load(string regularPath, string? boldPath = null) =>
        FromBytes(File.ReadAllBytes(regularPath), boldPath is null ? null : File.ReadAllBytes(boldPath), Path.GetFileNameWithoutExtension(regularPath));

    /// <summary>Whether the font has a glyph of its own for the character (others show the missing-glyph box).</summary>
    public bool HasCharacter(int codepoint) => regular.GlyphIndex(codepoint) != 0;

    internal TrueTypeFace Face(bool boldStyle) => boldStyle && bold is not null ? bold : regular;

    /// <summary>Where the shipped fonts are, or null.</summary>
    internal static string? FindShippedFolder() =>
        Content.ShippedFiles.Find(Path.Combine("Fonts", DefaultFileName)) is { } file ? Path.GetDirectoryName(file) : null;

    static Font LoadShipped()
    {
        string folder = FindShippedFolder() ?? throw new FileNotFoundException(
            $"The font {DefaultFileName} was not found in resources/Fonts beside {AppContext.BaseDirectory} or any folder above it.");
        string boldPath = Path.Combine(folder, DefaultBoldFileName);
        return Load(Path.Combine(folder, DefaultFileName), File.Exists(boldPath) ? boldPath : null);
    }
}
