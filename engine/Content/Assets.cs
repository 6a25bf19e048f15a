namespace Engine.Content;

/// <summary>A text asset, such as a Lua script; its name is the script's chunk name.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string text { get; }
}

/// <summary>
/// An asset loaded as its file bytes (a sound), with the file format it is in. The area that plays
/// it decodes the bytes.
/// </summary>
public sealed class BinaryAsset : EngineObject
{
    public BinaryAsset(string name, string format, byte[] bytes)
    {
        this.name = name;
        this.format = format;
        this.bytes = bytes;
    }

    public string format { get; }
    public byte[] bytes { get; }
}
