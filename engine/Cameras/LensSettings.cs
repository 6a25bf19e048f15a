namespace Engine.Cameras;

/// <summary>Whether a lens makes the live camera orthographic or perspective; <see cref="None"/> leaves the camera as it is, <see cref="Physical"/> draws as perspective.</summary>
public enum LensModeOverride { None, Orthographic, Perspective, Physical }

/// <summary>What a virtual camera's lens asks of the real camera while it is live.</summary>
public struct LensSettings
{
    public float FieldOfView;
    public float NearClipPlane;
    public float FarClipPlane;
    /// <summary>Roll about the view direction, in degrees.</summary>
    public float Dutch;
    public float OrthographicSize;
    public LensModeOverride ModeOverride;

    public static LensSettings Default => new() { FieldOfView = 60f, NearClipPlane = 0.3f, FarClipPlane = 1000f, OrthographicSize = 5f };

    public static LensSettings Lerp(LensSettings a, LensSettings b, float t) => new()
    {
        FieldOfView = Mathf.Lerp(a.FieldOfView, b.FieldOfView, t),
        NearClipPlane = Mathf.Lerp(a.NearClipPlane, b.NearClipPlane, t),
        FarClipPlane = Mathf.Lerp(a.FarClipPlane, b.FarClipPlane, t),
        Dutch = Mathf.Lerp(a.Dutch, b.Dutch, t),
        OrthographicSize = Mathf.Lerp(a.OrthographicSize, b.OrthographicSize, t),
        ModeOverride = t < 0.5f ? a.ModeOverride : b.ModeOverride,
    };
}
