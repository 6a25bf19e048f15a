namespace Engine.Rendering;

/// <summary>A camera's own sky, used instead of <see cref="RenderSettings.skybox"/> when it clears to its skybox.</summary>
public sealed class Skybox : Behaviour
{
    public Material? material;
}
