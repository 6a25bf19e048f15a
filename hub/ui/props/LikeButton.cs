/*
 * Turns taps on a post's like button into backend calls. OnContentSet stores the post's id and
 * requests its count, and the reply sets both the shown state and the known backend state. Like
 * flips only the shown state and restarts the delayed SendToServer, which compares the two, sends
 * on a difference and then requests the count again. A signed-out tap skips the send and only
 * requests the count.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The like button with its count. Taps only change what is shown; one second after the last tap the
/// shown state is sent when it differs from the backend's, so quick taps cost at most one call. Signed
/// out, a tap says why and the backend's state comes back shortly after.
/// </summary>
public sealed class LikeButton : ContentUIBase
{
    public const float SendDelaySeconds = 1f, RevertDelaySeconds = 0.4f;
    public const string NoLikesText = "Like";

    public Image? defaultImage;
    public Image? pressedImage;
    public Text? likeCountText;

    Coroutine? sendRoutine, likeCountRoutine;
    /// <summary>
    /// isLiked is what the button shows; currentState is what the backend last reported or was last
    /// sent. SendToServer makes a call only when they differ.
    /// </summary>
    bool isLiked, currentState;
    int contentID = -1;
    Button? button;
    Action? onLike;

    public bool IsLiked => isLiked;

    Button? TheButton => button ??= gameObject.GetComponent<Button>();

    protected override void Start() => TheButton?.onClick.AddListener(onLike ??= Like);

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        Stop(ref sendRoutine);
        Stop(ref likeCountRoutine);
    }

    public override void OnContentSet(PostInfo postInfo)
    {
        ArgumentNullException.ThrowIfNull(postInfo);
        // For this post the button hides itself and returns before contentID is set, so no count
        // is requested here.
        if (postInfo.id == AppData.DeepLinkPostId)
        {
            gameObject.SetActive(false);
            return;
        }
        contentID = postInfo.id;
        isLiked = false;
        ShowLiked(false, animated: false);
        UpdateLikeCount();
    }

    public void UpdateLikeCount()
    {
        Stop(ref likeCountRoutine);
        likeCountRoutine = MainDispatcher.StartSafeCoroutine(BackendFunctions.GetLikeCount(contentID, ShowLikeCount));
    }

    void ShowLikeCount(PostInteractInfo? info)
    {
        // A null reply leaves the count and the state as they were.
        if (info is null || IsDestroyed) return;
        if (likeCountText is not null)
            likeCountText.text = info.like_count == 0 ? NoLikesText : info.like_count.ToString(CultureInfo.InvariantCulture);
        // Assigning both makes them agree again. This is also what undoes a signed-out tap, whose
        // flip was never sent.
        isLiked = currentState = info.is_liked;
        ShowLiked(isLiked, animated: false);
    }

    public void Like()
    {
        if (!InvalidUIInputPreventer.ValidateInput()) return;
        isLiked = !isLiked;
        ShowLiked(isLiked, animated: true);
        if (AuthenticationManager.IsAuthenticated)
        {
            // Stopping the waiting send restarts its delay: taps at 0 s and 0.6 s lead to one
            // comparison, at 1.6 s.
            Stop(ref sendRoutine);
            sendRoutine = MainDispatcher.StartSafeCoroutine(SendToServer());
        }
        else
        {
            SignInNotice.Show();
            StartCoroutine(RevertLater());
        }
    }

    IEnumerator RevertLater()
    {
        yield return new WaitForSeconds(RevertDelaySeconds);
        UpdateLikeCount();
    }

    public void ResetLike()
    {
        isLiked = false;
        ShowLiked(false, animated: false);
    }

    /// <summary>Only the state a second after the last tap counts; an even number of quick taps sends nothing.</summary>
    public IEnumerator SendToServer()
    {
        yield return new WaitForSeconds(SendDelaySeconds);
        if (isLiked == currentState) yield break;
        // Recorded before the request goes out, so a tap that replaces this routine during the
        // request is compared with the state just sent.
        currentState = isLiked;
        yield return BackendFunctions.ContentLike(contentID, isLiked);
        if (!IsDestroyed) UpdateLikeCount();
    }

    void ShowLiked(bool liked, bool animated)
    {
        if (defaultImage is null || pressedImage is null) return;
        if (liked) LikeAnimation(defaultImage, pressedImage, animated);
        else LikeAnimation(pressedImage, defaultImage, animated);
    }

    public static void LikeAnimation(Image source, Image target, bool animated)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        LikeTweens.Play(source, target, animated);
    }

    static void Stop(ref Coroutine? routine)
    {
        if (routine is not null) MainDispatcher.StopSafeCoroutine(routine);
        routine = null;
    }
}
