using Engine;
using Engine.Hosting;
using Engine.UI;
using Korvane.Utilities;
using Korvane.Utilities.SnapScroll;

namespace Korvane.Tests.Pager;

/// <summary>
/// A card as the hub's feed card is to the pager, reduced to a record: it writes every notice into the
/// shared log as "[index] Notice args", index being the feed index it last heard, and keeps the volume its
/// interactable would get from the visibility (-80 dB times the eased invisibility).
/// </summary>
sealed class RecordingCard : Behaviour, ISnapScrollCard
{
    // A component outside the template, so every copy of the template writes into the same log.
    public NoticeLog? log;
    public int index = -1;
    public bool isActive, isFocused;
    public float volume = -80f;

    void Write(string notice) => log?.entries.Add($"[{index}] {notice}");

    public void OnActivityChange(bool active) { isActive = active; Write($"Activity {active}"); }

    public void OnVisibilityChange(float percent, int moveDirection)
    {
        volume = -80f * Mathf.Clamp01(Easings.EaseInSine(1f - MathF.Abs(percent)));
        Write($"Visibility {Number(percent)} {moveDirection}");
    }

    public void OnFocusChange(bool focused) { isFocused = focused; Write($"Focus {focused}"); }

    public void OnIndexChange(int newIndex) { Write($"Index {newIndex}"); index = newIndex; }

    public void OnTransition(int otherIndex, float percent) => Write($"Transition {otherIndex} {Number(percent)}");

    public void OnTransition(ISnapScrollCard? otherCard, float percent) =>
        Write($"Transition card {(otherCard as RecordingCard)?.index.ToString() ?? "none"} {Number(percent)}");

    public void OnUserInteractBegin() => Write("Begin");
    public void OnUserInteractUpdate() => Write("Update");
    public void OnUserInteractEnd() => Write("End");

    // Two decimals, keeping the sign of a negative zero.
    static string Number(float value) => float.IsNegative(value) && value == 0f ? "-0" : MathF.Round(value, 2).ToString("0.##");
}

/// <summary>The shared log of the cards and the pager's own events.</summary>
sealed class NoticeLog : Behaviour
{
    [NotAuthored] public readonly List<string> entries = [];
}

/// <summary>
/// A 1080 × 1920 headless screen with an overlay canvas (canvas units are pixels), an event system with no
/// drag threshold, and a full-screen pager: a scroll view (vertical, no inertia, no wheel of its own) and
/// the pager over a content rectangle, cards of a page's height. Pointer positions are bottom-left pixels.
/// </summary>
sealed class PagerFixture : IDisposable
{
    public const float Page = 1920f;

    public PagerFixture(uint beginIndex = 0, int limit = -1, int poolSize = 3)
    {
        Host = new HeadlessHost(1080, 1920);
        notices = new SceneObject("notices").AddComponent<NoticeLog>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>().pixelDragThreshold = 0;

        var pagerObject = new SceneObject("Pager");
        pagerObject.SetActive(false);
        var area = pagerObject.AddComponent<RectTransform>();
        area.SetParent(canvas.transform, worldPositionStays: false);
        area.anchorMin = Vector2.zero;
        area.anchorMax = Vector2.one;
        area.sizeDelta = Vector2.zero;
        pagerObject.AddComponent<Image>();
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(area, worldPositionStays: false);
        content.sizeDelta = new Vector2(1080f, Page);

        var template = new SceneObject("card");
        template.SetActive(false);
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(1080f, Page);
        template.AddComponent<RecordingCard>().log = notices;

        Scroll = pagerObject.AddComponent<ScrollRect>();
        Scroll.content = content;
        Scroll.horizontal = false;
        Scroll.inertia = false;
        Scroll.scrollSensitivity = 0f;
        Pager = pagerObject.AddComponent<SnapScroll>();
        Pager.content = content;
        Pager.scrollRect = Scroll;
        Pager.cardPrefab = template;
        Pager.poolSize = poolSize;
        Pager.cardBeginOffset = beginIndex;
        Pager.SetLimit(limit);
        foreach (var (name, notice) in new[] { ("begin", Pager.OnUserInteractBegin), ("update", Pager.OnUserInteractUpdate), ("end", Pager.OnUserInteractEnd), ("content", Pager.OnContentChange) })
            notice.AddListener(() => Log.Add($"pager {name}"));
        pagerObject.SetActive(true);
        foreach (var card in Cards) card.gameObject.SetActive(true);
    }

    public HeadlessHost Host { get; }
    public SnapScroll Pager { get; }
    public ScrollRect Scroll { get; }
    readonly NoticeLog notices;

    public List<string> Log => notices.entries;

    /// <summary>The pooled cards in slot order.</summary>
    public List<RecordingCard> Cards
    {
        get
        {
            var cards = new List<RecordingCard>();
            Pager.ForEachCard(card => cards.Add((RecordingCard)card.snapScrollCard));
            return cards;
        }
    }

    public float ContentY => Pager.content!.anchoredPosition.y;

    public void Press(float y) => Host.Input.PointerDown(0, new Vector2(540f, Screen.height - y));

    public void MoveTo(float y) => Host.Input.PointerMove(0, new Vector2(540f, Screen.height - y));

    public void Release(float y) => Host.Input.PointerUp(0, new Vector2(540f, Screen.height - y));

    /// <summary>Press at <paramref name="from"/>, start the drag with a one-pixel move, and step a frame for each.</summary>
    public void BeginDrag(float from)
    {
        Press(from);
        Host.Step();
        MoveTo(from + 1f);
        Host.Step();
    }

    /// <summary>Runs frames until the snap is over.</summary>
    public void Settle()
    {
        for (int frame = 0; frame < 120 && Pager.IsContentMoving; frame++) Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
