/*
 * Shows the post's title and cover, then sends the typed description with the post to the backend.
 * The report button is off while a request runs and comes back on only after a refusal, whose
 * reason is shown in a popup.
 */
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>Reports a post with the user's description; the page closes once the user has read that it was reported.</summary>
public sealed class ReportPage : BasePage
{
    public const string Reported = "Successfully reported!";
    const int CoverMaxHeight = 600;

    public RawImage? gameCoverImage;
    public InputField? description;
    public Text? gameName;
    public Button? reportButton, cancelButton;

    ReportPageArgs? Args => pageArgs as ReportPageArgs;

    public override void Initialize(PageArgs? pageArgs, bool show)
    {
        base.Initialize(pageArgs, show);
        if (pageArgs is not ReportPageArgs args) return;
        if (gameName is not null) gameName.text = args.postInfo.title;
        ResourceDownloader.DownloadTexture(this, args.postInfo.ThumbnailLink, texture =>
        {
            // The download can end after the image is gone, so the image is checked when the
            // texture arrives.
            if (gameCoverImage is not null && !gameCoverImage.IsDestroyed) gameCoverImage.texture = texture;
        }, useCompression: false, textureDownScale: 1f, maxHeight: CoverMaxHeight);
        cancelButton?.onClick.AddListener(Close);
        reportButton?.onClick.AddListener(Report);
    }

    void Close()
    {
        // Close is also the success popup's callback, so it may run when the page has already been
        // destroyed.
        if (Index > 0 && !IsDestroyed) DestroyPage(false);
    }

    public void Report()
    {
        if (Args is not { } args) return;
        if (reportButton is not null) reportButton.interactable = false;
        MainDispatcher.StartSafeCoroutine(BackendFunctions.ReportGame(args.postInfo, description?.text ?? "", (reported, error) =>
        {
            if (IsDestroyed) return;
            if (!reported)
            {
                if (reportButton is not null) reportButton.interactable = true;
                PopupSystem.SendPopup(PopupType.Info, new PopupArgs(0f, error, null), transform);
                return;
            }
            // Close is handed over as the popup's callback, while onReportCompleted below is
            // called at once, without waiting for it.
            PopupSystem.SendPopup(PopupType.Info, new PopupArgs(0f, Reported, Close), transform);
            args.onReportCompleted?.Invoke();
        }));
    }
}
