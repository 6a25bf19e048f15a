namespace Engine.Rendering;

/// <summary>
/// Draws the renderers on its culling mask's layers into its target texture, or the screen, once a
/// frame in the order of <see cref="depth"/> (lowest first). Its view follows its transform and looks
/// along the transform's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    readonly CameraHooks beforeRender = new(), afterRender = new();

    /// <summary>Render order among cameras: lower depths render first, so higher ones draw over them.</summary>
    public float depth;
    /// <summary>Bit n set: renderers on layer n are drawn.</summary>
    public int cullingMask = -1;
    /// <summary>
    /// When set, only renderers on or under this transform are drawn, on top of the culling mask:
    /// isolates a tree that shares its layers with others.
    /// </summary>
    public Transform? cullingRoot;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.192f, 0.302f, 0.475f, 0f);
    public bool orthographic;
    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>The part of the target drawn into, in fractions of its size from the bottom-left.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);
    /// <summary>The texture drawn into; null draws to the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Called just before this camera renders (after its target is ready).</summary>
    public event Action<Camera> onPreRender
    {
        add => beforeRender.Add(value);
        remove => beforeRender.Remove(value);
    }

    /// <summary>Called just after this camera rendered, also when drawing failed.</summary>
    public event Action<Camera> onPostRender
    {
        add => afterRender.Add(value);
        remove => afterRender.Remove(value);
    }

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var camera in Enabled)
                if (camera.gameObject.tag == "MainCamera" && (best is null || camera.depth < best.depth))
                    best = camera;
            return best;
        }
    }

    public static int allCamerasCount => Enabled.Count;

    public static Camera[] allCameras => [.. Enabled];

    static IReadOnlyList<Camera> Enabled => RenderRegistry.Current?.Cameras ?? [];

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    /// <summary>The drawn area in pixels of the target, from its bottom-left corner.</summary>
    public Rect pixelRect
    {
        get
        {
            (int width, int height) = TargetSize;
            float x0 = Mathf.Clamp01(rect.x), y0 = Mathf.Clamp01(rect.y);
            float x1 = Mathf.Clamp01(rect.x + rect.width), y1 = Mathf.Clamp01(rect.y + rect.height);
            return new Rect(MathF.Round(x0 * width), MathF.Round(y0 * height),
                MathF.Round((x1 - x0) * width), MathF.Round((y1 - y0) * height));
        }
    }

    public float aspect
    {
        get
        {
            var area = pixelRect;
            return area.height > 0 ? area.width / area.height : 1f;
        }
    }

    /// <summary>World to eye space, the eye looking down its -Z (so the view's Z is flipped from the transform's).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>Eye space to clip space; clip depth runs from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 projectionMatrix => CameraProjection.Matrix(this);

    /// <summary>Renders now, outside the frame's order, even while disabled; the target holds the result.</summary>
    public void Render() => SceneRenderer.RenderCamera(this);

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var eye = worldToCameraMatrix.MultiplyPoint(position);
        var clip = projectionMatrix * new Vector4(eye.x, eye.y, eye.z, 1f);
        float w = MathF.Abs(clip.w) > 1e-7f ? clip.w : 1e-7f;
        return new Vector3((clip.x / w + 1f) * 0.5f, (clip.y / w + 1f) * 0.5f, -eye.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var area = pixelRect;
        return new Vector3(area.x + position.x * area.width, area.y + position.y * area.height, position.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var area = pixelRect;
        return new Vector3(
            area.width > 0 ? (position.x - area.x) / area.width : 0f,
            area.height > 0 ? (position.y - area.y) / area.height : 0f,
            position.z);
    }

    /// <summary>The world point at the viewport position, <c>position.z</c> world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float ndcX = position.x * 2f - 1f, ndcY = position.y * 2f - 1f;
        float halfHeight = orthographic ? orthographicSize : position.z * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var eye = new Vector3(ndcX * halfHeight * aspect, ndcY * halfHeight, -position.z);
        return cameraToWorldMatrix.MultiplyPoint(eye);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>The ray from the near plane through the viewport position.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(new Vector3(position.x, position.y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(position.x, position.y, farClipPlane));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    protected override void OnEnable()
    {
        ActiveSkybox ??= GetComponent<Skybox>() is { isActiveAndEnabled: true } sky ? sky : null;
        var registry = RenderRegistry.Of(this);
        registry.Add(this);
        registry.StartRendering();
    }

    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);

    internal (int Width, int Height) TargetSize =>
        targetTexture is { } texture ? (texture.width, texture.height) : (Screen.width, Screen.height);

    /// <summary>The enabled <see cref="Skybox"/> on this camera's object, if any.</summary>
    internal Skybox? ActiveSkybox { get; set; }

    internal void RunBeforeRender() => beforeRender.Invoke(this);

    internal void RunAfterRender() => afterRender.Invoke(this);
}
