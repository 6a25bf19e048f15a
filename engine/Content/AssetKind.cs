namespace Engine.Content;

/// <summary>What an asset in a bundle is, which decides what loading it gives.</summary>
public enum AssetKind
{
    /// <summary>An object template (JSON); loads as an inactive object tree outside the scene.</summary>
    Template,
    /// <summary>UTF-8 text such as a Lua script; loads as a <see cref="TextAsset"/>.</summary>
    Text,
    /// <summary>A PNG image; loads as a <see cref="Rendering.Texture2D"/>.</summary>
    Texture,
    /// <summary>A WAV, Ogg Vorbis or MP3 sound; loads as a decoded <see cref="Audio.AudioClip"/>.</summary>
    Audio,
    /// <summary>A model file; an OBJ loads as a <see cref="Rendering.Mesh"/>, a glTF as a <see cref="Rendering.Model"/> (a mesh field takes its mesh).</summary>
    Mesh,
    /// <summary>An MP4 or WebM video; loads as a <see cref="Video.VideoClip"/> that plays from its bytes.</summary>
    Video,
    /// <summary>A material written as JSON, as a field writes one in place; loads as a <see cref="Rendering.Material"/>.</summary>
    Material,
    /// <summary>An animation clip written as JSON; loads as an <see cref="Animation.AnimationClip"/>.</summary>
    AnimationClip,
    /// <summary>An animator controller written as JSON; loads as an <see cref="Animation.AnimatorController"/>.</summary>
    AnimatorController,
}

/// <summary>The file formats each kind may hold, and where an asset of a kind lives inside the payload.</summary>
public static class AssetFormats
{
    static readonly Dictionary<string, AssetKind> kindByFormat = new(StringComparer.Ordinal)
    {
        ["json"] = AssetKind.Template,
        ["lua"] = AssetKind.Text,
        ["txt"] = AssetKind.Text,
        ["png"] = AssetKind.Texture,
        ["wav"] = AssetKind.Audio,
        ["ogg"] = AssetKind.Audio,
        ["mp3"] = AssetKind.Audio,
        ["obj"] = AssetKind.Mesh,
        ["gltf"] = AssetKind.Mesh,
        ["glb"] = AssetKind.Mesh,
        ["mat"] = AssetKind.Material,
        ["mp4"] = AssetKind.Video,
        ["webm"] = AssetKind.Video,
        ["anim"] = AssetKind.AnimationClip,
        ["controller"] = AssetKind.AnimatorController,
    };

    /// <summary>The kind of a format given as a lower-case file extension without the dot, or null when none holds it.</summary>
    public static AssetKind? KindOf(string format) => kindByFormat.TryGetValue(format, out var kind) ? kind : null;

    public static IEnumerable<string> FormatsOf(AssetKind kind) => kindByFormat.Where(p => p.Value == kind).Select(p => p.Key);

    /// <summary>
    /// The payload entry of an asset. It is built from a checked name and a known format, never taken
    /// from the file, so nothing in a bundle chooses a path.
    /// </summary>
    internal static string EntryPath(AssetKind kind, string name, string format) => $"{FolderOf(kind)}/{name}.{format}";

    static string FolderOf(AssetKind kind) => kind switch
    {
        AssetKind.Template => "templates",
        AssetKind.Text => "text",
        AssetKind.Texture => "textures",
        AssetKind.Audio => "audio",
        AssetKind.Mesh => "models",
        AssetKind.Material => "materials",
        AssetKind.Video => "video",
        AssetKind.AnimationClip => "clips",
        AssetKind.AnimatorController => "controllers",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
