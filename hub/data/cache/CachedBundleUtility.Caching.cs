using System.Collections;
using Korvane.Runtime;

namespace KorvaneHub.Data;

public sealed partial class CachedBundleUtility
{
    /// <summary>Starts the caching routine on the host unless one runs; one routine per cache.</summary>
    void EnsureCaching()
    {
        if (caching || !isEnabled || mono.IsDestroyed || !mono.gameObject.activeInHierarchy) return;
        // Set before the start: the routine's first step runs inside StartCoroutine and may already end it.
        caching = true;
        mono.StartCoroutine(StartCaching());
    }

    /// <summary>
    /// Card downloads first, then a retry, then one post ahead of the focus and one behind it, one at a
    /// time; it goes round again while a side has room and too few failures have been counted, or while
    /// cards are waiting. The same routine goes round rather than starting another, so two never run side by side.
    /// </summary>
    IEnumerator StartCaching()
    {
        try
        {
            while (isEnabled)
            {
                if (cardDownloadCoroutines.TryDequeue(out var card))
                {
                    yield return card;
                    if (failedDownloadQueue.TryDequeue(out var retryAfterCard)) yield return retryAfterCard;
                }
                else if (failedDownloadQueue.TryDequeue(out var retry))
                {
                    yield return retry;
                }

                if (GetNextUnloadedPostInfoInQueue() is { } ahead)
                {
                    bool again = false;
                    yield return Download(ahead, cleanup: true, (bundleInfo, response) => again =
                        response != BundleDownloadResponse.AlreadyLoading && bundleInfo is not null
                        && bundleInfo.downloadedMegaBytes + forwardCacheSize < AppData.MaxBundleForwardCacheSize
                        && postInfoTryCounter <= maxPostInfoDownloadAttempt - 1);
                    if (again) continue;
                }

                if (FocusedPostInfoIndex > 0 && GetPreviousUnloadedPostInfoInQueue() is { } behind)
                {
                    bool again = false;
                    yield return Download(behind, cleanup: true, (bundleInfo, response) => again =
                        response != BundleDownloadResponse.AlreadyLoading && bundleInfo is not null
                        && bundleInfo.downloadedMegaBytes + backwardCacheSize < AppData.MaxBundleBackwardCacheSize
                        && postInfoTryCounter < maxPostInfoDownloadAttempt);
                    if (again) continue;
                }

                if (cardDownloadCoroutines.Count == 0) break;
            }
        }
        finally
        {
            caching = false;
        }
    }

    /// <summary>The first post at or after the focus that is not held ahead and has not failed twice.</summary>
    internal PostInfo? GetNextUnloadedPostInfoInQueue()
    {
        for (int index = FocusedPostInfoIndex; ; index++)
        {
            if (forwardBuffer.ContainsKey(index)) continue;
            var post = GetPostInfo(index);
            if (post is null || post.failedDownloadCounter <= 1) return post;
        }
    }

    /// <summary>
    /// The nearest post before the focus that is not held behind and has not failed twice; the post at
    /// index 0 is never fetched. When the walk reaches 0 having passed failed posts, the last of them is
    /// given another try (unless index 0 is held).
    /// </summary>
    internal PostInfo? GetPreviousUnloadedPostInfoInQueue()
    {
        int index = FocusedPostInfoIndex - 1;
        if (index < 1) return null;
        PostInfo? fetched = null;
        while (true)
        {
            while (index > 0 && backwardBuffer.ContainsKey(index)) index--;
            if (index == 0) return fetched is null || backwardBuffer.ContainsKey(0) ? null : fetched;
            fetched = GetPostInfo(index);
            if (fetched is null || fetched.failedDownloadCounter <= 1) return fetched;
            if (--index == 0) return backwardBuffer.ContainsKey(0) ? null : fetched;
        }
    }
}
