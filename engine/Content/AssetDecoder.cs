using System.Text;
using Engine.Animation;
using Engine.Audio;
using Engine.Content.Serialization;
using Engine.Content.Templates;
using Engine.Images;
using Engine.Rendering;
using Engine.Video;

namespace Engine.Content;

/// <summary>
/// Turns an asset file into what loading it gives: a text into a <see cref="TextAsset"/>, a PNG into
/// a <see cref="Texture2D"/>, a model into a <see cref="Mesh"/> or <see cref="Model"/>, a clip or controller file into
/// an <see cref="AnimationClip"/> or <see cref="AnimatorController"/>, a material file into a
/// <see cref="Material"/>, a sound into an <see cref="AudioClip"/>,
/// a video into a <see cref="VideoClip"/>. A file that
/// cannot be decoded fails with a message naming it.
/// </summary>
static class AssetDecoder
{
    /// <param name="outside">What the references a material file holds name.</param>
    /// <exception cref="BundleLoadException">The file is not what its format says, or breaks a limit.</exception>
    public static object Decode(string name, AssetKind kind, AssetBytes file, ModelLimits limits, DecodedBudget budget,
        Func<TemplateReference, object?> outside, List<TemplateProblem> problems)
    {
        if (kind == AssetKind.Template)
            throw new ArgumentException("A template is built, not decoded.", nameof(kind));
        try
        {
            return kind switch
            {
                AssetKind.Text => new TextAsset(name, Encoding.UTF8.GetString(file.Bytes)),
                AssetKind.Texture => DecodeTexture(name, file, budget),
                AssetKind.Mesh => ModelFiles.ReadAsset(file.Bytes, file.Format, name, limits),
                AssetKind.AnimationClip => AnimationClipReader.Read(file.Bytes, name, file.File),
                AssetKind.AnimatorController => AnimatorControllerReader.Read(file.Bytes, name, file.File, (asset, clip) => ClipOf(outside, asset, clip),
                    json => StateBehaviour(json, outside)),
                AssetKind.Material => DecodeMaterial(name, file, outside, problems),
                AssetKind.Audio => DecodeSound(name, file, budget),
                AssetKind.Video => new VideoClip(name, file.Format, file.Bytes),
                _ => throw new ArgumentOutOfRangeException(nameof(kind)),
            };
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or SourceFormatException or FieldValueException)
        {
            throw new BundleLoadException(BundleError.Malformed, $"the {Describe(kind)} '{file.File}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// The size its header claims is checked against the budget before any pixel is decoded; a picture
    /// over the size any texture may have is left to the decoder, which says so.
    /// </summary>
    static Texture2D DecodeTexture(string name, AssetBytes file, DecodedBudget budget)
    {
        if (ImageHeader.TryRead(file.Bytes, out var header) && header.PixelCount <= TextureLimits.MaxPixels)
            budget.CheckRoom(file.File, 4 * header.PixelCount);
        var texture = Texture2D.Decode(file.Bytes, name);
        budget.Spend(4L * texture.width * texture.height);
        return texture;
    }

    /// <summary>A sound's length is known only as it decodes, so the decoder stops where the budget ends.</summary>
    static AudioClip DecodeSound(string name, AssetBytes file, DecodedBudget budget)
    {
        long room = budget.Left / sizeof(float);
        var clip = room < AudioDecoder.MaxSamples
            ? AudioDecoder.Decode(name, file.Format, file.Bytes, room, () => budget.Refusal(file.File))
            : AudioDecoder.Decode(name, file.Format, file.Bytes);
        budget.Spend(sizeof(float) * (long)clip.samples * clip.channels);
        return clip;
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

    /// <summary>A controller's motion: a clip file by its name, or a model's clip by the model's name and the clip's.</summary>
    static AnimationClip? ClipOf(Func<TemplateReference, object?> outside, string asset, string? clip)
    {
        object? found;
        try { found = outside(new TemplateReference(ReferenceKind.Asset, asset)); }
        catch (BundleLoadException e) { throw new InvalidDataException($"the motion \"{asset}\" cannot be loaded: {e.Message}", e); }
        return (found, clip) switch
        {
            (AnimationClip file, null) => file,
            (Model model, not null) => model.FindClip(clip),
            _ => null,
        };
    }

    /// <summary>A record that follows a controller's state, read like a field of its kind; any fault refuses the file.</summary>
    static IAnimatorStateCallbacks StateBehaviour(SourceValue json, Func<TemplateReference, object?> outside)
    {
        var problems = new List<TemplateProblem>();
        object? value;
        try { value = FieldCodec.ReadValue(json, typeof(IAnimatorStateCallbacks), false, new BuildScope(ids: null, outside), problems, depth: 0); }
        catch (FieldValueException e) { throw new SourceFormatException(e.Location, e.Message); }
        if (problems.Count > 0) throw new SourceFormatException(problems[0].Location, problems[0].Message);
        return value as IAnimatorStateCallbacks
            ?? throw new SourceFormatException(json.Location, "a state behaviour is a record with its kind under \"$type\"");
    }

    static string Describe(AssetKind kind) => kind switch
    {
        AssetKind.AnimationClip => "animation clip",
        AssetKind.AnimatorController => "animator controller",
        AssetKind.Texture => "image",
        AssetKind.Mesh => "model",
        AssetKind.Material => "material",
        AssetKind.Audio => "sound",
        _ => "file",
    };
}
