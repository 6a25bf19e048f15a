/*
 * Fills a user's row through Set, which fetches the picture at once if the card is active in the
 * hierarchy, or leaves a flag for OnEnable to act on.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>One user in a list: name and picture (fetched once the card is shown); a tap opens the user's profile.</summary>
public sealed class UserCard : Behaviour
{
    const int PictureMaxHeight = 128;

    public Text? userNameText;
    public RawImage? userPicture;
    public Button? button;
    public string picturePath = "";
    public bool downloadWaiting;

    /// <summary>
    /// Call it once per card, since each call adds another tap listener.
    /// </summary>
    public void Set(int user_id, string userName, string picturePath)
    {
        this.picturePath = picturePath ?? "";
        if (userNameText is not null) userNameText.text = userName ?? "";
        button?.onClick.AddListener(() => PageSystem.ShowPage(PageType.PROFILE, new ProfilePageArgs { userID = user_id }, null));
        if (gameObject.activeInHierarchy) DownloadTexture();
        else downloadWaiting = true;
    }

    protected override void OnEnable()
    {
        if (downloadWaiting) DownloadTexture();
    }

    public void DownloadTexture()
    {
        // With no path the flag stays set, so a later enable checks again.
        if (picturePath.Length == 0) return;
        downloadWaiting = false;
        Korvane.Utilities.ResourceDownloader.DownloadTexture(this, picturePath, texture =>
        {
            // The download can finish after the picture is gone.
            if (userPicture is not null && !userPicture.IsDestroyed) userPicture.texture = texture;
        }, useCompression: false, textureDownScale: 1f, maxHeight: PictureMaxHeight);
    }
}
