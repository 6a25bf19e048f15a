using Engine.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>Another user's profile (or the signed-in user's, shown as the own one), with pull to refresh.</summary>
public sealed class ProfilePage : BasePage
{
    public ScrollSpinner? refreshSpinner;
    public ScrollRect? scrollRect;
    UserProfile? profile;

    UserProfile? Profile => profile ??= gameObject.GetComponentInChildren<UserProfile>(includeInactive: true);

    public override void Initialize(PageArgs? pageArgs, bool show)
    {
        SetupProfile(pageArgs);
        base.Initialize(pageArgs, show);
    }

    void SetupProfile(PageArgs? pageArgs)
    {
        if (pageArgs is not ProfilePageArgs args || Profile is not { } shown) return;
        if (args.publicUserData is { } user)
        {
            shown.SetAsUser(user);
            return;
        }
        StartCoroutine(BackendFunctions.GetPublicUserData(args.userID, record =>
        {
            if (record is not null && !shown.IsDestroyed) shown.SetAsUser(record);
        }));
    }

    protected override void Start()
    {
        base.Start();
        // A pull cut short by hiding the page still completes; a hidden profile has nothing to reload.
        PullToRefresh.Subscribe(refreshSpinner, scrollRect, RefreshPage);
    }

    public override void ScrollTop() => ScrollTopTween.Run(scrollRect);

    protected override void RefreshPage()
    {
        if (Profile is { } shown && shown.gameObject.activeInHierarchy) shown.Refresh();
    }
}
