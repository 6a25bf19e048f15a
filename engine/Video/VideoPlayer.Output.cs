using Engine.Rendering;

namespace Engine.Video;

public sealed partial class VideoPlayer
{
    Camera? hookedCamera;
    CameraClearFlags clearFlagsBeforeVideo;
    bool clearFlagsSwapped;

    /// <summary>Sends a newly shown frame where the render mode says; the camera modes draw it in the camera's own render.</summary>
    void Present(Texture2D picture)
    {
        switch (renderMode)
        {
            case VideoRenderMode.MaterialOverride when targetMaterialRenderer?.sharedMaterial is { } material:
                material.SetTexture(targetMaterialProperty, picture);
                break;
            case VideoRenderMode.RenderTexture when targetTexture is { } target:
                if (!target.IsCreated()) target.Create();
                RenderDevice.Backend.Blit(picture, target, FitArea(target.width, target.height, picture));
                break;
        }
    }

    /// <summary>Follows the target camera's renders while a camera mode is on; null lets go.</summary>
    void HookCamera(Camera? camera)
    {
        if (ReferenceEquals(camera, hookedCamera)) return;
        if (hookedCamera is { } previous)
        {
            previous.onPreRender -= BeforeCamera;
            previous.onPostRender -= AfterCamera;
        }
        hookedCamera = camera;
        if (camera is null) return;
        camera.onPreRender += BeforeCamera;
        camera.onPostRender += AfterCamera;
    }

    /// <summary>Far plane: the frame goes down first, and the camera keeps it by clearing depth only.</summary>
    void BeforeCamera(Camera camera)
    {
        if (renderMode != VideoRenderMode.CameraFarPlane || texture is not { } picture || !isPrepared) return;
        DrawOnCamera(camera, picture);
        clearFlagsBeforeVideo = camera.clearFlags;
        clearFlagsSwapped = true;
        camera.clearFlags = CameraClearFlags.Depth;
    }

    void AfterCamera(Camera camera)
    {
        if (clearFlagsSwapped)
        {
            camera.clearFlags = clearFlagsBeforeVideo;
            clearFlagsSwapped = false;
        }
        if (renderMode == VideoRenderMode.CameraNearPlane && texture is { } picture && isPrepared) DrawOnCamera(camera, picture);
    }

    void DrawOnCamera(Camera camera, Texture2D picture)
    {
        var area = camera.pixelRect;
        var fitted = FitArea((int)area.width, (int)area.height, picture);
        RenderDevice.Backend.Blit(picture, camera.targetTexture, new Rect(area.x + fitted.x, area.y + fitted.y, fitted.width, fitted.height));
    }

    /// <summary>Where the picture goes in a target of that size, by <see cref="aspectRatio"/>, centred.</summary>
    Rect FitArea(int targetWidth, int targetHeight, Texture picture)
    {
        float w = picture.width, h = picture.height;
        float scaleX = targetWidth / w, scaleY = targetHeight / h;
        (float sx, float sy) = aspectRatio switch
        {
            VideoAspectRatio.NoScaling => (1f, 1f),
            VideoAspectRatio.FitVertically => (scaleY, scaleY),
            VideoAspectRatio.FitHorizontally => (scaleX, scaleX),
            VideoAspectRatio.FitInside => (Math.Min(scaleX, scaleY), Math.Min(scaleX, scaleY)),
            VideoAspectRatio.FitOutside => (Math.Max(scaleX, scaleY), Math.Max(scaleX, scaleY)),
            _ => (scaleX, scaleY),
        };
        float width = w * sx, height = h * sy;
        return new Rect((targetWidth - width) / 2f, (targetHeight - height) / 2f, width, height);
    }
}
