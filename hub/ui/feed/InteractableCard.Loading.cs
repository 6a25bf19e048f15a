using Engine;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

public sealed partial class InteractableCard
{
    InstantiateOperation? currentInteractableInstantiateOperation;

    /// <summary>Shows the loading overlay and asks the page's bundle cache for the post's bundle.</summary>
    public void SendDownloadRequest()
    {
        if (_postInfo is not { } post) return;
        ShowLoadingScreen();
        conErrorPanel?.Disappear(false);
        _interactablePrefab = null;
        _bundleInfo = null;
        requestPending = true;
        InvokeEvent(PlatformEvents.OnInteractableCardDownloadRequest, (post, true));
    }

    /// <summary>A bundle finished loading: it is this card's only when it answers the request for the card's post.</summary>
    void CheckDownloadedInteractables(object? payload)
    {
        if (!requestPending || payload is not ValueTuple<BundleInfo, BundleDownloadResponse> (var bundle, var response)) return;
        if (!gameObject.activeInHierarchy)
        {
            actionQueue.Enqueue(() =>
            {
                requestPending = true;
                CheckDownloadedInteractables(payload);
            });
            return;
        }
        if (response is not (BundleDownloadResponse.Success or BundleDownloadResponse.AlreadyLoaded) || !IsOwnBundle(bundle)) return;
        _bundleInfo = bundle;
        requestPending = false;
        _interactablePrefab = bundle.prefab?.gameObject;
        InstantiateInteractable();
    }

    /// <summary>A download failed: for the card's post the error panel with Retry replaces the loading overlay.</summary>
    void CheckFail(object? payload)
    {
        if (!requestPending || payload is not ValueTuple<BundleInfo, BundleDownloadResponse> (var bundle, _)) return;
        if (!gameObject.activeInHierarchy)
        {
            actionQueue.Enqueue(() =>
            {
                requestPending = true;
                CheckFail(payload);
            });
            return;
        }
        if (!IsOwnBundle(bundle)) return;
        requestPending = false;
        ShowPicture(null);
        HideLoadingScreen(false);
        conErrorPanel?.Appear(false);
    }

    // The same bundle key, case included: another post's bundle never counts, but the feed's record of the
    // same bundle does (a deep-linked post's address ends in "/" where the catalogue's does not).
    bool IsOwnBundle(BundleInfo? bundle) => bundle?.url is { } url && _postInfo is { } post &&
        string.Equals(KorvaneSettings.GetInteractablePath(url), KorvaneSettings.GetInteractablePath(post.PostLink), StringComparison.Ordinal);

    void InstantiateInteractable()
    {
        if (!gameObject.activeInHierarchy)
        {
            actionQueue.Enqueue(InstantiateInteractable);
            return;
        }
        if (_interactablePrefab is not { } template || InteractableParent is not { } parent) return;
        DestroyInteractable();
        networkConnectionTryCounter = 0;
        InvokeEvent(PlatformEvents.OnInteractableLoadBegin, null);
        var operation = Interactable.InteractableInstantiate(template, parent, InteractableMode.Platform,
            OnInstantiated, AppData.DebugMode, streamingEnabled: true, asyncInstantiateEnabled: true);
        currentInteractableInstantiateOperation = operation;
        operation.completed += done => CheckInstantiated(done);
    }

    /// <summary>
    /// An instantiation that ended without an interactable (the copy had none) is reported with the error
    /// panel, whose Retry starts over once, instead of instantiating again and again by itself. One that
    /// the app's quitting cut short is no failure: the loop cancels unfinished copies before the cards go.
    /// </summary>
    void CheckInstantiated(InstantiateOperation done)
    {
        if (done != currentInteractableInstantiateOperation || interactable is not null || IsDestroyed) return;
        if (FrameLoop.Current is { IsQuitting: true }) return;
        currentInteractableInstantiateOperation = null;
        Log.Error("Interacable instantiate error!", this);
        HideLoadingScreen(false);
        conErrorPanel?.Appear(false);
    }

    void OnInstantiated(Interactable instance)
    {
        interactable = instance;
        instance.ScriptStopped += ShowScriptNotice;
        InteractableActivityChange(isActive);
        InteractableFocusChange(isFocused);
        if (instance.audioMixer is { } mixer) AudioHelper.SetMasterVolume(mixer, isFocused ? 1f : 0f);
        if (isFocused) BlurSource?.SetTargetCard(this);
        if (currentIndex == 0) HideLoadingScreen(false);
        InvokeEvent(PlatformEvents.OnInteractableLoadComplete, null);
    }

    void DestroyInteractable()
    {
        StopClient();
        // Forgotten before it is cancelled, so its end does not count as a failed instantiation.
        var running = currentInteractableInstantiateOperation;
        currentInteractableInstantiateOperation = null;
        if (running is { isDone: false }) running.Cancel();
        if (interactable is { } current) current.ScriptStopped -= ShowScriptNotice;
        interactable?.InteractableDestroy();
        interactable = null;
        ShowScriptNotice(null);
    }

    void ShowScriptNotice(string? notice)
    {
        if (scriptNotice is null) return;
        scriptNotice.text = notice ?? "";
        scriptNotice.gameObject.SetActive(notice is not null);
    }

    void ShowLoadingScreen()
    {
        if (!gameObject.activeInHierarchy || _postInfo is not { } post || loadingScreen is not { } overlay) return;
        isLoadingScreenShown = true;
        overlay.Show(false);
        string key = KorvaneSettings.GetInteractablePath(post.PostLink);
        // A bundle already loaded is all there: its record may carry no request (read from the local file).
        overlay.progressFunc = () => InteractableDownloader.IsAlreadyLoaded(key) ? 1f
            : InteractableDownloader.GetAlreadyLoadingBundleInfo(key)?.request?.downloadProgress ?? 0f;
        overlay.onComplete = () => HideLoadingScreen(false);
    }

    void HideLoadingScreen(bool instant)
    {
        isLoadingScreenShown = false;
        loadingScreen?.Hide(instant);
    }
}
