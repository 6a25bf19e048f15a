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
