/*
 * Keeps exactly one feed view in sight when a tab is tapped, using the views' own active flags as
 * the record of which tab is chosen. Both buttons lead to Select, which either scrolls the page
 * up, when the tapped view is already active, or swaps the views, repaints the buttons and has the
 * UserProfile resize the feed. The feeds' contents are loaded by UserProfile, not here.
 */
using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The profile's two tabs, the user's posts and the saved posts; a tap on the tab in view scrolls the page to the top.</summary>
public sealed class ProfileFeedTypeSelector : Behaviour
{
    public Color selectedColor = Color.white;
    public Color unSelectedColor = Color.gray;
    public ProfilePage? profilePage;
    public UserProfile? userProfile;
    public Button? profileFeedBtn;
    public Button? savedFeedBtn;

    protected override void Start()
    {
        profileFeedBtn?.onClick.AddListener(ProfileFeedClicked);
        savedFeedBtn?.onClick.AddListener(SavedFeedClicked);
    }

    public void ProfileFeedClicked() => Select(saved: false);

    public void SavedFeedClicked() => Select(saved: true);

    void Select(bool saved)
    {
        var shown = saved ? userProfile?.savedFeedView : userProfile?.profileFeedView;
        var other = saved ? userProfile?.profileFeedView : userProfile?.savedFeedView;
        // Without a profile or the tapped view, the tap ends before the other view is hidden, so
        // the page isn't left blank.
        if (shown is null) return;
        if (shown.gameObject.activeSelf)
        {
            (profilePage ?? gameObject.GetComponentInParent<ProfilePage>())?.ScrollTop();
            return;
        }
        shown.gameObject.SetActive(true);
        other?.gameObject.SetActive(false);
        Paint(saved ? savedFeedBtn : profileFeedBtn, selectedColor);
        Paint(saved ? profileFeedBtn : savedFeedBtn, unSelectedColor);
        if (saved) userProfile?.ShowSavedFeed();
        else userProfile?.ShowProfileFeed();
    }

    static void Paint(Button? button, Color colour)
    {
        if (button?.GetComponent<Image>() is { } image) image.color = colour;
    }
}
