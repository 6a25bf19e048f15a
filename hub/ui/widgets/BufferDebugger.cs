using System.Globalization;
using Engine;
using Engine.UI;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// A developer overlay that shows the feed's bundle cache: one box per bundle held ahead of the post in view
/// and one per bundle held behind it (each at the sibling place of its feed index, labelled with the index
/// and the post), the two cache sizes, the post in view and one box per favourite. It only listens.
/// </summary>
public sealed class BufferDebugger : ScriptBase
{
    /// <summary>The template of one box, with a text label among its children.</summary>
    public SceneObject? prefab;
    public Transform? forwardParent, backwardParent, favoriteParent;
    public Text? currentText, backwardCacheSizeText, forwardCacheSizeText;

    readonly List<SceneObject> forwardBufferBoxes = [], backwardBufferBoxes = [], favoriteBoxes = [];

    public IReadOnlyList<SceneObject> ForwardBoxes => forwardBufferBoxes;
    public IReadOnlyList<SceneObject> BackwardBoxes => backwardBufferBoxes;
    public IReadOnlyList<SceneObject> FavoriteBoxes => favoriteBoxes;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(CachedBundleUtility.BackwardBufferChange, BackwardBufferChange);
        AddEvent(CachedBundleUtility.ForwardBufferChange, ForwardBufferChange);
        AddEvent(CachedBundleUtility.ForwardCacheChange, ForwardCacheSizeChange);
        AddEvent(CachedBundleUtility.BackwardCacheChange, BackwardCacheSizeChange);
        AddEvent(InteractableCard.FavoritesChangedEvent, FavoritedChanged);
    }

    public void BackwardBufferChange(object? buffer) => BufferChange(buffer, backwardBufferBoxes, backwardParent);

    public void ForwardBufferChange(object? buffer) => BufferChange(buffer, forwardBufferBoxes, forwardParent);

    public void ForwardCacheSizeChange(object? size) => ShowSize(forwardCacheSizeText, size);

    public void BackwardCacheSizeChange(object? size) => ShowSize(backwardCacheSizeText, size);

    public void FavoritedChanged(object? _)
    {
        DeleteBoxes(favoriteBoxes);
        if (favoriteParent is null) return;
        foreach (var post in AppData.FavoritePostInfos)
            AddBox("[" + post.PostLink + "]", post.index, favoriteBoxes, favoriteParent);
    }

    public void CreateBoxes(IReadOnlyDictionary<int, BundleInfo> buffer, List<SceneObject> boxList, Transform parent)
    {
        foreach (var (index, bundle) in buffer.OrderBy(entry => entry.Key))
            AddBox(string.Format(CultureInfo.InvariantCulture, "{0}\r\n[{1}]", index, PostIdOf(bundle)), index, boxList, parent);
    }

    public static void DeleteBoxes(List<SceneObject> boxList)
    {
        foreach (var box in boxList)
        {
            // Gone at once, not at the end of the frame: the new boxes take their places and the old would still be drawn.
            box.SetActive(false);
            box.transform.SetParent(null, false);
            Destroy(box);
        }
        boxList.Clear();
    }

    void BufferChange(object? payload, List<SceneObject> boxes, Transform? parent)
    {
        if (AppData.CurrentBundleInfo is not null && AppData.CurrentPostInfo is { } current && currentText is not null)
            currentText.text = string.Format(CultureInfo.InvariantCulture, "{0} [{1}]", current.index, current.id);
        DeleteBoxes(boxes);
        if (payload is IReadOnlyDictionary<int, BundleInfo> buffer && parent is not null) CreateBoxes(buffer, boxes, parent);
    }

    void AddBox(string label, int siblingIndex, List<SceneObject> boxList, Transform parent)
    {
        if (prefab is null) return;
        var box = SceneObject.Instantiate(prefab, parent);
        if (box.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.text = label;
        box.transform.SetSiblingIndex(siblingIndex);
        boxList.Add(box);
    }

    /// <summary>The post of a cached bundle; a bundle of no known post (an overlay must not fail on it) shows "?".</summary>
    static string PostIdOf(BundleInfo bundle) =>
        bundle.interactableInfo is { } info && AppData.PostIdIntIdDict.TryGetKeyFromValue(info.id, out int postId)
            ? postId.ToString(CultureInfo.InvariantCulture)
            : "?";

    static void ShowSize(Text? label, object? size)
    {
        if (label is not null && size is float megabytes) label.text = megabytes.ToString(CultureInfo.InvariantCulture);
    }
}
