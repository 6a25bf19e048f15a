/*
 * Checks the panel tweeners: where each kind hides, how long its transitions last, when it raises
 * OnAppeared and OnDisappeared, and what it refuses. Make builds a wired and initialised tweener
 * of a given kind, and Page goes on to give a page its direction. Tests then start a transition
 * and step the scene frame by frame, because the end events come from the frames unless the
 * request is instant. All share a scene whose canvas scale of 2 halves screen distances.
 */
using Engine;
using Engine.UI;
using KorvaneHub.UI;
using static KorvaneHub.UI.PanelTweener;

namespace KorvaneHub.Tests.Navigation;

public sealed class TweenerTests : IDisposable
{
    /// <summary>
    /// Anchored positions are in canvas units. At scale 2 a screen of 1080 by 1920 is 540 by 960
    /// units, which is where the 540 and 960 in the tests come from.
    /// </summary>
    readonly NavigationScene scene = new(canvasScale: 2f);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Public because the public theory methods take it as a parameter.
    /// </summary>
    public enum Kind { Page, Card, Default, Fading, Moving, Notification, Shine }

    /// <summary>An element of the given kind, initialised as its owner would before the first frame.</summary>
    PanelTweener Make(Kind kind)
    {
        var root = UiKit.Inactive(kind.ToString(), scene.Canvas.transform, Box.Full);
        // The bar covers just the top tenth of its root, while the other kinds fill it.
        var front = UiKit.Group(root, "Foreground", kind == Kind.Notification ? new Box(0f, 0.9f, 1f, 1f) : Box.Full);
        // The fields are wired while the root is inactive. Shine, the default arm, sits on a
        // painted child and not on the root, since it works on an image.
        PanelTweener tweener = kind switch
        {
            Kind.Page => Add<PageTweener>(root, t => t.foreground = front),
            Kind.Card => Add<CardTweener>(root, t => t.foreground = front),
            Kind.Default => Add<DefaultPanelTweener>(root, t => (t.background, t.foreground) = (UiKit.Group(root, "Background", Box.Full), front)),
            Kind.Fading => Add<FadingPanelTweener>(root, t => t.cg = front),
            Kind.Moving => Add<MovingPanelTweener>(root, t => (t.foreground, t.anchoredPositionStart) = (front, new Vector2(0f, -500f))),
            Kind.Notification => Add<NotificationPanelTweener>(root, t => (t.foreground, t.relativeAnchoredDisappearPos) = (front, new Vector2(0f, 300f))),
            _ => Add<ShinePanelTweener>(UiKit.Paint(root, Color.white).rectTransform, t => t.shineSprite = scene.Look.Shine),
        };
        UiKit.Activate(root);
        // Must come before the first frame: a tweener left uninitialised snaps itself hidden then
        // and raises OnDisappeared, which would upset the event counts.
        tweener.Initialize(null);
        return tweener;
    }

    /// <summary>
    /// Runs wire straight after adding the component, so the references are set before Make
    /// activates the root.
    /// </summary>
    static T Add<T>(RectTransform on, Action<T> wire) where T : PanelTweener, new()
    {
        var tweener = on.gameObject.AddComponent<T>();
        wire(tweener);
        return tweener;
    }

    /// <summary>
    /// Initialises a second time, now with a direction. This also moves the page to its hidden
    /// place at once, without a Disappear call.
    /// </summary>
    PageTweener Page(Direction direction)
    {
        var page = (PageTweener)Make(Kind.Page);
        page.Initialize(new PageTweenerArgs(direction));
        return page;
    }

    static Vector2 Anchored(PageTweener page) => page.foreground!.rectTransform.anchoredPosition;

