using Korvane.Runtime;
using Korvane.Utilities;

namespace KorvaneHub.Data;

public sealed partial class CachedBundleUtility
{
    bool IsBackward(int index) => index < FocusedPostInfoIndex;

    /// <summary>
    /// Files a bundle on the side of its index. When the side's share would be exceeded, a bundle farther
    /// from the focus than every entry of that side is not kept (it stays loaded), unless it is being moved
    /// between sides; otherwise the farthest entries are evicted until it fits. An empty side takes any
    /// bundle, however large, and an index already held changes nothing (and evicts nothing).
    /// </summary>
    void InsertToBuffers(int index, BundleInfo bundleInfo, bool deleteOverflow)
    {
        bool backward = IsBackward(index);
        var buffer = backward ? backwardBuffer : forwardBuffer;
        if (buffer.ContainsKey(index)) return;
        float budget = backward ? AppData.MaxBundleBackwardCacheSize : AppData.MaxBundleForwardCacheSize;
        bool firstPass = true;
        while (SizeOf(backward) + bundleInfo.downloadedMegaBytes > budget && buffer.Count > 0)
        {
            if (firstPass && !deleteOverflow && (backward ? index < buffer.Keys.First() : index > buffer.Keys.Last())) return;
            firstPass = false;
            DeleteOverflow(index, bundleInfo);
        }
        buffer.Add(index, bundleInfo);
        ChangeSize(backward, bundleInfo.downloadedMegaBytes);
        RaiseBufferChange(backward);
    }

    /// <summary>Evicts the farthest entry of the side of <paramref name="index"/>, freeing its bundle unless it is the one being filed.</summary>
    public void DeleteOverflow(int index, BundleInfo currentBundleInfo)
    {
        bool backward = IsBackward(index);
        var buffer = backward ? backwardBuffer : forwardBuffer;
        if (buffer.Count == 0) return;
        int farthest = backward ? buffer.Keys.First() : buffer.Keys.Last();
        var evicted = buffer[farthest];
        buffer.Remove(farthest);
        if (!ReferenceEquals(evicted.bundle, currentBundleInfo.bundle)) FreeBundleInfo(evicted);
        ChangeSize(backward, -evicted.downloadedMegaBytes);
        RaiseBufferChange(backward);
    }

    /// <summary>Entries that the moving focus left on the wrong side change sides; only when a result is filed.</summary>
    void UpdateForwardBuffer() => MoveSide(forwardBuffer, backward: false, key => key < FocusedPostInfoIndex);

    void UpdateBackwardBuffer() => MoveSide(backwardBuffer, backward: true, key => key >= FocusedPostInfoIndex);

    void MoveSide(SortedDictionary<int, BundleInfo> buffer, bool backward, Func<int, bool> onOtherSide)
    {
        foreach (var key in buffer.Keys.Where(onOtherSide).ToList())
        {
            var entry = buffer[key];
            ChangeSize(backward, -entry.downloadedMegaBytes);
            buffer.Remove(key);
            RaiseBufferChange(backward);
            InsertToBuffers(key, entry, deleteOverflow: true);
        }
    }

    /// <summary>Frees the bundle once no page's buffer holds its interactable any more.</summary>
    void FreeBundleInfo(BundleInfo bundleInfo)
    {
        if (GetRepeatedBundleInfo(bundleInfo) == 0 && bundleInfo.url is { } url)
            interactableDownloader.FreeLoadedBundle(url, deleteLocal: false);
    }

    static int GetRepeatedBundleInfo(BundleInfo bundleInfo) =>
        caches.Sum(cache => cache.forwardBuffer.Values.Concat(cache.backwardBuffer.Values).Count(entry => SameInteractable(entry, bundleInfo)));

    /// <summary>Removes this cache's entries of an interactable with their sizes; the last one removed, or none.</summary>
    BundleInfo? RemoveEntriesOf(uint interactableId)
    {
        BundleInfo? last = null;
        foreach (bool backward in new[] { true, false })
        {
            var buffer = backward ? backwardBuffer : forwardBuffer;
            foreach (var (key, entry) in buffer.Where(pair => pair.Value.interactableInfo?.id == interactableId).ToList())
            {
                buffer.Remove(key);
                ChangeSize(backward, -entry.downloadedMegaBytes);
                RaiseBufferChange(backward);
                last = entry;
            }
        }
        return last;
    }

    static bool SameInteractable(BundleInfo a, BundleInfo b) =>
        a.interactableInfo is { } info && b.interactableInfo is { } other ? info.id == other.id : ReferenceEquals(a.bundle, b.bundle);

    float SizeOf(bool backward) => backward ? backwardCacheSize : forwardCacheSize;

    void ChangeSize(bool backward, float megabytes)
    {
        if (backward)
        {
            backwardCacheSize = Math.Max(0f, backwardCacheSize + megabytes);
            Events.InvokeEvent(BackwardCacheChange, backwardCacheSize);
        }
        else
        {
            forwardCacheSize = Math.Max(0f, forwardCacheSize + megabytes);
            Events.InvokeEvent(ForwardCacheChange, forwardCacheSize);
        }
    }

    void RaiseBufferChange(bool backward) =>
        Events.InvokeEvent(backward ? BackwardBufferChange : ForwardBufferChange, backward ? backwardBuffer : forwardBuffer);
}
