using System.Text;

namespace Engine.Content;

/// <summary>A text asset, such as a Lua script; its name is the script's chunk name.</summary>
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;
    public byte[] bytes => Encoding.UTF8.GetBytes(text);
    public override string ToString() => name;
}

/// <summary>
/// An asset loaded as its file bytes (an image, a sound, a mesh), with the file format it is in.
/// The areas that draw or play it decode the bytes.
/// </summary>
public sealed class BinaryAsset(string name, string format, byte[] bytes)
{
    public string name { get; } = name;
    public string format { get; } = format;
    public byte[] bytes { get; } = bytes;
    public AssetKind kind => AssetFormats.KindOf(format)!.Value;
    public override string ToString() => name;
}