    /// <summary>
    /// The offset is the screen size divided by the canvas scale, on the axis of travel and on the
    /// side the page comes from. RightToLeft at scale 2 gives 1080 / 2 = 540 to the right, and
    /// reversing flips the sign to -540.
    /// </summary>
    [Theory]
    [InlineData(Direction.LeftToRight, false, 1f, -1080f, 0f)]
    [InlineData(Direction.RightToLeft, false, 2f, 540f, 0f)]
    [InlineData(Direction.UpToDown, false, 1f, 0f, 1920f)]
    [InlineData(Direction.DownToUp, false, 2f, 0f, -960f)]
    [InlineData(Direction.LeftToRight, true, 1f, 1080f, 0f)]
    [InlineData(Direction.RightToLeft, true, 2f, -540f, 0f)]
    [InlineData(Direction.DownToUp, true, 1f, 0f, 1920f)]
    public void A_page_waits_one_screen_away_in_its_direction_mirrored_while_reversed(Direction direction, bool reversed, float canvasScale, float x, float y)
    {
        scene.Canvas.scaleFactor = canvasScale;
        var page = Page(direction);
        // Replicating a page of the same direction with reverse set leaves the direction as it is
        // and mirrors the hidden place.
        if (reversed) page.Replicate(Page(direction), reverse: true);

        page.Disappear(true);

        Assert.Equal(new Vector2(x, y), Anchored(page));
    }

    [Fact]
    public void A_right_to_left_page_slides_in_from_its_hidden_place_leaves_mirrored_and_returns_to_it()
    {
        var page = Page(Direction.RightToLeft);
        int appeared = 0, disappeared = 0;
        page.OnAppeared += () => appeared++;
        page.OnDisappeared += () => disappeared++;
        Assert.Equal(540f, Anchored(page).x);

        page.Appear(false);
        // The slide lasts six frames. After five it has not ended, and the page must not take
        // touches until it has.
        scene.Step(5);
        Assert.Equal(0, appeared);
        Assert.False(page.foreground!.blocksRaycasts);
        scene.Step();
        Assert.Equal(1, appeared);
        Assert.Equal(0f, Anchored(page).x);
        Assert.True(page.foreground.blocksRaycasts);

        page.Replicate(Page(Direction.RightToLeft), reverse: true);
        // With the reversed copy in force the page leaves on the far side, at -540, as when a
        // newer page pushes it along.
        page.Disappear(false);
        scene.Step(6);
        Assert.Equal(1, disappeared);
        Assert.Equal(-540f, Anchored(page).x);
        Assert.False(page.foreground.gameObject.activeSelf);

        // Drops the copied settings, so the next hide uses the page's own place at +540 again.
        page.RevertReplicate();
        page.Disappear(true);
        Assert.Equal(540f, Anchored(page).x);
    }

    [Fact]
    public void A_page_follows_a_drag_between_hidden_and_shown()
    {
        scene.Host.SetScreenSize(1000, 1920);
        scene.Canvas.scaleFactor = 1f;
        var page = Page(Direction.LeftToRight);

        // A quarter of the way in from -1000 leaves -1000 * (1 - 0.25) = -750. The page is active
        // at this point, but a progress of 0 switches it off.
        page.Lerp(0.25f);
        Assert.Equal(-750f, Anchored(page).x);
        Assert.True(page.foreground!.gameObject.activeSelf);

        page.Lerp(0f);
        Assert.False(page.foreground.gameObject.activeSelf);

        // The drag offset counts from the shown position, so the page sits at (120, 40) whatever
        // place it had before.
        page.OnDrag(new Vector2(120f, 40f), isBgStationary: true);
        Assert.Equal(new Vector2(120f, 40f), Anchored(page));
    }

