using Engine.Rendering;

namespace KorvaneHub.Data;

/// <summary>A category of the catalogue with its icon, once downloaded.</summary>
public sealed class KorvaneCategory
{
    public string name = "";
    public Texture2D? icon;
}
