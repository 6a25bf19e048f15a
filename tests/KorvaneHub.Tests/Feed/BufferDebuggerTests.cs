/*
 * Drives the buffer overlay through the events it listens to and reads back the boxes and texts it
 * shows. The buffer and cache size events carry their data with them, whereas the favourites and
 * the post in view are taken from AppData, which a test must therefore set before raising the
 * event.
 */
using Engine;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

public sealed class BufferDebuggerTests : IDisposable
{
    readonly HubHost hub = new();
    readonly BufferDebugger debugger = DebugTemplates.BufferOverlay(new UiLook(), new Vector2(1242f, 2688f), 1000);

    public void Dispose() => hub.Dispose();

    [Fact]
    public void Each_buffered_bundle_gets_a_box_at_its_feed_index_labelled_with_the_index_and_its_post()
    {
        // The buffer entries carry interactable ids, and this table lets the label show the post
        // instead: 30 appears as [103].
        AppData.PostIdIntIdDict.TryAdd(103, 30u);
        AppData.PostIdIntIdDict.TryAdd(104, 40u);
        // One box there already: the parent has fewer children than the indices, so the boxes go last in order.
        new SceneObject("Earlier").transform.SetParent(debugger.forwardParent, false);

        // Given out of order as 5, 3, 4, but the sorted dictionary hands them over as 3, 4, 5.
        // Index 5 has no interactable info, so its post shows as a question mark.
        Events.InvokeEvent(CachedBundleUtility.ForwardBufferChange, Buffer((5, null), (3, 30u), (4, 40u)));
        hub.Step();

        Assert.Equal(["3\r\n[103]", "4\r\n[104]", "5\r\n[?]"], debugger.ForwardBoxes.Select(Label));
        Assert.Equal(["Earlier", "3\r\n[103]", "4\r\n[104]", "5\r\n[?]"], Children(debugger.forwardParent!));
        Assert.Empty(debugger.BackwardBoxes);

        // Within one frame the old boxes are out of the way already.
        Events.InvokeEvent(CachedBundleUtility.ForwardBufferChange, Buffer((4, 40u)));
        // No step runs between the event and this check, and the box that was there before is
        // kept.
        Assert.Equal(["Earlier", "4\r\n[104]"], Children(debugger.forwardParent!));
    }

    [Fact]
    public void The_post_in_view_shows_only_once_a_bundle_is_current_and_the_sizes_show_as_numbers()
    {
        AppData.CurrentPostInfo = new PostInfo(7, "samples/spinner") { index = 2 };
        Events.InvokeEvent(CachedBundleUtility.BackwardBufferChange, Buffer());
        // The post is set, but no bundle is current yet, so the text stays empty. Later it shows
        // the feed index and then the post id, "2 [7]".
        Assert.Equal("", debugger.currentText!.text);

        AppData.CurrentBundleInfo = new BundleInfo();
        Events.InvokeEvent(CachedBundleUtility.BackwardBufferChange, Buffer());
        Events.InvokeEvent(CachedBundleUtility.ForwardCacheChange, 12.5f);
        Events.InvokeEvent(CachedBundleUtility.BackwardCacheChange, 0f);

        Assert.Equal("2 [7]", debugger.currentText.text);
        Assert.Equal("12.5", debugger.forwardCacheSizeText!.text);
        Assert.Equal("0", debugger.backwardCacheSizeText!.text);
    }

    [Fact]
    public void Favourites_show_their_links_and_follow_each_change()
    {
        var first = new PostInfo(1, "acme/first") { index = 0 };
        AppData.FavoritePostInfos.Add(first);
        Events.InvokeEvent(InteractableCard.FavoritesChangedEvent, null);
        Assert.Equal(["[" + first.PostLink + "]"], debugger.FavoriteBoxes.Select(Label));

        // Changing the list does not redraw the boxes by itself; the event that follows does.
        AppData.FavoritePostInfos.Clear();
        Events.InvokeEvent(InteractableCard.FavoritesChangedEvent, null);
        Assert.Empty(debugger.FavoriteBoxes);
    }

    static SortedDictionary<int, BundleInfo> Buffer(params (int Index, uint? Interactable)[] entries) =>
        new(entries.ToDictionary(e => e.Index, e => new BundleInfo { interactableInfo = e.Interactable is { } id ? new InteractableInfo { id = id } : null }));

    static string Label(SceneObject box) => box.GetComponentInChildren<Engine.UI.Text>(includeInactive: true)!.text;

    /// <summary>
    /// A child without any Text is listed by its object name, which is how "Earlier" appears among
    /// the labels.
    /// </summary>
    static string[] Children(Transform parent) =>
        [.. Enumerable.Range(0, parent.childCount).Select(parent.GetChild).Select(c => c.gameObject.GetComponentInChildren<Engine.UI.Text>(includeInactive: true)?.text ?? c.gameObject.name)];
}