    public static TheoryData<Kind, int, bool> Transitions => new()
    {
        // The kind, the frames of 0.05 s its transition lasts, and whether it honours an instant request.
        { Kind.Page, 6, true },
        { Kind.Card, 6, true },
        { Kind.Default, 6, true },
        { Kind.Fading, 6, true },
        { Kind.Moving, 6, false },
        { Kind.Notification, 6, true },
        { Kind.Shine, 20, false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_kind_reports_the_end_of_its_transitions_when_they_end(Kind kind, int frames, bool instantHonoured)
    {
        var tweener = Make(kind);
        var ends = new List<string>();
        tweener.OnAppeared += () => ends.Add("appeared");
        tweener.OnDisappeared += () => ends.Add("disappeared");

        tweener.Appear(false);
        Assert.False(tweener.IsHidden);
        // Stops one frame short of the end to show that the event is not early; the next single
        // step shows that it is not late.
        scene.Step(frames - 1);
        Assert.Empty(ends);
        scene.Step();
        Assert.Equal(["appeared"], ends);

        tweener.Disappear(false);
        Assert.True(tweener.IsHidden);
        scene.Step(frames - 1);
        Assert.Equal(["appeared"], ends);
        scene.Step();
        Assert.Equal(["appeared", "disappeared"], ends);

        tweener.Appear(true);
        // A kind that honours the request has raised its third event already. Moving and Shine
        // play the whole transition instead and raise it during the steps below. Either way it
        // comes exactly once.
        Assert.Equal(instantHonoured ? 3 : 2, ends.Count);
        scene.Step(frames);
        Assert.Equal(["appeared", "disappeared", "appeared"], ends);
    }

    [Fact]
    public void A_transition_started_over_a_running_one_replaces_it()
    {
        var tweener = Make(Kind.Fading);
        int appeared = 0;
        tweener.OnAppeared += () => appeared++;

        tweener.Appear(false);
        // Three of the six frames leave the fade half done. The replaced transition must not raise
        // OnAppeared, and the cover must end up hidden.
        scene.Step(3);
        tweener.Disappear(false);
        scene.Settle();

        Assert.Equal(0, appeared);
        Assert.False(((FadingPanelTweener)tweener).cg!.gameObject.activeSelf);
    }

    [Fact]
    public void Disabling_a_tweener_completes_its_transition()
    {
        var tweener = (FadingPanelTweener)Make(Kind.Fading);
        int appeared = 0;
        tweener.OnAppeared += () => appeared++;
        tweener.Appear(false);
        scene.Step();

        // One frame of six has run, so the event and the full alpha come from the disabling
        // itself, with no further step.
        tweener.enabled = false;

        Assert.Equal(1, appeared);
        Assert.Equal(1f, tweener.cg!.alpha);
    }

    [Fact]
    public void A_tweener_nobody_initialised_snaps_hidden_at_its_first_frame()
    {
        var root = UiKit.Inactive("Loose", scene.Canvas.transform, Box.Full);
        var cover = UiKit.Group(root, "Cover", Box.Full);
        // Built without Make, which would call Initialize and so prevent the snap under test.
        var tweener = root.gameObject.AddComponent<FadingPanelTweener>();
        tweener.cg = cover;
        UiKit.Activate(root);
        int disappeared = 0;
        tweener.OnDisappeared += () => disappeared++;

        scene.Step();

        Assert.Equal(1, disappeared);
        Assert.False(cover.gameObject.activeSelf);
        Assert.Equal(0f, cover.alpha);
    }

    [Fact]
    public void The_default_kind_hides_at_half_size_and_grows_from_there()
    {
        var tweener = (DefaultPanelTweener)Make(Kind.Default);

        tweener.Disappear(true);
        Assert.Equal(Vector3.one * 0.5f, tweener.foreground!.transform.localScale);
        Assert.False(tweener.foreground.gameObject.activeSelf);
        Assert.False(tweener.background!.gameObject.activeSelf);

        tweener.Appear(false);
        // Read before a frame has run: growth starts from the hidden half size, not from zero.
        Assert.Equal(Vector3.one * 0.5f, tweener.foreground.transform.localScale);
        scene.Settle();
        Assert.Equal(Vector3.one, tweener.foreground.transform.localScale);
        Assert.Equal(0.5f, tweener.background.alpha, 0.001f);
    }

    [Fact]
    public void An_instant_hide_of_a_bar_parks_it_at_its_offset_still_active()
    {
        var bar = (NotificationPanelTweener)Make(Kind.Notification);
        // World position of the bar in its layout place, to which Appear must bring it back.
        var rest = bar.foreground!.rectTransform.position;
        bar.Appear(false);
        scene.Settle();
        Assert.Equal(rest, bar.foreground.rectTransform.position);

        bar.Disappear(true);

        // The offset is taken as an anchored position. Unlike the page, fading and default kinds,
        // the bar keeps its object active when hidden and is made invisible by alpha alone.
        Assert.Equal(new Vector2(0f, 300f), bar.foreground.rectTransform.anchoredPosition);
        Assert.True(bar.foreground.gameObject.activeSelf);
        Assert.Equal(0f, bar.foreground.alpha);
    }

    [Fact]
    public void A_looping_shine_sweeps_again_after_its_delay()
    {
        var shine = (ShinePanelTweener)Make(Kind.Shine);
        shine.loop = true;
        shine.loopDelay = 2f;
        var sweeps = new List<int>();
        int frame = 0;
        // The handler reads the captured loop variable, so each sweep is recorded with the number
        // of the frame that ended it.
        shine.OnAppeared += () => sweeps.Add(frame);

        shine.Appear(false);
        for (frame = 1; frame <= 141; frame++) scene.Step();

        // Every 1 s sweep plus 2 s pause is 60 frames of 0.05 s.
        Assert.Equal([20, 80, 140], sweeps);
        Assert.Equal(ShinePanelTweener.ShineObjectName, shine.ShineTransform!.name);
        Assert.NotNull(shine.GetComponent<Mask>());
    }

    /// <summary>
    /// For an element of 200 by 100 a sweep starts one full width or height from the centre and
    /// ends at the opposite point. Diagonals use both axes, and positive y is up.
    /// </summary>
    [Theory]
    [InlineData(ShinePanelTweener.Direction.LeftToRight, -200f, 0f, 200f, 0f)]
    [InlineData(ShinePanelTweener.Direction.UpToDown, 0f, 100f, 0f, -100f)]
    [InlineData(ShinePanelTweener.Direction.UpRightToDownLeft, 200f, 100f, -200f, -100f)]
    [InlineData(ShinePanelTweener.Direction.DownLeftToUpRight, -200f, -100f, 200f, 100f)]
    public void A_shine_crosses_the_element_from_one_side_to_the_other(ShinePanelTweener.Direction direction, float startX, float startY, float endX, float endY)
    {
        var (start, end) = ShinePanelTweener.SweepOf(direction, 200f, 100f);

        Assert.Equal(new Vector2(startX, startY), start);
        Assert.Equal(new Vector2(endX, endY), end);
    }

    [Fact]
    public void A_card_zooms_out_of_the_card_it_opened_from_and_back_into_it()
    {
        var card = (CardTweener)Make(Kind.Card);
        var rect = card.foreground!.rectTransform;
        // A world position, as disappearPos expects, so it is compared with rect.position and not
        // with the anchored position.
        var cardPosition = rect.position + new Vector3(-200f, -300f, 0f);
        card.Initialize(new TweenerArgs { disappearPos = cardPosition, disappearScale = Vector3.one * 0.3f });
        // Initialize puts the card at its origin, fully transparent, without waiting for a frame.
        Assert.Equal(cardPosition, rect.position);
        Assert.Equal(0f, card.foreground.alpha);

        card.Appear(false);
        scene.Settle();
        Assert.Equal(Vector2.zero, rect.anchoredPosition);
        Assert.Equal(Vector3.one, rect.localScale);
        Assert.Equal(1f, card.foreground.alpha);

        card.Disappear(false);
        scene.Settle();
        // Compared with a small tolerance, because the move back can leave a rounding error in the
        // world position.
        Assert.True((rect.position - cardPosition).magnitude < 0.01f);
        Assert.Equal(Vector3.one * 0.3f, rect.localScale);
        Assert.False(card.foreground.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(Kind.Default)]
    [InlineData(Kind.Fading)]
    [InlineData(Kind.Moving)]
    [InlineData(Kind.Notification)]
    [InlineData(Kind.Shine)]
    public void Only_page_and_card_tweeners_follow_a_drag(Kind kind)
    {
        Assert.Throws<NotSupportedException>(() => Make(kind).Lerp(0.5f));
    }

    [Fact]
    public void Replicating_another_kind_is_refused_and_changes_nothing()
    {
        var page = Page(Direction.RightToLeft);
        using var log = Log.Capture();

        // The refusal is logged, not thrown. Had the reversal been applied, the page would hide at
        // -540 and not at its own +540.
        page.Replicate(Make(Kind.Fading), reverse: true);
        page.Disappear(true);

        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Error && entry.Message == "Tweeners are of different type! Can't replicate");
        Assert.Equal(540f, Anchored(page).x);
    }

    [Fact]
    public void A_page_tweener_takes_only_page_tweener_arguments()
    {
        var page = Page(Direction.RightToLeft);

        // Make passes null, which is accepted, but plain TweenerArgs carry no direction and are
        // refused. The failed call leaves the page usable: the next one moves it to 1920 / 2 = 960
        // above.
        Assert.Throws<ArgumentException>(() => page.Initialize(new TweenerArgs()));
        page.Initialize(new PageTweenerArgs(Direction.UpToDown));
        Assert.Equal(new Vector2(0f, 960f), Anchored(page));
    }
}
