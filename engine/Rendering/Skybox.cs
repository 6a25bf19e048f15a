namespace Engine.Rendering;

/// <summary>A camera's own sky, used instead of <see cref="RenderSettings.skybox"/> when it clears to its skybox.</summary>
public sealed class Skybox : Behaviour
{
    public Material? material;

    // The camera keeps a reference while this is enabled, so rendering never searches its components.
    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is { } camera) camera.ActiveSkybox = this;
    }

    protected override void OnDisable()
    {
        if (GetComponent<Camera>() is { } camera && camera.ActiveSkybox == this) camera.ActiveSkybox = null;
    }
}
