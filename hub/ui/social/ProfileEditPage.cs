/*
 * Copies the given profile into the input fields and sends the edited text to the backend on Save.
 * A success closes the page and tells the opener through onSaveCompleted; a refusal leaves it open
 * for another try.
 */
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>Edits the signed-in user's names and e-mail; a refusal is shown with the backend's reason and the fields stay as typed.</summary>
public sealed class ProfileEditPage : BasePage
{
    public RawImage? userPorfileImage;
    public InputField? userBio, fullName, userName, email;
    public Button? saveButton, cancelButton;

    /// <summary>
    /// Reads the arguments kept by the base page, for use after Initialize has returned.
    /// </summary>
    ProfileEditPageArgs? Args => pageArgs as ProfileEditPageArgs;

    public override void Initialize(PageArgs? pageArgs, bool show)
    {
        base.Initialize(pageArgs, show);
        if (pageArgs is not ProfileEditPageArgs args) return;
        if (userPorfileImage is not null) userPorfileImage.texture = args.texture;
        fullName?.SetTextWithoutNotify(args.name);
        userName?.SetTextWithoutNotify(args.userName);
        email?.SetTextWithoutNotify(args.email);
        cancelButton?.onClick.AddListener(Close);
        saveButton?.onClick.AddListener(Save);
    }

    void Close()
    {
        if (Index > 0) DestroyPage(false);
    }

    public void Save()
    {
        // Stops a second tap from sending the same edit while the first is under way; only a
        // refusal enables the button again.
        if (saveButton is not null) saveButton.interactable = false;
        MainDispatcher.StartSafeCoroutine(BackendFunctions.UpdateAuthenticatedUser(userName?.text ?? "", fullName?.text ?? "", email?.text ?? "", (saved, error) =>
        {
            // If the page went away during the request, neither the popup nor onSaveCompleted
            // follows.
            if (IsDestroyed) return;
            if (!saved)
            {
                if (saveButton is not null) saveButton.interactable = true;
                PopupSystem.SendPopup(PopupType.Info, new PopupArgs(0f, error, null), transform);
                return;
            }
            Close();
            Args?.onSaveCompleted?.Invoke();
        }));
    }
}
