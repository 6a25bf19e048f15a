using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: a coloured rectangle by default, images and text in the subclasses.
/// Its drawn colour is <see cref="color"/> times <see cref="tintColor"/> (which controls fade for
/// their states) times the alpha of the canvas groups above. Graphics draw in hierarchy order, a
/// child over its parent and a later sibling over an earlier one.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [Authored, TemplateName("color")] Color colorField = Color.white;
    /// <summary>Whether pointers hit this graphic (and so the objects that handle events above it).</summary>
    public bool raycastTarget = true;
    /// <summary>Draws the graphic through this material's shader program (a glass look, say); null draws its texture or colour as they are.</summary>
    public Material? material;

    Color tint = Color.white;
    Color fadeFrom, fadeTo;
    float fadeElapsed, fadeDuration;
    bool fadeUnscaled;

    /// <summary>Place in its root canvas's drawing order, from 0; -1 before it was first drawn.</summary>
    public int depth { get; internal set; } = -1;

    public Color color
    {
        get => colorField;
        set => colorField = value;
    }

    /// <summary>The colour a cross-fade or a control's state multiplies in; setting it stops a running fade.</summary>
    public Color tintColor
    {
        get => tint;
        set
        {
            tint = value;
            CanvasSystem.StopFade(this);
        }
    }

    /// <summary>The nearest enabled canvas at or above this graphic.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    public virtual Texture? mainTexture => null;

    /// <summary>Fades <see cref="tintColor"/> to <paramref name="target"/> (keeping the alpha unless <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = tint.a;
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the alpha of <see cref="tintColor"/>, keeping its colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = tint;
        target.a = alpha;
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Resizes the rectangle to the content's own size, where the content has one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> (already inside the rectangle) hits: no
    /// filter above refuses it (masks clip hits as they clip drawing) and no canvas group above
    /// turned off raycasts.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!CanvasGroup.AllowRaycasts(transform)) return false;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ICanvasRaycastFilter filter and Behaviour { isActiveAndEnabled: true }
                    && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    return false;
        }
        return true;
    }

    /// <summary>Adds the quads to draw, in local space, coloured with <see cref="color"/> (tint and groups are applied later).</summary>
    protected internal virtual void PopulateQuads(List<UIQuad> quads) =>
        quads.Add(new UIQuad(rectTransform.rect, new Rect(0f, 0f, 1f, 1f), colorField, null));

    protected override void OnDisable() => CanvasSystem.StopFade(this);

    void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        if (!(duration > 0f) || !isActiveAndEnabled)
        {
            tintColor = target;
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeUnscaled = ignoreTimeScale;
        CanvasSystem.StartFade(this);
    }

    /// <summary>Moves a running fade on; false once it has reached its colour.</summary>
    internal bool AdvanceFade(float scaledDelta, float unscaledDelta)
    {
        fadeElapsed += fadeUnscaled ? unscaledDelta : scaledDelta;
        float t = Mathf.Clamp01(fadeElapsed / fadeDuration);
        tint = Color.LerpUnclamped(fadeFrom, fadeTo, t);
        return t < 1f;
    }
}
