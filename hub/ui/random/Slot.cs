using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// One thumbnail on the pick wheel. It faces outward from the wheel's centre and grows as it passes the
/// focus angle, ticking (sound and a haptic tap) the first time it comes into focus.
/// </summary>
public sealed class Slot : Behaviour
{
    /// <summary>Where on the wheel (degrees, counter-clockwise from the right) a slot is in focus.</summary>
    public float focusAngle = 90f;
    public float focusAngleRange = 10f;
    public float focusScaleFactor = 1.5f;
    public bool log;
    public AudioSource? tickSound;
    public Image? thumbnail;
    public AspectRatioFitter? aspectRatioFitter;
    public Sprite? noInfoSprite;
    public Vector3 origin;
    bool selected, init, isSoundPlayed;

    public bool IsSelected => selected;

    public void Initialize(Sprite? sprite)
    {
        selected = false;
        init = true;
        var shown = sprite ?? noInfoSprite;
        if (thumbnail is not null) thumbnail.sprite = shown;
        if (aspectRatioFitter is not null && shown?.texture is { } texture && texture.height > 0)
            aspectRatioFitter.aspectRatio = texture.width / (float)texture.height;
        isSoundPlayed = false;
        Tweens.Kill(transform);
        transform.localScale = Vector3.one;
    }

    public void Select()
    {
        selected = true;
        if (transform.parent is { } wheel) transform.SetSiblingIndex(wheel.childCount - 1);
        Tweens.Kill(transform);
        transform.DOPunchScale(Vector3.one * 0.2f, 0.4f, 10, 1f).SetTarget(transform);
    }

    public void LookAt(Vector3 centre) => origin = centre;

    /// <summary>1 at the focus angle, falling to 0 at <see cref="focusAngleRange"/> from it.</summary>
    public static float Focus(float slotAngle, float focusAngle, float focusAngleRange)
    {
        if (focusAngleRange == 0f) return 0f;
        float delta = Mathf.DeltaAngle(focusAngle, slotAngle);
        return Mathf.Clamp01(1f - Mathf.Abs(delta) / focusAngleRange);
    }

    protected override void Update()
    {
        if (selected || !init) return;
        var outward = transform.position - origin;
        float angle = Mathf.Atan2(outward.y, outward.x) * Mathf.Rad2Deg;
        transform.rotation = Quaternion.Euler(0f, 0f, angle - 90f);
        float f = Focus(angle, focusAngle, focusAngleRange);
        if (log) Log.Info($"{name} focus {f}", this);
        transform.localScale = Vector3.one * Mathf.Lerp(1f, focusScaleFactor, f);
        if (f > 0.5f && !isSoundPlayed)
        {
            isSoundPlayed = true;
            tickSound?.Play();
            Haptics.Play(Haptics.Preset.Selection);
        }
    }

    protected override void OnDisable()
    {
        selected = init = false;
        Tweens.Kill(transform);
    }
}
