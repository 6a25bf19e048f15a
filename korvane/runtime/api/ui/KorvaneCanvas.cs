using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Korvane.API;

/// <summary>
/// A canvas inside the interactable. It may not become a screen overlay: the interactable draws through
/// its own camera into the card, and an overlay would cover the hub.
/// </summary>
public sealed class KorvaneCanvas : ComponentWrapper<Canvas>
{
    public KorvaneCanvas(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public int GetRenderMode() => (int)Wrapped.renderMode;

    public void SetRenderMode(int renderMode)
    {
        if (renderMode == (int)RenderMode.ScreenSpaceOverlay)
        {
            Log.Error("Setting render mode to screen space overlay is forbidden");
            return;
        }
        Wrapped.renderMode = (RenderMode)renderMode;
    }

    public void SetWorldCamera(KorvaneObject? cameraObj)
    {
        if (cameraObj?.GameObject?.GetComponent<Camera>() is not { } camera)
        {
            Log.Warning("Camera parameter is not valid");
            return;
        }
        Wrapped.worldCamera = camera;
    }

    public KorvaneObject? GetWorldCamera() => Wrapped.worldCamera is { IsDestroyed: false } camera ? pObj!.GetKorvaneObject(camera.transform) : null;
}
