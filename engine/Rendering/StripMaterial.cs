namespace Engine.Rendering;

/// <summary>The material lines, trails and particles draw with until given one: unlit, tinted by vertex colour, both sides.</summary>
internal static class StripMaterial
{
    static Material? shared;

    public static Material Default => shared ??= new Material(Shader.SpritesDefault) { name = "Default-Line" };
}
