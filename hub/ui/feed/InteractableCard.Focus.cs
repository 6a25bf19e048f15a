using Engine;
using Korvane;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Utilities;
using Korvane.Utilities.SnapScroll;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

public sealed partial class InteractableCard
{
    /// <summary>How long after the first touch the same interactable must still be in focus for its play to count.</summary>
    public const float PlayCountDelaySeconds = 2f;

    CardImage? cardImage;

    public void OnActivityChange(bool active)
    {
        if (active == isActive) return;
        isActive = active;
        mainCanvasGroup?.gameObject.SetActive(active);
        if (active)
            ShowLoadingScreen();
        else
        {
            HideLoadingScreen(false);
            ShowPicture(null);
            interactableCardUIElements?.ClearElemets();
        }
        if (_postInfo is not null) InteractableActivityChange(active);
    }

    public void OnVisibilityChange(float percent, int moveDirection) => LerpAudio(this, 1f - MathF.Abs(percent));

    public void OnFocusChange(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        if (_postInfo is not null) InteractableFocusChange(focused);
    }

    public void OnIndexChange(int index)
    {
        if (index == currentIndex) return;
        currentIndex = index;
        if (Initialize(null))
        {
            DestroyInteractable();
            SendDownloadRequest();
        }
        ShowPagerButtons(index);
        CloseVideo();
        ArmPlayCount();
    }

    public void OnTransition(int otherIndex, float percent) { }

    public void OnTransition(ISnapScrollCard? otherCard, float percent)
    {
        if (percent >= 0f) LerpAudioListener(this, otherCard as InteractableCard, percent);
        else BlurTransition(otherCard as InteractableCard, percent);
    }

    /// <summary>A drag of the feed: the card's controls take no touches and nothing vibrates until it ends.</summary>
    public void OnUserInteractBegin()
    {
        isScrolling = true;
        ShowControls();
        HapticHelper.Haptic_SetEnabled(false);
    }

    public void OnUserInteractUpdate() { }

    public void OnUserInteractEnd()
    {
        isScrolling = false;
        ShowControls();
        HapticHelper.Haptic_SetEnabled(AppData.HapticEnabled);
    }


    /// <summary>A world touch: the bottom bar of the focused card gives way.</summary>
    public void TouchBegin(object? _) => FadeOut();

    public void FadeOut()
    {
        if (isFocused) interactableCardUIElements?.FadeOut();
    }

    /// <summary>A touch on the hub's interface: the bottom bar comes back.</summary>
    public void FadeIn(object? _)
    {
        if (isFocused) interactableCardUIElements?.FadeIn();
    }

    /// <summary>The interactable's volume from how much of the card shows: 0 dB in full view, -80 dB out of it.</summary>
    public static void LerpAudio(InteractableCard card, float hidden)
    {
        if (card.interactable?.audioMixer is not { } mixer) return;
        float t = Mathf.Clamp01(Easings.EaseInSine(hidden));
        mixer.SetFloat(AudioHelper.MasterVolume, Engine.Audio.AudioMixer.SilentDecibels * t);
    }

    /// <summary>Puts the hub's listener between two cards' cameras (a missing card or camera stands at the listener itself).</summary>
    public void LerpAudioListener(InteractableCard? current, InteractableCard? next, float percent)
    {
        if (audioListener is not { } listener) return;
        var from = current?.interactable?.InteractableCamera?.transform ?? listener;
        var to = next?.interactable?.InteractableCamera?.transform ?? listener;
        var (fromPosition, fromRotation, toPosition, toRotation) = (from.position, from.rotation, to.position, to.rotation);
        listener.position = Vector3.Lerp(fromPosition, toPosition, Mathf.Clamp01(percent));
        listener.rotation = Quaternion.Lerp(fromRotation, toRotation, percent);
    }

    protected override void Update()
    {
        if (!isFocused || isScrolling || audioListener is not { } listener || interactable?.InteractableCamera is not { } camera) return;
        listener.position = camera.transform.position;
        listener.rotation = camera.transform.rotation;
    }

    void InteractableActivityChange(bool active)
    {
        // While a script's video is open the environment shows and hides the interactable, not the card.
        if (currentVideoPlayer is not null) return;
        if (interactable is { } running)
        {
            running.InteractableSetActive(active);
            SetInteractableSettings();
        }
        else if (_interactablePrefab is not null)
            InstantiateInteractable();
    }

    void SetInteractableSettings()
    {
        if (!isActive || interactable is not { } running) return;
        if (running.audioMixer is { } mixer)
        {
            AudioHelper.SetMusicVolume(mixer, AppData.MusicEnabled ? 1f : 0f);
            AudioHelper.SetSfxVolume(mixer, AppData.SfxEnabled ? 1f : 0f);
        }
        HideLoadingScreen(true);
        ShowPicture(running.GetRenderTexture());
        interactableCardUIElements?.SetElements(_postInfo, isMultiplayer: running.MultiplayerEnabled);
        if (_postInfo is { } post) OnContentSet(post);
        BlurSource?.SetTargetCard(this);
        running.UpdateRequestButtons(RequestCurrency.Ad, UserData.Tickets <= 0);
        running.UpdateRequestButtons(RequestCurrency.Gems, UserData.Coins <= 0);
    }

    void InteractableFocusChange(bool focused)
    {
        if (interactable is not { } running || running.isFocused == focused) return;
        fullScreenToggle?.gameObject.SetActive(focused);
        running.ChangeFocus(focused);
        if (!focused)
        {
            StopClient();
            return;
        }
        if (_postInfo is { hasLoadedBefore: false } post && !isFavorite)
        {
            post.hasLoadedBefore = true;
            if (!isStandalone && CurrencyManager.SpendRandoms(1, "Scrolling"))
            {
                UserData.RandomPlayCount += 1;
                InvokeEvent(PlatformEvents.RandomPlayCountChanged, null);
            }
        }
        // Cards beside the focused one load too; only the one in view sets the hub's light.
        SceneLight.Follow(sceneLight, running);
        if (!isStandalone)
        {
            AppData.CurrentBundleInfo = _bundleInfo;
            AppData.CurrentLoadedInteractable = running;
            AppData.CurrentPostInfo = _postInfo;
        }
        if (rawImage is not null) InteractableRaycaster.SetRawImage(cardImage ??= new CardImage(rawImage));
        GetConnectionDataAndStartClient();
    }

    /// <summary>The first world touch on the focused, running card: 2 s later, if the same interactable is still in focus, its play is reported.</summary>
    void IncreasePlayCount(object? _)
    {
        if (interactable is not { } running || !isFocused || _postInfo is not { } post) return;
        Events.RemoveEvent(EventName.TouchBegin, onPlayTouch);
        string name = running.interactableName;
        MainDispatcher.AddTask(() =>
        {
            if (isFocused && interactable is { IsDestroyed: false } still && still.gameObject.name == name)
                MainDispatcher.StartSafeCoroutine(BackendFunctions.IncreasePlayCount(post.id));
            else if (!IsDestroyed)
                ArmPlayCount();
        }, PlayCountDelaySeconds);
    }

    // Exactly one registration, whatever happened to the last one.
    void ArmPlayCount()
    {
        Events.RemoveEvent(EventName.TouchBegin, onPlayTouch);
        Events.AddEvent(EventName.TouchBegin, onPlayTouch);
    }
}
