using Engine.Content.Templates;

namespace Engine.Content;

/// <summary>An asset file as read: its format (a lower-case extension), its bytes, and the file name messages about it give.</summary>
public readonly record struct AssetBytes(string Format, byte[] Bytes, string File);

/// <summary>Where an <see cref="AssetLoader"/> finds assets by name: a loaded bundle, or a creator's source folder.</summary>
public interface IAssetSource
{
    /// <summary>The kind of the asset of that name, or null when there is none.</summary>
    AssetKind? KindOf(string name);

    /// <summary>The object template of that name.</summary>
    /// <exception cref="SourceFormatException">The template is not valid.</exception>
    ObjectTemplate ReadTemplate(string name);

    /// <summary>The file of an asset that is not a template.</summary>
    /// <exception cref="BundleLoadException">The file cannot be read.</exception>
    AssetBytes ReadFile(string name);
}
