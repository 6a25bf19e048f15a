using System.Text;
using Engine.Audio;
using Engine.Content.Serialization;
using Engine.Content.Templates;
using Engine.Rendering;
using Engine.Video;

namespace Engine.Content;

/// <summary>
/// Turns an asset file into what loading it gives: a text into a <see cref="TextAsset"/>, a PNG into
/// a <see cref="Texture2D"/>, a model into a <see cref="Mesh"/>, a material file into a
/// <see cref="Material"/>, a sound into an <see cref="AudioClip"/>,
/// a video into a <see cref="VideoClip"/>. A file that
/// cannot be decoded fails with a message naming it.
/// </summary>
static class AssetDecoder
{
    /// <param name="outside">What the references a material file holds name.</param>
    /// <exception cref="BundleLoadException">The file is not what its format says, or breaks a limit.</exception>
    public static object Decode(string name, AssetKind kind, AssetBytes file, ModelLimits limits,
        Func<TemplateReference, object?> outside, List<TemplateProblem> problems)
    {
        if (kind == AssetKind.Template)
            throw new ArgumentException("A template is built, not decoded.", nameof(kind));
        try
        {
            return kind switch
            {
                AssetKind.Text => new TextAsset(name, Encoding.UTF8.GetString(file.Bytes)),
                AssetKind.Texture => Texture2D.Decode(file.Bytes, name),
                AssetKind.Mesh => ModelFiles.Read(file.Bytes, file.Format, name, limits),
                AssetKind.Material => DecodeMaterial(name, file, outside, problems),
                AssetKind.Audio => AudioDecoder.Decode(name, file.Format, file.Bytes),
                AssetKind.Video => new VideoClip(name, file.Format, file.Bytes),
                _ => throw new ArgumentOutOfRangeException(nameof(kind)),
            };
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or SourceFormatException or FieldValueException)
        {
            throw new BundleLoadException(BundleError.Malformed, $"the {Describe(kind)} '{file.File}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>A material file is named after its asset unless it gives a name of its own.</summary>
    static Material DecodeMaterial(string name, AssetBytes file, Func<TemplateReference, object?> outside, List<TemplateProblem> problems)
    {
        var json = SourceJson.Parse(file.Bytes, file.File);
        var material = MaterialCodec.Read(json, new BuildScope(ids: null, outside), problems, depth: 0);
        if (json["name"] is null)
            material.name = name;
        return material;
    }

    static string Describe(AssetKind kind) => kind switch
    {
        AssetKind.Texture => "image",
        AssetKind.Mesh => "model",
        AssetKind.Material => "material",
        AssetKind.Audio => "sound",
        _ => "file",
    };
}
