/*
 * Fetches the author's public record for each new post and fills the chip from the reply.
 * OnContentSet starts the request, ShowUser receives it, points the tap at that author's profile
 * and passes name and picture to SetUserData. The request field holds the one request under way,
 * so a new post or the chip's destruction can stop it.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>The post's author chip: name and picture from the backend; a tap opens the author's profile.</summary>
public sealed class ContentUserProp : ContentUIBase
{
    public const int PictureMaxHeight = 128;
    const int NoUser = -1;

    public RawImage? userPicture;
    public Text? userName;

    Button? button;
    /// <summary>The picture of an author who has none, as the scene gave it.</summary>
    Texture? defaultTexture;
    Coroutine? request;

    Button? TheButton => button ??= gameObject.GetComponent<Button>();

    protected override void Awake() => defaultTexture = userPicture?.texture;

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        if (request is not null) MainDispatcher.StopSafeCoroutine(request);
        request = null;
    }

    public override void OnContentSet(PostInfo postInfo)
    {
        ArgumentNullException.ThrowIfNull(postInfo);
        if (postInfo.user_id == NoUser) return;
        // A late reply for the previous post would otherwise put its author on the new one.
        if (request is not null) MainDispatcher.StopSafeCoroutine(request);
        request = MainDispatcher.StartSafeCoroutine(BackendFunctions.GetPublicUserData(postInfo.user_id, ShowUser));
    }

    void ShowUser(PublicUserData? user)
    {
        // The request has finished, so nothing is left for the next post or HandleDestroy to stop.
        request = null;
        if (user is null || IsDestroyed) return;
        if (TheButton is { } tap)
        {
            tap.onClick.RemoveAllListeners();
            tap.onClick.AddListener(() => PageSystem.ShowPage(PageType.PROFILE, new ProfilePageArgs { publicUserData = user }, null));
        }
        SetUserData(user.user_name, user.picture);
    }

    /// <summary>Shows the name and the picture (the scene's own for none); an inactive chip fetches no picture.</summary>
    public void SetUserData(string name, string picture)
    {
        if (userName is not null) userName.text = name ?? "";
        if (string.IsNullOrEmpty(picture))
        {
            if (userPicture is not null) userPicture.texture = defaultTexture;
        }
        else if (gameObject.activeInHierarchy)
        {
            ResourceDownloader.DownloadTexture(this, picture, texture =>
            {
                // The download may end after the picture is destroyed, hence the check here.
                if (userPicture is { IsDestroyed: false } shown) shown.texture = texture;
            }, useCompression: false, textureDownScale: 1f, maxHeight: PictureMaxHeight);
        }
        else return;
        // The new name can change the chip's width, so the parent's layout is rebuilt at once,
        // without waiting for the picture.
        gameObject.GetComponent<InteractableCardUIProp>()?.ForceRefresh();
        if (transform.parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }
}
