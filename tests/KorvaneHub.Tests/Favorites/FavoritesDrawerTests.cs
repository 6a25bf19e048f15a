/*
 * Tests the favourites drawer by itself, with presses sent straight to its slots and the outcome
 * read from three places: the slots' post ids, the stored keys and the events raised. The
 * constructor fills the catalogue, puts the first post in play and starts recording events. Each
 * test then calls Build, which wires a drawer and makes it the one that Slot and Layout read.
 * Anything a test wants the drawer to restore must be in Prefs before Build, and hub time has to
 * be advanced for a press to count as a hold.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;
using Drawer = KorvaneHub.UI.Favorites;

namespace KorvaneHub.Tests.Favorites;

/// <summary>
/// The favourites drawer over a catalogue of four posts with the first in play: a first panel of three
/// slots in the scene and a panel template of three more.
/// </summary>
public sealed class FavoritesDrawerTests : IDisposable
{
    readonly HubHost hub = new();
    readonly PostInfo[] posts = [new(11, "acme/rocket"), new(12, "acme/arena"), new(13, "acme/maze"), new(14, "acme/pong")];
    /// <summary>
    /// Holds the events as text in the order they came, so a test can check both what was raised
    /// and its sequence.
    /// </summary>
    readonly List<string> raised = [];
    readonly EventSystem eventSystem;
    readonly Transform canvas;
    Drawer? drawer;

    public FavoritesDrawerTests()
    {
        eventSystem = new SceneObject("Event System").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvas = canvasObject.AddComponent<Canvas>().transform;
        foreach (var post in posts) AppData.PostInfos[post.id] = post;
        Play(posts[0]);
        Events.AddEvent(PlatformEvents.PostInfoSaved, post => raised.Add($"saved {((PostInfo)post!).id}"));
        Events.AddEvent(PlatformEvents.PostInfoUnSaved, post => raised.Add($"unsaved {((PostInfo)post!).id}"));
        Events.AddEvent(PlatformEvents.OnInteractableLoadCancelRequest, _ => raised.Add("cancel"));
        Events.AddEvent(PlatformEvents.OnFirstInteractableLoad, post => raised.Add($"load {((PostInfo)post!).id}"));
    }

    public void Dispose() => hub.Dispose();

    /// <summary>
    /// Sets the bundle along with the post, because a tap on an empty slot saves nothing while
    /// CurrentBundleInfo is null.
    /// </summary>
    static void Play(PostInfo post) => (AppData.CurrentPostInfo, AppData.CurrentBundleInfo) = (post, new BundleInfo());

    /// <summary>
    /// May be called twice in one test: the second drawer starts from the Prefs the first one left,
    /// as after a restart, and replaces it in the drawer field.
    /// </summary>
    Drawer Build()
    {
        var root = UiKit.Rect(canvas, "Favorites", Box.Full);
        // Inactive until the slots, button, snap panels and template are all assigned, so the
        // drawer does not start with missing references.
        root.gameObject.SetActive(false);
        var snap = root.gameObject.AddComponent<SnapPanels>();
        snap.content = UiKit.Rect(root, "Row", Box.Full);
        FillPanel(UiKit.Rect(snap.content, "First Panel", Box.Full));
        var template = SceneObject.CreateTemplate("Panel");
        FillPanel(template.AddComponent<RectTransform>());
        var favorites = root.gameObject.AddComponent<Drawer>();
        var button = UiKit.Button(canvas, "Favourites Button", new Box(0.9f, 0.9f, 1f, 1f), "*", Color.white, Color.black, null, 12);
        favorites.favoritesButton = button.gameObject.AddComponent<FavoritesButton>();
        favorites.favoritesButton.favoritesButton = [button];
        (favorites.favoritesButton.rectTransform, favorites.favoritesButton.moveTarget) = ((RectTransform)button.transform, canvas);
        (favorites.scrollSnap, favorites.favoritesPanelSample) = (snap, template);
        root.gameObject.SetActive(true);
        hub.Step(2);
        drawer = favorites;
        return favorites;
    }

    static void FillPanel(Transform panel)
    {
        for (int i = 0; i < 3; i++)
        {
            // Each slot takes a third of the panel's width; slot 1, for example, spans 1/3 to 2/3.
            var slot = UiKit.Add<FavoriteSlot>(panel, "Slot", new Box(i / 3f, 0f, (i + 1) / 3f, 1f));
            slot.thumbnail = UiKit.Image(slot.transform, "Thumbnail", Box.Full, Color.white);
            slot.addIcon = UiKit.Rect(slot.transform, "Add", Box.Full).gameObject;
            slot.clearButton = UiKit.Button(slot.transform, "Clear", new Box(0.8f, 0.8f, 1f, 1f), "x", Color.white, Color.black, null, 12);
        }
    }

    FavoriteSlot Slot(int index) => drawer!.Slots[index];

    /// <summary>A press at the slot, held for <paramref name="seconds"/>, released <paramref name="moved"/> pixels away.</summary>
    void Press(FavoriteSlot slot, double seconds = 0.1, float moved = 0f)
    {
        var at = new Vector2(100f, 100f);
        slot.OnPointerDown(new PointerEventData(eventSystem) { position = at });
        // Moves the hub's time on between press and release, which is what makes the press short
        // or long.
        hub.Host.Advance(seconds);
        slot.OnPointerUp(new PointerEventData(eventSystem) { position = at + new Vector2(moved, 0f) });
    }

    int[] Layout() => [.. drawer!.Slots.Select(slot => slot.SavedPostId)];

    /// <summary>
    /// Reads the stored id for a slot index and gives EmptyId when nothing is stored under that
    /// key.
    /// </summary>
    static int Key(int index) => Prefs.GetInt(FavoriteSlot.SlotKeyPrefix + index, FavoriteSlot.EmptyId);

    [Fact]
    public void A_tap_on_an_empty_slot_saves_the_post_in_play_a_tap_on_a_filled_one_opens_it_and_a_hold_removes_it()
    {
        Build();

        Press(Slot(1));
        Assert.Equal([-1, 11, -1], Layout());
        Assert.Equal(11, Key(1));
        Assert.Contains(posts[0], AppData.FavoritePostInfos);

        // The slot is filled now, so the same short tap opens the post, raising cancel and then
        // load, and the 1.2 second hold after it unsaves the post.
        Press(Slot(1));
        Press(Slot(1), seconds: 1.2);

        Assert.Equal(["saved 11", "cancel", "load 11", "unsaved 11"], raised);
        Assert.Equal([-1, -1, -1], Layout());
        Assert.DoesNotContain(posts[0], AppData.FavoritePostInfos);
        Assert.False(Slot(1).clearButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_first_start_shows_one_panel_of_empty_slots()
    {
        var favorites = Build();

        Assert.Equal([-1, -1, -1], Layout());
        Assert.Equal(1, favorites.scrollSnap!.PanelCount);
    }

    [Fact]
    public void The_drawer_button_opens_the_drawer_and_opening_a_saved_post_closes_it()
    {
        var favorites = Build();
        Press(Slot(0));
        var button = favorites.favoritesButton!;

        button.FavoritesClicked();
        Assert.True(button.IsOpen);
        // Right after the click the drawer counts as open but its button takes no taps; half a
        // second later it does again.
        Assert.False(button.favoritesButton[0].interactable);
        hub.Host.Advance(0.5);
        Assert.True(button.favoritesButton[0].interactable);

        Press(Slot(0));

        Assert.False(button.IsOpen);
        Assert.Equal(["saved 11", "cancel", "load 11"], raised);
    }

    /// <summary>
    /// The rows bracket both limits: 0.9 seconds is still a tap and 1.2 a hold, while 10 pixels
    /// still count as staying put and 11 do not. Movement wins over time, so 1.2 seconds with 11
    /// pixels neither opens nor clears.
    /// </summary>
    public static TheoryData<double, float, string> Gestures => new()
    {
        { 0.9, 0f, "cancel, load 11" },
        { 1.2, 0f, "unsaved 11" },
        { 0.1, 11f, "" },
        { 1.2, 11f, "" },
        { 0.1, 10f, "cancel, load 11" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_press_on_a_filled_slot_opens_its_post_when_short_clears_it_when_held_and_does_nothing_when_it_moved(double seconds, float moved, string outcome)
    {
        Build();
        Press(Slot(0));
        // Drops the "saved 11" of the preparing tap, so only the outcome of the tested press is
        // compared.
        raised.Clear();

        Press(Slot(0), seconds, moved);

        Assert.Equal(outcome, string.Join(", ", raised));
    }

    [Fact]
    public void Filling_the_last_free_slot_adds_a_panel_and_emptying_a_panel_removes_it_moving_the_later_slots_down()
    {
        var favorites = Build();
        // Slot 3 does not exist at first. Filling slots 0 to 2 adds the second panel, and the
        // fourth post goes into its first slot.
        for (int i = 0; i < 4; i++)
        {
            Play(posts[i]);
            Press(Slot(i));
        }
        Assert.Equal(2, favorites.scrollSnap!.PanelCount);
        Assert.Equal([11, 12, 13, 14, -1, -1], Layout());

        // Once slots 0 to 2 are all empty, their panel is dropped and post 14 moves from slot 3 to
        // slot 0. The stored keys move as well: key 0 becomes 14 and key 3 reads as empty.
        for (int i = 0; i < 3; i++) Press(Slot(i), seconds: 1.2);

        Assert.Equal(1, favorites.scrollSnap.PanelCount);
        Assert.Equal([14, -1, -1], Layout());
        Assert.Equal((14, -1), (Key(0), Key(3)));
    }

    [Fact]
    public void The_slot_count_is_stored_as_it_changes_so_a_start_after_a_crash_rebuilds_every_panel()
    {
        Build();
        for (int i = 0; i < 4; i++)
        {
            Play(posts[i]);
            Press(Slot(i));
        }

        // No clean end: the next start reads what is stored now.
        Assert.Equal(6, Drawer.SavedMaxIndex);
        // The first drawer is never destroyed, so the second one can only rely on what was written
        // while the slots were being filled.
        var next = Build();
        Assert.Equal([11, 12, 13, 14, -1, -1], [.. next.Slots.Select(slot => slot.SavedPostId)]);
    }

    [Fact]
    public void Saving_the_post_into_a_second_slot_moves_it_there_and_it_stays_a_favourite()
    {
        Build();
        Press(Slot(0));
        Press(Slot(0), seconds: 1.2);
        Press(Slot(0));
        raised.Clear();
        Slot(2).Setup(null);
        // Post 11 still sits in slot 0 at this point. The tap moves it to slot 2, and slot 0 gives
        // it up without an unsaved event, so the post remains in the favourites.
        Press(Slot(2));

        Assert.Equal([-1, -1, 11], Layout());
        Assert.Equal(["saved 11"], raised);
        Assert.Contains(posts[0], AppData.FavoritePostInfos);
    }

    [Fact]
    public void The_layout_comes_back_at_the_next_start_with_the_empty_panels_dropped()
    {
        // Nine slots make three panels, and index 7 is the middle slot of the third. With the two
        // empty panels before it dropped, 7 - 2 * 3 = 1, so post 12 lands in slot 1 and its key
        // moves from 7 to 1.
        Drawer.SavedMaxIndex = 9;
        Prefs.SetInt(FavoriteSlot.SlotKeyPrefix + "7", 12);

        var favorites = Build();

        Assert.Equal([-1, 12, -1], Layout());
        Assert.Equal((12, -1), (Key(1), Key(7)));
        SceneObject.Destroy(favorites.gameObject);
        hub.Step();
        // With the drawer gone, the stored count is 3, matching the single panel that was left and
        // not the 9 set at the beginning.
        Assert.Equal(3, Drawer.SavedMaxIndex);
    }

    [Fact]
    public void A_favourite_that_left_the_catalogue_empties_its_slot_when_the_catalogue_arrives()
    {
        // With an empty catalogue neither id can be looked up, yet both slots keep theirs. Only
        // when PostInfosDownloaded is raised does 99, which is not among the four posts, lose its
        // slot.
        AppData.PostInfos.Clear();
        Prefs.SetInt(FavoriteSlot.SlotKeyPrefix + "0", 12);
        Prefs.SetInt(FavoriteSlot.SlotKeyPrefix + "1", 99);
        Build();
        Assert.Equal([12, 99, -1], Layout());

        foreach (var post in posts) AppData.PostInfos[post.id] = post;
        Events.InvokeEvent(PlatformEvents.PostInfosDownloaded, false);

        Assert.Equal([12, -1, -1], Layout());
    }

    [Fact]
    public void With_nothing_in_play_a_tap_on_an_empty_slot_saves_nothing()
    {
        Build();
        // The post itself stays current, so this shows that the missing bundle alone is enough to
        // stop the save.
        AppData.CurrentBundleInfo = null;
        using var log = Log.Capture();

        Press(Slot(0));

        Assert.Equal([-1, -1, -1], Layout());
        Assert.Empty(raised);
        Assert.Contains(log.At(LogLevel.Info), entry => entry.Message == "CurrentBundleInfo is null");
    }
}
