using Dovrik.Frostpane;
using Engine;
using Engine.Rendering;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>A tenth-size copy of the current interactable's picture, bound as the unblurred glass texture of the listed materials.</summary>
public sealed class BlurTextureSource : Behaviour
{
    public Material[] material = [];

    RenderTexture? texture;

    public RenderTexture? Texture => texture;

    /// <summary>Made when the component wakes, so that what reads it can be given it as the scene is built.</summary>
    protected override void Awake()
    {
        texture = new RenderTexture(Math.Max(1, Screen.width / 10), Math.Max(1, Screen.height / 10), 0) { name = "Blur Texture Source" };
        foreach (var target in material) target?.SetTexture(FrostpaneCapture.materialTexName, texture);
    }

    protected override void Update()
    {
        if (texture is not null && AppData.CurrentLoadedInteractable is { } running && running.GetRenderTexture() is { } picture)
            Graphics.Blit(picture, texture);
    }

    protected override void OnDestroy() => texture?.Release();
}
