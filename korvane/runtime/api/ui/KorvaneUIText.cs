/*
 * Holds one text reference, looked up at construction, and hands it to the helper through Present,
 * which turns a destroyed component into null. Only IsValid with autoAdd replaces a missing or
 * destroyed text; the getters and setters never add one.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>A UI text of either kind, all through <see cref="TextComponentHelper"/>, which answers neutrally when there is none.</summary>
public sealed class KorvaneUIText : KorvaneComponent
{
    Text? text;

    public KorvaneUIText(KorvaneObject pObj) : base(pObj) => text = TextComponentHelper.GetComponent(pObj.GameObject);

    public override bool IsValid(bool autoAdd)
    {
        if (!base.IsValid(autoAdd)) return false;
        // The "or" belongs to the pattern, so autoAdd and a live object are needed in both cases,
        // null and destroyed.
        if (text is null or { IsDestroyed: true } && autoAdd && pObj!.GameObject is { } obj) text = TextComponentHelper.AddComponent(obj);
        return text is { IsDestroyed: false };
    }

    object? Present => text is { IsDestroyed: false } present ? present : null;

    public string GetText() => TextComponentHelper.GetText(Present);

    /// <summary>
    /// A null string throws even when there is no text, because the argument is evaluated before
    /// the helper runs.
    /// </summary>
    public void SetText(string str) => TextComponentHelper.SetText(Present, str ?? throw new ArgumentNullException(nameof(str)));

    public Color GetColor() => TextComponentHelper.GetColor(Present);

    public void SetColor(Color color) => TextComponentHelper.SetColor(Present, color);

    public Tween? AnimatedColor(Color color, float time) => TextComponentHelper.AnimatedColor(Present, color, time);

    public void SetAlpha(float value) => TextComponentHelper.SetAlpha(Present, value);

    public float GetAlpha() => TextComponentHelper.GetAlpha(Present);

    public Tween? AnimatedFade(float target, float duration) => TextComponentHelper.AnimatedFade(Present, target, duration);

    internal override void Dispose()
    {
        base.Dispose();
        text = null;
    }
}
