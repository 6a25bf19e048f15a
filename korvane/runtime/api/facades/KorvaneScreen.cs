namespace Korvane.API;

/// <summary>The screen as one interactable's scripts see it: the device screen, and the size its own camera renders at.</summary>
public sealed class KorvaneScreen(Interactable interactable)
{
    readonly Interactable interactable = interactable ?? throw new ArgumentNullException(nameof(interactable));

    public int width => Engine.Screen.width;

    public int height => Engine.Screen.height;

    /// <summary>The width of the interactable's render texture (lent one in Platform mode); the screen's without one.</summary>
    public int renderWidth => interactable.GetRenderTexture() is { } texture ? texture.width : width;

    public int renderHeight => interactable.GetRenderTexture() is { } texture ? texture.height : height;
}
