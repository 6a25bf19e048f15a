using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// A card's loading overlay: a slider that eases towards the download's progress and four hopping dots.
/// Asked to hide, it waits until the slider has nearly filled, reports <see cref="onComplete"/>, lets the
/// dots finish their cycle and then disappears.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    const float MoveSeconds = 0.25f, MoveDelay = 0.2f, Overshoot = 3.5f, NearlyFull = 0.95f;
    static readonly Vector2 HopPosition = new(0f, 60f);

    public PanelTweener? panelTweener;
    public Slider? loadingSlider;
    /// <summary>Four dots, 0 to 3 from left to right.</summary>
    public RectTransform[] dots = [];
    public float lerpSpeed = 5f;
    [NotAuthored] public bool canHide;
    [NotAuthored] public bool isHidden;
    /// <summary>The progress shown, 0 to 1; none fills the slider.</summary>
    [NotAuthored] public Func<float>? progressFunc;
    [NotAuthored] public Action? onComplete;

    readonly List<Vector2> startPoses = [];
    Coroutine? sliderRoutine, dotRoutine;

    public void SetProgressListener(Func<float>? progress) => progressFunc = progress;

    public void SetOnComplete(Action? complete) => onComplete = complete;

    /// <summary>Starts over from an empty slider; only an overlay that is active in the hierarchy shows.</summary>
    public void Show(bool instant)
    {
        if (!gameObject.activeInHierarchy) return;
        Hide(true);
        canHide = false;
        isHidden = false;
        SetSlider(0f);
        panelTweener?.Appear(instant);
        for (int i = 0; i < startPoses.Count && i < dots.Length; i++) dots[i].anchoredPosition = startPoses[i];
        sliderRoutine = StartCoroutine(FollowProgress());
        dotRoutine = StartCoroutine(HopDots());
    }

    /// <summary>Instant: stops everything and disappears now. Otherwise the overlay completes once the slider passes 0.95.</summary>
    public void Hide(bool instant)
    {
        if (instant)
        {
            StopRoutines();
            KillDotTweens();
            SetSlider(1f);
            panelTweener?.Disappear(false);
        }
        canHide = true;
        isHidden = true;
    }

    protected override void Start()
    {
        startPoses.Clear();
        foreach (var dot in dots) startPoses.Add(dot.anchoredPosition);
    }

    protected override void OnDisable()
    {
        KillDotTweens();
        sliderRoutine = dotRoutine = null;
    }

    IEnumerator FollowProgress()
    {
        yield return null;
        SetSlider(0f);
        while (true)
        {
            float shown = loadingSlider?.value ?? 0f;
            if (canHide && shown > NearlyFull)
            {
                isHidden = true;
                sliderRoutine = null;
                onComplete?.Invoke();
                yield break;
            }
            float target = progressFunc?.Invoke() ?? 1f;
            SetSlider(shown + (target - shown) * Mathf.Clamp01(lerpSpeed * Time.deltaTime));
            yield return null;
        }
    }

    IEnumerator HopDots()
    {
        yield return null;
        while (!isHidden)
        {
            bool cycleDone = false;
            PlayDotCycle(() => cycleDone = true);
            while (!cycleDone && !isHidden) yield return null;
        }
        dotRoutine = null;
        panelTweener?.Disappear(false);
    }

    /// <summary>
    /// Dots 3 and 1 swap places with 0 and 2 by hopping over them: slide under, rise, come down on the other
    /// dot's place while that one hides, then all return. Each phase starts when dot 1's move ends.
    /// </summary>
    void PlayDotCycle(Action done)
    {
        KillDotTweens();
        if (dots.Length < 4 || startPoses.Count < 4)
        {
            done();
            return;
        }
        var (left, hopper, right, jumper) = (dots[0], dots[1], dots[2], dots[3]);
        Move(jumper, new Vector2(startPoses[0].x, startPoses[3].y));
        Move(hopper, new Vector2(startPoses[2].x, startPoses[1].y)).OnComplete(() =>
        {
            left.gameObject.SetActive(false);
            right.gameObject.SetActive(false);
            Move(jumper, HopPosition);
            Move(hopper, HopPosition).OnComplete(() =>
            {
                Move(jumper, startPoses[0]);
                Move(hopper, startPoses[2]).OnComplete(() =>
                {
                    left.gameObject.SetActive(true);
                    right.gameObject.SetActive(true);
                    Move(jumper, startPoses[3]);
                    Move(hopper, startPoses[1]).OnComplete(done);
                });
            });
        });
    }

    static Tweener<Vector2> Move(RectTransform dot, Vector2 to) =>
        Tweens.To(() => dot.anchoredPosition, value => dot.anchoredPosition = value, to, MoveSeconds)
            .SetDelay(MoveDelay)
            .SetEase(Ease.InBack, Overshoot)
            .SetTarget(dot);

    void KillDotTweens()
    {
        foreach (var dot in dots) Tweens.Kill(dot);
    }

    void StopRoutines()
    {
        if (sliderRoutine is not null) StopCoroutine(sliderRoutine);
        if (dotRoutine is not null) StopCoroutine(dotRoutine);
        sliderRoutine = dotRoutine = null;
    }

    void SetSlider(float value) => loadingSlider?.SetValueWithoutNotify(value);
}
