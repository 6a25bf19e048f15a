/*
 * Reads and writes text and colour on the wrapped mesh, and keeps the renderer beside it for the
 * colour tween. The renderer is looked up at construction and again in OnAdded, so it follows the
 * mesh passed there.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Korvane.API;

/// <summary>A 3D text mesh; its colour tween works on its renderer's own material rather than on the text's colour.</summary>
public sealed class KorvaneWorldText : ComponentWrapper<TextMesh>
{
    Renderer? renderer;

    public KorvaneWorldText(KorvaneObject pObj) : base(pObj, addsMissing: true) => renderer = pObj.GameObject?.GetComponent<Renderer>();

    private protected override void OnAdded(TextMesh added) => renderer = added.GetComponent<Renderer>();

    public string GetText() => Wrapped.text;

    public void SetText(string str) => Wrapped.text = str ?? throw new ArgumentNullException(nameof(str));

    public Color GetColor() => Wrapped.color;

    public void SetColor(Color color) => Wrapped.color = color;

    /// <summary>
    /// Throws when the renderer is missing or destroyed, or has no material. Both lambdas capture
    /// this one material, so a running tween stays on it even if the renderer field changes.
    /// </summary>
    public Tween AnimatedColor(Color color, float time)
    {
        var material = (renderer is { IsDestroyed: false } present ? present : throw new InvalidOperationException("the text has no renderer")).material
            ?? throw new InvalidOperationException("the text's renderer has no material");
        return Tweens.To(() => material.color, c => material.color = c, color, time).SetTarget(material);
    }

    internal override void Dispose()
    {
        base.Dispose();
        renderer = null;
    }
}
