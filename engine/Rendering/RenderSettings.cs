namespace Engine.Rendering;

/// <summary>
/// The process-wide fog, ambient light and skybox every camera renders with, unless something
/// swaps its own values in around one camera's render (an interactable's environment lighting).
/// </summary>
public static class RenderSettings
{
    public static bool fog;
    public static FogMode fogMode;
    public static Color fogColor;
    public static float fogDensity;
    public static float fogStartDistance;
    public static float fogEndDistance;
    public static AmbientMode ambientMode;
    public static Color ambientSkyColor;
    public static Color ambientEquatorColor;
    public static Color ambientGroundColor;
    public static float ambientIntensity;
    /// <summary>The sky of cameras that clear to their skybox and carry no <see cref="Skybox"/> of their own.</summary>
    public static Material? skybox;

    static RenderSettings()
    {
        ProcessState.Register(typeof(RenderSettings), Reset);
        Reset();
    }

    /// <summary>The flat ambient colour; the same value as <see cref="ambientSkyColor"/>.</summary>
    public static Color ambientLight
    {
        get => ambientSkyColor;
        set => ambientSkyColor = value;
    }

    /// <summary>Back to the values of a new scene.</summary>
    static void Reset()
    {
        fog = false;
        fogMode = FogMode.ExponentialSquared;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientMode = AmbientMode.Skybox;
        ambientSkyColor = new Color(0.212f, 0.227f, 0.259f, 1f);
        ambientEquatorColor = new Color(0.114f, 0.125f, 0.133f, 1f);
        ambientGroundColor = new Color(0.047f, 0.043f, 0.035f, 1f);
        ambientIntensity = 1f;
        skybox = null;
    }
}
