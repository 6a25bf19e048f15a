using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// Sweeps a generated shine image across the element, clipped to it, in one of eight directions;
/// optionally again and again. Its transitions are always animated.
/// </summary>
public sealed class ShinePanelTweener : PanelTweener
{
    public new enum Direction
    {
        LeftToRight = 0, RightToLeft = 1, UpToDown = 2, DownToUp = 3,
        UpRightToDownLeft = 4, UpLeftToDownRight = 5, DownRightToUpLeft = 6, DownLeftToUpRight = 7,
    }

    public const string ShineObjectName = "Shine Image";

    public float appearTime = 1f;
    public float opacity = 1f;
    public Sprite? shineSprite;
    public Ease appearEase = Ease.Linear;
    public Ease disappearEase = Ease.Linear;
    public Direction direction = Direction.LeftToRight;
    public Vector3 appearRotation;
    public Vector3 disappearRotation = new(0f, 0f, 180f);
    public bool loop;
    public float loopDelay;
    public bool playAutomatically;
    public bool fitVertically;
    public bool fitHorizontally;

    Vector2 startPos, endPos;
    RectTransform? shineObjectTransform;
    // A repeat or an automatic first sweep that has not started yet.
    Coroutine? pending;

    /// <summary>The shine's rectangle once set up; null before.</summary>
    public RectTransform? ShineTransform => shineObjectTransform;

    public Vector2 StartPosition => startPos;

    public Vector2 EndPosition => endPos;

    // Set up one frame after the first, once the element has its size.
    protected override void Start() => StartCoroutine(SetUpNextFrame());

    protected override void OnEnable()
    {
        if (playAutomatically) pending = StartCoroutine(Delay.Seconds(0.1f, () => Appear(false), ignoreTimescale: false));
    }

    /// <summary>Adds the mask and the shine image once, then places the shine at its start.</summary>
    public void Initialize()
    {
        if (shineObjectTransform is null)
        {
            if (GetComponent<Graphic>() is not null && GetComponent<Mask>() is null) gameObject.AddComponent<Mask>();
            else if (GetComponent<Graphic>() is null && GetComponent<RectMask2D>() is null) gameObject.AddComponent<RectMask2D>();
            var shine = new SceneObject(ShineObjectName);
            var rect = shine.AddComponent<RectTransform>();
            rect.SetParent(transform, worldPositionStays: false);
            var image = shine.AddComponent<Image>();
            image.sprite = shineSprite;
            image.raycastTarget = false;
            var colour = image.color;
            colour.a = opacity;
            image.color = colour;
            shine.AddComponent<LayoutElement>().ignoreLayout = true;
            shineObjectTransform = rect;
        }
        PlacePositions();
    }

    public override void Appear(bool instant)
    {
        base.Appear(instant);
        Initialize();
        var shine = shineObjectTransform!;
        shine.localRotation = Quaternion.Euler(appearRotation);
        shine.anchoredPosition = startPos;
        shine.DOAnchorPos(endPos, appearTime).SetEase(appearEase).OnComplete(() =>
        {
            OnAppear();
            if (loop) pending = StartCoroutine(Delay.Seconds(loopDelay, () => Appear(false), ignoreTimescale: false));
        });
    }

    public override void Disappear(bool instant)
    {
        base.Disappear(instant);
        Initialize();
        var shine = shineObjectTransform!;
        shine.localRotation = Quaternion.Euler(disappearRotation);
        shine.rotation = Quaternion.Inverse(shine.rotation);
        shine.anchoredPosition = endPos;
        shine.DOAnchorPos(startPos, appearTime).SetEase(disappearEase).OnComplete(OnDisappear);
    }

    public override void KillTweens(bool isDisabling)
    {
        // A sweep waiting to start belongs to the transition being replaced.
        if (pending is not null) StopCoroutine(pending);
        pending = null;
        if (shineObjectTransform is not null) Tweens.Kill(shineObjectTransform, isDisabling);
    }

    IEnumerator SetUpNextFrame()
    {
        yield return null;
        Initialize();
    }

    void PlacePositions()
    {
        var shine = shineObjectTransform!;
        shine.anchorMin = Vector2.zero;
        shine.anchorMax = Vector2.one;
        shine.offsetMin = Vector2.zero;
        shine.offsetMax = Vector2.zero;
        var size = shine.rect.size;
        (startPos, endPos) = SweepOf(direction, size.x, size.y);
        shine.anchoredPosition = startPos;
        shine.localScale = new Vector3(fitVertically ? 1.5f : 1f, fitHorizontally ? 1.5f : 1f, 1f);
    }

    /// <summary>The start and end of a sweep over an element of <paramref name="w"/> by <paramref name="h"/>.</summary>
    public static (Vector2 Start, Vector2 End) SweepOf(Direction direction, float w, float h) => direction switch
    {
        Direction.LeftToRight => (new(-w, 0f), new(w, 0f)),
        Direction.RightToLeft => (new(w, 0f), new(-w, 0f)),
        Direction.UpToDown => (new(0f, h), new(0f, -h)),
        Direction.DownToUp => (new(0f, -h), new(0f, h)),
        Direction.UpRightToDownLeft => (new(w, h), new(-w, -h)),
        Direction.UpLeftToDownRight => (new(-w, h), new(w, -h)),
        Direction.DownRightToUpLeft => (new(w, -h), new(-w, h)),
        _ => (new(-w, -h), new(w, h)),
    };
}
