namespace Engine.UI;

/// <summary>
/// Sets its canvas's scale factor each update. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the canvas keeps the reference resolution's proportions: the factor blends the width ratio and
/// the height ratio (logarithmically, by <see cref="matchWidthOrHeight"/>: 0 follows the width, 1
/// the height), or takes the smaller or the larger of them.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;

    /// <summary>The factor for a canvas of <paramref name="pixelSize"/> pixels.</summary>
    public float FactorFor(Vector2 pixelSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return Positive(scaleFactor);
        if (referenceResolution.x <= 0f || referenceResolution.y <= 0f || pixelSize.x <= 0f || pixelSize.y <= 0f) return 1f;
        float byWidth = pixelSize.x / referenceResolution.x, byHeight = pixelSize.y / referenceResolution.y;
        return Positive(screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(byWidth, byHeight),
            ScreenMatchMode.Shrink => MathF.Max(byWidth, byHeight),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(byWidth), MathF.Log2(byHeight), Mathf.Clamp01(matchWidthOrHeight))),
        });
    }

    internal void Apply(Canvas canvas)
    {
        if (canvas.renderMode == RenderMode.WorldSpace) return;
        canvas.scaleFactor = FactorFor(canvas.pixelRect.size);
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }

    static float Positive(float factor) => float.IsFinite(factor) && factor > 0f ? factor : 1f;
}
