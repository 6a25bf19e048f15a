using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>
/// What a shown interactable borrows: a block of render layers with its collision pairs, and in
/// Platform mode a pooled render texture for its camera. Hiding gives both back.
/// </summary>
internal sealed class LayerAndTextureLoan(Interactable owner)
{
    // The pooled texture lent for the camera, so giving back clears only a target that is still ours.
    RenderTexture? lentTexture;

    public void LendTexture()
    {
        if (owner.Mode == InteractableMode.Platform) lentTexture = RenderTextureManager.SetInteractableTexture(owner);
    }

    /// <summary>Takes a layer block (and the texture), writes the collision pairs and points the camera at the block.</summary>
    public void Borrow()
    {
        LayerManager.AssingLayer(owner);
        LendTexture();
        LayerManager.WriteCollisionMatrix(owner, owner.collisionMatrix);
        if (owner.InteractableCamera is { } camera)
        {
            camera.cullingMask = LayerManager.GetUsableLayerMask(owner);
            camera.cullingRoot = owner.transform;
        }
        else
            Log.Error("Set camera is failed. Camera is not found!", owner);
    }

    public void GiveBack()
    {
        RenderTextureManager.ReleaseInteractableTexture(owner);
        LayerManager.ReleaseLayer(owner);
        if (owner.InteractableCamera is { } camera)
        {
            camera.cullingMask = 0;
            // The texture is back in the pool and may be lent to another interactable next.
            if (lentTexture is not null && camera.targetTexture == lentTexture) camera.targetTexture = null;
        }
        else
            Log.Error("Unset camera is failed. Camera is not found!", owner);
        lentTexture = null;
    }
}
