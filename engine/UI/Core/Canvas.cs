using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>A plane <see cref="Canvas.planeDistance"/> in front of <see cref="Canvas.worldCamera"/>, filling its view.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle placed in the world like any object.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. A root canvas owns its rectangle: in the screen modes it sizes it to the
/// screen (or the camera's view) divided by <see cref="scaleFactor"/> and scales it back up, so its
/// children are laid out in canvas units. A canvas inside another one only groups its subtree for
/// raycasting. Canvases update (layout, rectangles) before the UI events of each frame and again
/// before they are drawn after the cameras.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of the camera mode, and the event camera of a world-space canvas (the main camera when unset).</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;
    /// <summary>Root canvases draw in rising order, and a pointer hits the highest first.</summary>
    public int sortingOrder;
    /// <summary>Canvas units per sprite pixel for sprites of this many pixels per unit; sliced borders use it.</summary>
    public float referencePixelsPerUnit = 100f;
    [Authored, TemplateName("scaleFactor")] float scaleFactorField = 1f;

    /// <summary>Screen pixels per canvas unit; a <see cref="CanvasScaler"/> sets it each update.</summary>
    public float scaleFactor
    {
        get => scaleFactorField;
        set => scaleFactorField = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a canvas scale factor is a positive number");
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => ParentCanvas is null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var above = ParentCanvas; above is not null; above = above.ParentCanvas) root = above;
            return root;
        }
    }

    /// <summary>The pixels the canvas covers: the screen, or its camera's area of its target.</summary>
    public Rect pixelRect => ViewCamera is { } camera ? camera.pixelRect : new Rect(0f, 0f, Screen.width, Screen.height);

    /// <summary>Updates every canvas now: scale, root rectangles and layout.</summary>
    public static void ForceUpdateCanvases() => CanvasSystem.UpdateCurrent();

    /// <summary>The camera that turns screen points into this canvas's space; none for the overlay.</summary>
    internal Camera? EventCamera => renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => worldCamera,
        _ => worldCamera ?? Camera.main,
    };

    /// <summary>The camera whose view a camera-mode canvas fills; none for the other modes or without a camera.</summary>
    internal Camera? ViewCamera => renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;

    /// <summary>Place of a root canvas among those drawn last frame: later ones draw over earlier ones.</summary>
    internal int drawOrder;

    Canvas? ParentCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is { isActiveAndEnabled: true } canvas ? canvas : null;

    protected override void OnEnable()
    {
        CanvasSystem.Register(this);
    }

    protected override void OnDisable()
    {
        CanvasSystem.Unregister(this);
    }

    /// <summary>Sizes and places a root canvas's rectangle for its mode; a world-space canvas is left as authored.</summary>
    internal void PlaceRoot()
    {
        if (renderMode == RenderMode.WorldSpace) return;
        var rectangle = rectTransform;
        var pixels = pixelRect;
        float scale = scaleFactorField;
        rectangle.pivot = new Vector2(0.5f, 0.5f);
        rectangle.sizeDelta = new Vector2(pixels.width / scale, pixels.height / scale);
        if (ViewCamera is { } camera)
        {
            var cameraTransform = camera.transform;
            float viewHeight = camera.orthographic
                ? 2f * camera.orthographicSize
                : 2f * planeDistance * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
            float unit = pixels.height > 0f ? viewHeight / (pixels.height / scale) : 1f;
            SetPose(cameraTransform.position + cameraTransform.forward * planeDistance, cameraTransform.rotation, unit);
            return;
        }
        SetPose(new Vector3(pixels.x + pixels.width * 0.5f, pixels.y + pixels.height * 0.5f, 0f), Quaternion.identity, scale);
    }

    // Written only when they change: every write invalidates the cached world pose of the whole tree.
    void SetPose(Vector3 position, Quaternion rotation, float scale)
    {
        var t = transform;
        var uniform = new Vector3(scale, scale, scale);
        if (!t.localScale.Equals(uniform)) t.localScale = uniform;
        if (!t.rotation.Equals(rotation)) t.rotation = rotation;
        if (!t.position.Equals(position)) t.position = position;
    }
}
