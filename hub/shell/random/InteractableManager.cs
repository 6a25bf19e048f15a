/*
 * Drives the game slot of random play from platform events. A BundleInfo arriving with
 * OnInteractableDownloadComplete starts InstantLoad for a first game or DelayedLoad for a pick,
 * and DelayedLoad ends in InstantLoad. InstantLoad asks for the next preload, records the current
 * bundle and post in AppData, waits for the teardown and builds the new instance. Handlers and
 * coroutines signal each other through the bool flags, which OnDownloadBundleRequest clears. A
 * selection event can also start a teardown, through SelectionRoutine.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane;
using PlayerPrefsHelper = Korvane.API.PlayerPrefsHelper;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Core;

/// <summary>
/// Runs the one interactable of random play. The first game swaps in at once; a pick waits for its
/// template and at least a second the user may cancel, then fades the old game out, tears it down and
/// fades the new one in. The old game is faded to silence during a pick and brought back on cancel.
/// </summary>
public sealed class InteractableManager : ScriptBase
{
    /// <summary>
    /// In seconds. fadeOutDuration is both sent with FadeOut and waited for, so the old game is
    /// destroyed only after the fade has had its time.
    /// </summary>
    public const float fadeInDuration = 0.5f, fadeOutDuration = 0.2f, volumeLerpDuration = 2f, MinimumWait = 1f;
    public const string ReloadEvent = "ReloadPlayable";

    public RawImage? renderTextureImage;
    public Light? sceneLight;
    public Transform? audioListener;
    public Transform? interactableParent;

    /// <summary>
    /// The state of one pick. The two destroy flags differ: destroyStarted claims the teardown,
    /// destroyComplete says the slot is empty and a new game may be built.
    /// </summary>
    bool firstLoad, destroyStarted, destroyComplete, loadCanceled, connectionLost, safeToDestroy;
    Coroutine? loadCoroutine;
    InstantiateOperation? instantiating;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        // Stays set until the next download request, which InstantLoad itself raises, so later
        // picks go through DelayedLoad.
        AddEvent(PlatformEvents.OnFirstInteractableLoad, _ => firstLoad = true);
        AddEvent(PlatformEvents.OnDownloadBundleRequest, OnDownloadBundleRequest);
        AddEvent(PlatformEvents.OnInteractableDownloadComplete, OnInteractableDownloadComplete);
        AddEvent(PlatformEvents.OnInteractableLoadCancelRequest, OnInteractableLoadCancelRequest);
        AddEvent(PlatformEvents.OnConnectionLost, OnConnectionLost);
        AddEvent(PlatformEvents.OnSelectionDecided, OnSelectionDecided);
        AddEvent(PlatformEvents.ClearInteractablePrefs, ClearPrefs);
        AddEvent(ReloadEvent, _ => ReloadInteractable());
    }

    protected override void Start()
    {
        if (renderTextureImage is not null) InteractableRaycaster.SetRawImage(new CardImage(renderTextureImage));
    }

    protected override void Update()
    {
        SyncAudioListener();
        SyncSceneLight();
    }

    protected override void OnApplicationQuit() => Analytics.TotalPlayCount(UserData.RandomPlayCount);

    public void SyncAudioListener()
    {
        // With no game or no camera the listener keeps its last position.
        if (audioListener is null || AppData.CurrentLoadedInteractable?.InteractableCamera is not { } camera) return;
        audioListener.position = camera.transform.position;
        audioListener.rotation = camera.transform.rotation;
    }

    public void SyncSceneLight() => SceneLight.Follow(sceneLight, AppData.CurrentLoadedInteractable);

    /// <summary>
    /// Moves the master volume only, so a game brought back after a cancel keeps its music and
    /// effects settings.
    /// </summary>
    static void FadeVolume(Interactable running, float to)
    {
        if (running.audioMixer is { } mixer) AudioHelper.SetMasterVolumeAnimated(mixer, to, volumeLerpDuration);
    }

    void OnDownloadBundleRequest(object? _)
    {
        // Every request starts from clean flags, the preload request of InstantLoad included. A
        // loadCanceled left over from the last pick would end the next DelayedLoad.
        connectionLost = safeToDestroy = firstLoad = destroyStarted = destroyComplete = loadCanceled = false;
        if (AppData.CurrentLoadedInteractable is not { } running) return;
        FadeVolume(running, 0f);
        running.ChangeFocus(false);
    }

    /// <summary>
    /// The payload is ignored, so the null that InitRandom sends counts as a cancel too. The
    /// download request it raises next clears loadCanceled again.
    /// </summary>
    void OnInteractableLoadCancelRequest(object? _)
    {
        loadCanceled = true;
        if (AppData.CurrentLoadedInteractable is not { } running) return;
        FadeVolume(running, 1f);
        running.ChangeFocus(true);
    }

    void OnConnectionLost(object? _)
    {
        Log.Info("Connection lost");
        connectionLost = true;
        if (AppData.CurrentLoadedInteractable is not { } running) return;
        FadeVolume(running, 1f);
        running.ChangeFocus(true);
    }

    void OnInteractableDownloadComplete(object? payload)
    {
        if (payload is not BundleInfo bundleInfo) return;
        // One load at a time: a newer bundle replaces a load that is still waiting.
        if (loadCoroutine is not null) StopCoroutine(loadCoroutine);
        loadCoroutine = StartCoroutine(firstLoad ? InstantLoad(bundleInfo, false) : DelayedLoad(bundleInfo));
    }

    IEnumerator DelayedLoad(BundleInfo bundleInfo)
    {
        InvokeEvent(PlatformEvents.OnShowLoadingSlider, (Func<float>)BundleManager.Progress);
        // A cancel is not looked at here. It takes effect in the second wait, which then ends at
        // once.
        yield return new WaitUntil(() => bundleInfo.prefab is not null || connectionLost || destroyComplete);
        InvokeEvent(PlatformEvents.OnHideLoadingSlider, null);
        if (connectionLost)
        {
            Log.Info("Connection Lost");
            yield break;
        }
        if (bundleInfo.prefab is null)
        {
            Log.Info("Prefab is null");
            yield break;
        }
        // The second counts from the moment the template is there, not from the button press:
        // noted at 10.0, the load goes on once the time passes 11.0.
        float noted = Time.time;
        yield return new WaitUntil(() => loadCanceled || Time.time - noted > MinimumWait);
        if (loadCanceled)
        {
            Log.Info("Load Canceled");
            yield break;
        }
        safeToDestroy = true;
        yield return InstantLoad(bundleInfo, false);
    }

    IEnumerator InstantLoad(BundleInfo bundleInfo, bool reload)
    {
        if (!reload)
        {
            // Drops the outgoing game's pair to make room for the preload, since
            // BundleManager.Load refuses a queue longer than one. Two pairs become one and the
            // preload makes two again; a first game is alone in the queue and stays.
            if (AppData.BundleInfoQueue.Count > 1) AppData.BundleInfoQueue.Dequeue();
            // The payload false makes BundleManager fetch another post without starting it. This
            // class handles the event too and clears its flags, so it must come before
            // destroyStarted is read.
            InvokeEvent(PlatformEvents.OnDownloadBundleRequest, false);
        }
        InvokeEvent(PlatformEvents.OnInteractableLoadBegin, null);
        AppData.CurrentBundleInfo = bundleInfo;
        AppData.CurrentPostInfo = PostOf(bundleInfo);
        // When the teardown is already claimed, this coroutine skips the fade and just waits for
        // destroyComplete.
        if (!destroyStarted)
        {
            destroyStarted = true;
            InvokeEvent(PlatformEvents.OnInteractableDestroyBegin, null);
            InvokeEvent(PlatformEvents.FadeOut, fadeOutDuration);
            yield return new WaitForSeconds(fadeOutDuration);
            DestroyCurrentLoadedInteractable();
        }
        yield return new WaitUntil(() => destroyComplete);
        if (bundleInfo.prefab is not { } template) yield break;
        InstantiateInteractable(template, interactable =>
        {
            interactable.ChangeFocus(true);
            Analytics.InteractableStarted(interactable.interactableName, AppData.SessionTime);
            InvokeEvent(PlatformEvents.FadeIn, fadeInDuration);
            InvokeEvent(PlatformEvents.OnInteractableLoadComplete, null);
        });
    }

    /// <summary>
    /// The post the bundle was queued with; else the catalogue post of its interactable. Two posts may carry
    /// the same interactable, and a deep-linked or offline-played bundle has no catalogue post, so the queue
    /// is asked first: the save button and the options never act on another game's post.
    /// </summary>
    static PostInfo? PostOf(BundleInfo bundleInfo)
    {
        // Compares references, because the queue holds the very record that BundleManager handed
        // over.
        foreach (var pair in AppData.BundleInfoQueue)
            if (ReferenceEquals(pair.Bundle, bundleInfo)) return pair.Post;
        if (bundleInfo.interactableInfo is { } info && AppData.PostIdIntIdDict.TryGetKeyFromValue(info.id, out int postId)
            && AppData.PostInfos.TryGetValue(postId, out var post))
            return post;
        // A null result leaves the game without a post, and the save actions then do nothing.
        return AppData.DeepLinkPostInfo is { } link && bundleInfo.url == link.PostLink ? link : null;
    }

    void OnSelectionDecided(object? _)
    {
        if (destroyStarted || loadCanceled || destroyComplete) return;
        destroyStarted = true;
        StartCoroutine(SelectionRoutine());
    }

    IEnumerator SelectionRoutine()
    {
        if (loadCanceled || destroyComplete) yield break;
        // DelayedLoad raises safeToDestroy after the cancel window, so an early selection cannot
        // remove a game that a cancel would bring back.
        yield return new WaitUntil(() => safeToDestroy || connectionLost);
        if (connectionLost) yield break;
        InvokeEvent(PlatformEvents.OnInteractableDestroyBegin, null);
        InvokeEvent(PlatformEvents.FadeOut, fadeOutDuration);
        yield return new WaitForSeconds(fadeOutDuration);
        // Checked again because the fade takes time: a cancel may have come, or the slot may have
        // been emptied and refilled, and destroying now would hit the wrong game.
        if (!loadCanceled && !destroyComplete) DestroyCurrentLoadedInteractable();
    }

    public void DestroyCurrentLoadedInteractable()
    {
        if (AppData.CurrentLoadedInteractable is { } running)
        {
            Analytics.InteractableCompleted(running.interactableName, AppData.SessionTime);
            running.InteractableDestroy();
            AppData.CurrentLoadedInteractable = null;
        }
        // Set even when the slot was empty, or the first load would wait forever.
        destroyComplete = true;
    }

    public void InstantiateInteractable(Interactable interactablePrefab, Action<Interactable> onComplete)
    {
        DestroyCurrentLoadedInteractable();
        if (instantiating is { isDone: false } earlier) earlier.Cancel();
        instantiating = Interactable.InteractableInstantiate(interactablePrefab.gameObject, interactableParent, InteractableMode.Platform, interactable =>
        {
            interactable.InteractableSetActive(true);
            if (renderTextureImage is not null)
            {
                renderTextureImage.texture = interactable.GetRenderTexture();
                renderTextureImage.enabled = renderTextureImage.texture is not null;
            }
            // The slot stays null from the teardown until this callback, so the volume, focus and
            // camera code skips its work meanwhile.
            AppData.CurrentLoadedInteractable = interactable;
            if (interactable.audioMixer is { } mixer)
            {
                AudioHelper.SetMusicVolume(mixer, AppData.MusicEnabled ? 1f : 0f);
                AudioHelper.SetSfxVolume(mixer, AppData.SfxEnabled ? 1f : 0f);
            }
            FadeVolume(interactable, 1f);
            onComplete(interactable);
        }, AppData.DebugMode, streamingEnabled: true, asyncInstantiateEnabled: true);
    }

    /// <summary>Rebuilds the game in play from its template, with no preload and no queue change.</summary>
    public void ReloadInteractable()
    {
        if (AppData.CurrentBundleInfo is not { } current) return;
        // A reload raises no download request, so the flags are cleared here. With destroyComplete
        // left set from the last load, the teardown would look finished.
        destroyStarted = destroyComplete = false;
        if (loadCoroutine is not null) StopCoroutine(loadCoroutine);
        loadCoroutine = StartCoroutine(InstantLoad(current, true));
    }

    void ClearPrefs(object? _)
    {
        if (AppData.CurrentLoadedInteractable is not { } running) return;
        PlayerPrefsHelper.DeleteGameData(running.interactableName);
        // The running instance was built before its data was deleted, so it is rebuilt to start
        // without it.
        ReloadInteractable();
    }
}
