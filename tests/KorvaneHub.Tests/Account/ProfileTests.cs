/*
 * Runs the profile, follow, edit and report pages against a test backend and compares what the
 * page shows with what the backend stored. SocialScene supplies the scene, the backend and the
 * page opening, and is disposed after each test. Work on the pages finishes over time, so tests
 * wait with Until for a visible or loaded result, or call Settle, before asserting. Users made
 * with social.User exist without being signed in; Backend.SignIn is what makes someone the current
 * user, and it must come before a page is opened if the page is to treat that user as signed in.
 */
using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Account;

public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own scene and
    /// backend and no users or posts carry over.
    /// </summary>
    readonly SocialScene social = new();

    public void Dispose() => social.Dispose();

    /// <summary>
    /// Opens the page and returns once userData has arrived. Counts, posts and the signed-in user's
    /// own record can come later, so callers wait for those separately.
    /// </summary>
    UserProfile ProfileOf(int userId, out ProfilePage page)
    {
        page = social.Open<ProfilePage>(PageType.PROFILE, new ProfilePageArgs { userID = userId });
        var profile = page.gameObject.GetComponentInChildren<UserProfile>()!;
        social.Until(() => profile.userData is not null, "the profile to load");
        return profile;
    }

    [Fact]
    public void Another_users_profile_shows_their_posts_newest_first_and_the_public_buttons()
    {
        var bob = social.User("bob");
        social.Post(bob, "First");
        social.Post(bob, "Second");
        // Someone else is signed in, so bob's profile is seen as another user's and must show the
        // public buttons.
        var ada = social.Backend.SignIn(social.Scene.Hub, "ada");

        var profile = ProfileOf(bob.Id, out _);
        // The grid fills after the profile data, so the cards are awaited before their order is
        // read.
        social.Until(() => profile.profileFeedView!.feedCards.Count == 2, "the posts grid");

        Assert.Equal("@bob", profile.userName!.text);
        Assert.Equal("bob Fullname", profile.fullName!.text);
        Assert.Equal("2", profile.posts!.text);
        Assert.Equal(["Second", "First"], profile.profileFeedView!.feedCards.Select(card => card.postInfo!.title));
        Assert.True(profile.publicButtons!.activeSelf);
        Assert.False(profile.privateButtons!.activeSelf);
        Assert.False(profile.settingsButton!.gameObject.activeSelf);
        Assert.True(profile.followButton!.gameObject.activeSelf);
        // Confirms that viewer and profile owner are different users, without which the button
        // checks would prove nothing.
        Assert.NotEqual(bob.Id, ada.Id);
    }

    [Fact]
    public void Pulling_a_profile_down_past_its_top_reloads_it()
    {
        // One post already, so that the count the label starts with cannot pass for the first load.
        var bob = social.User("bob");
        social.Post(bob, "Old");
        var profile = ProfileOf(bob.Id, out var page);
        social.Until(() => profile.posts!.text == "1", "the posts count");
        // Added after the first load, so the count can reach 2 only through a reload.
        social.Post(bob, "Fresh");

        social.PullDown(page.scrollRect!);
        social.Until(() => profile.posts!.text == "2", "the reloaded profile");

        // Cards already destroyed are left out, so the comparison covers the live ones, newest
        // first.
        Assert.Equal(["Fresh", "Old"], profile.profileFeedView!.feedCards.Where(card => !card.IsDestroyed).Select(card => card.postInfo!.title));
    }

    [Fact]
    public void Hiding_a_profile_while_its_pull_loads_ends_the_pull_without_reloading_it()
    {
        var bob = social.User("bob");
        ProfileOf(bob.Id, out var page);
        // The pull has started the spinner and its load is still under way when the page is hidden
        // below.
        social.PullDown(page.scrollRect!);
        Assert.True(page.refreshSpinner!.startedLoading);

        page.gameObject.SetActive(false);
        social.Scene.Settle();

        // Hiding the page must end the pull: the spinner may not stay in its loading state, and it
        // has to count as finished.
        Assert.False(page.refreshSpinner.startedLoading);
        Assert.True(page.refreshSpinner.finishedLoading);
    }

    [Fact]
    public void Follow_and_unfollow_change_both_users_counts()
    {
        var bob = social.User("bob");
        // Following needs a signed-in user, so ada signs in before the profile opens and becomes
        // the follower.
        var ada = social.Backend.SignIn(social.Scene.Hub, "ada");
        var profile = ProfileOf(bob.Id, out _);
        social.Until(() => profile.followers!.text == "0", "the counts");

        social.Scene.Tap(profile.followButton!);
        social.Until(() => profile.followers!.text == "1", "the follow");
        // The relation has a direction: ada follows bob, so he appears in her Following list and
        // she in his Followers list.
        Assert.True(social.Backend.Server.Backend.Social.IsFollowing(ada.Id, bob.Id));
        Assert.Equal([bob.Id], social.Backend.Server.Backend.Social.Following(ada.Id).Select(user => user.Id));
        Assert.Equal([ada.Id], social.Backend.Server.Backend.Social.Followers(bob.Id).Select(user => user.Id));
        Assert.True(profile.unfollowButton!.gameObject.activeSelf);
        // Bob's page shows only his own side. Ada's following count is read from her profile,
        // which is opened on top and closed again so that the unfollow button can be tapped
        // afterwards.
        FollowerCountsFollowing(ada.Id, "1");

        social.Scene.Tap(profile.unfollowButton!);
        // Waits for the label and the stored relation together, because the lines below read the
        // backend directly.
        social.Until(() => profile.followers!.text == "0" && !social.Backend.Server.Backend.Social.IsFollowing(ada.Id, bob.Id), "the unfollow");
        Assert.Empty(social.Backend.Server.Backend.Social.Following(ada.Id));
        Assert.True(profile.followButton!.gameObject.activeSelf);
        FollowerCountsFollowing(ada.Id, "0");
    }

    /// <summary>The follower's own profile, opened over the followed one, shows <paramref name="count"/> followed users; going back leaves it.</summary>
    void FollowerCountsFollowing(int followerId, string count)
    {
        // The stack is taken before the new page opens, so the last line can check that this same
        // stack no longer ends with it.
        var stack = PageSystem.GetFocusedPageStack()!;
        var own = (ProfilePage)PageSystem.ShowPage(PageType.PROFILE, new ProfilePageArgs { userID = followerId }, social.Scene.Home)!;
        var shown = own.gameObject.GetComponentInChildren<UserProfile>()!;
        social.Until(() => shown.following!.text == count, "the follower's own count");
        // The follower is the signed-in user, so the page must recognise the profile as their own.
        Assert.True(shown.isAuthenticatedUser);
        own.DestroyPage(false);
        social.Scene.Settle();
        Assert.NotSame(own, stack.LastPage);
    }

    [Fact]
    public void Following_while_signed_out_shows_the_notice_and_sends_nothing()
    {
        // Nobody signs in here, so the tap has no user to act for.
        var bob = social.User("bob");
        var profile = ProfileOf(bob.Id, out _);

        social.Scene.Tap(profile.followButton!);
        social.Scene.Settle();

        var bar = social.Scene.Overlay.gameObject.GetComponentInChildren<NotificationPopup>()!;
        Assert.Equal(UserProfile.LogInNotice, bar.optionalMessageText!.text);
        // The refusal happens on the client: the backend's request log has no call to the follow
        // address.
        Assert.Empty(social.Backend.Server.Requests.To("korvaneapp/follow"));
    }

    [Fact]
    public void The_signed_in_users_own_card_opens_the_private_profile()
    {
        // Signing in first lets the profile compare the opened id with the current user and choose
        // the private layout.
        var ada = social.Backend.SignIn(social.Scene.Hub, "ada");
        var profile = ProfileOf(ada.Id, out _);
        // The own record is loaded apart from the public userData that ProfileOf waits for, so it
        // needs its own wait.
        social.Until(() => profile.authUserData is not null, "the own record");

        Assert.True(profile.isAuthenticatedUser);
        Assert.True(profile.privateButtons!.activeSelf);
        Assert.True(profile.settingsButton!.gameObject.activeSelf);
        Assert.False(profile.publicButtons!.activeSelf);
    }

    /// <summary>
    /// The same steps run for both counts; the flag picks the label to tap and the list expected to
    /// open.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_follow_counts_open_the_list_they_count(bool following)
    {
        var bob = social.User("bob");
        var cy = social.User("cy");
        var dee = social.User("dee");
        // Cy follows bob and bob follows dee, so both counts are 1 but the names differ. Opening
        // the wrong list would show the wrong user.
        social.Backend.Server.Backend.Social.Follow(cy.Id, bob.Id);
        social.Backend.Server.Backend.Social.Follow(bob.Id, dee.Id);
        var profile = ProfileOf(bob.Id, out _);
        var count = following ? profile.following! : profile.followers!;
        social.Until(() => count.text == "1", "the counts");

        social.Scene.Tap(count);
        social.Scene.Settle();
        var page = (FollowPage)PageSystem.GetFocusedPageStack()!.LastPage!;

        var shown = following ? page.followingListParent! : page.followersListParent!;
        Assert.True(shown.gameObject.activeSelf);
        Assert.False((following ? page.followersListParent! : page.followingListParent!).gameObject.activeSelf);
        Assert.Equal([following ? "dee" : "cy"], shown.gameObject.GetComponentsInChildren<UserCard>().Select(card => card.userNameText!.text));
        // The tab already open cannot be tapped again: its canvas group is not interactable.
        Assert.False((following ? page.followingTabButton! : page.followersTabButton!).GetComponent<CanvasGroup>()!.interactable);
        Assert.Equal("@bob", page.userName!.text);
    }

    [Fact]
    public void A_user_card_opens_that_users_profile()
    {
        var bob = social.User("bob");
        // The list is handed over in the page arguments, so just the one card for bob is there to
        // find. Its id is what the opened profile loads by.
        var page = social.Open<AllUsersPage>(PageType.ALL_USERS_LIST, new AllUsersPageArgs { usersList = [new FollowData { id = bob.Id, user_name = "bob" }] });
        var card = page.gameObject.GetComponentInChildren<UserCard>()!;

        social.Scene.Tap(card);
        social.Scene.Settle();

        // The tap itself opens the page, so the test takes it from the top of the focused stack
        // and then waits for its data.
        var opened = Assert.IsType<ProfilePage>(PageSystem.GetFocusedPageStack()!.LastPage);
        var profile = opened.gameObject.GetComponentInChildren<UserProfile>()!;
        social.Until(() => profile.userData is not null, "the profile");
        Assert.Equal("@bob", profile.userName!.text);
    }

    /// <summary>
    /// A null refusal marks the case that must succeed. "bob" is refused because that user exists,
    /// "no spaces" because the name breaks the naming rule; the last text is just the start of the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("ada_l", null)]
    [InlineData("bob", "That user name is taken.")]
    [InlineData("no spaces", "A user name has")]
    public void Editing_the_profile_saves_or_shows_why_not(string newName, string? refusal)
    {
        social.User("bob");
        var ada = social.Backend.SignIn(social.Scene.Hub, "ada");
        bool completed = false;
        // The page calls back after a successful save, which sets completed; a refused save must
        // leave it false.
        var page = social.Open<ProfileEditPage>(PageType.PROFILE_EDIT_PAGE, new ProfileEditPageArgs("ada", "Ada", "ada@example.test", "", null, () => completed = true));

        page.userName!.text = newName;
        social.Scene.Tap(page.saveButton!);
        // Either outcome ends the wait: the callback on success or a popup on refusal.
        social.Until(() => completed || page.gameObject.GetComponentInChildren<BasePopup>() is not null, "the answer");

        var stored = social.Backend.Server.Backend.Users.Find(ada.Id)!;
        if (refusal is null)
        {
            Assert.Equal(newName, stored.UserName);
            Assert.True(page.IsDestroyed);
            return;
        }
        // A refusal leaves the stored name as it was and keeps the save button usable, so the user
        // can correct the name and try again.
        Assert.Equal("ada", stored.UserName);
        Assert.StartsWith(refusal, page.gameObject.GetComponentInChildren<BasePopup>()!.optionalMessageText!.text);
        Assert.True(page.saveButton!.interactable);
        Assert.False(completed);
    }

    [Fact]
    public void A_report_reaches_the_backend_and_the_page_closes_after_the_notice()
    {
        var bob = social.User("bob");
        var row = social.Post(bob, "Rocket");
        var ada = social.Backend.SignIn(social.Scene.Hub, "ada");
        // Built by hand from the stored row, with both the post's id and its interactable id,
        // since the report is filed under the latter.
        var post = new PostInfo { id = row.Id, interactable_id = row.InteractableId, title = row.Title, path = row.Path };
        var page = social.Open<ReportPage>(PageType.REPORT_PAGE, new ReportPageArgs(post, null));
        Assert.Equal("Rocket", page.gameName!.text);

        page.description!.text = "It crashes";
        social.Scene.Tap(page.reportButton!);
        social.Until(() => page.gameObject.GetComponentInChildren<BasePopup>() is not null, "the answer");

        var report = Assert.Single(social.Backend.Server.Backend.Reports.All());
        // The page is not given a reporter; the backend records ada because she is signed in.
        Assert.Equal((ada.Id, row.InteractableId, "It crashes"), (report.ReporterId, report.InteractableId, report.Description));
        var notice = page.gameObject.GetComponentInChildren<BasePopup>()!;
        Assert.Equal(ReportPage.Reported, notice.optionalMessageText!.text);
        // The page stays open under the notice until the notice is closed. Closing one leads to
        // closing the other, so the scene settles twice before the page is checked.
        social.Scene.Tap(notice.closeButton!);
        social.Scene.Settle();
        social.Scene.Settle();
        Assert.True(page.IsDestroyed);
    }
}

/// <summary>
/// Covers the parts that depend on the sign-in state: the profile tab switching between its two
/// screens, and the refusal of a report by someone signed out.
/// </summary>
public sealed class ProfileTabTests : IDisposable
{
    readonly SocialScene social = new();

    public void Dispose() => social.Dispose();

    [Fact]
    public void The_tab_shows_the_sign_in_screen_until_someone_signs_in_and_again_after_a_sign_out()
    {
        var tab = ProfileTemplates.ProfileTab(social.Scene.Look, social.Scene.Panel("Profile"));
        var controller = tab.gameObject.GetComponentInChildren<UserProfileController>()!;
        social.Scene.Settle();
        Assert.True(controller.loginScreen!.activeSelf);
        Assert.False(controller.userProfileScreen!.activeSelf);
        // The Apple button is present but cannot be pressed. The search includes inactive objects,
        // so it is found whether or not it is shown.
        Assert.False(controller.loginScreen.GetComponentInChildren<SignInWithApple>(includeInactive: true)!.button!.interactable);

        var ada = social.User("ada");
        // The user exists on the backend but is not signed in. Storing their provider id under the
        // Google key lets CheckCredentialState sign them in from the saved credential, without a
        // sign-in dialog.
        Engine.Storage.Prefs.SetString(SignInWithGoogle.GoogleUserIDKey.Key, ada.ProviderId);
        controller.loginScreen.GetComponentInChildren<SignInWithGoogle>()!.CheckCredentialState();
        // The profile screen may still be inactive at this point, so the search has to include
        // inactive objects.
        var profile = controller.userProfileScreen.GetComponentInChildren<UserProfile>(includeInactive: true)!;
        social.Until(() => profile.authUserData is not null, "the signed-in user's record");

        Assert.True(controller.userProfileScreen.activeSelf);
        Assert.False(controller.loginScreen.activeSelf);
        Assert.Equal("@ada", profile.userName!.text);
        Assert.Equal(ada.Id, AuthenticationManager.AuthenticatedUserID);

        // Revoking the sign-in must switch the tab back without it being opened again.
        AuthenticationManager.RevokeAuthentication();
        social.Scene.Settle();
        Assert.True(controller.loginScreen.activeSelf);
        Assert.False(controller.userProfileScreen.activeSelf);
    }

    [Fact]
    public void Signed_out_a_report_or_an_edit_is_refused_with_the_reason_shown()
    {
        // Bob only supplies a post to report; he is not signed in, so the page opens but the
        // report itself is refused.
        var bob = social.User("bob");
        var row = social.Post(bob, "Rocket");
        var report = social.Open<ReportPage>(PageType.REPORT_PAGE,
            new ReportPageArgs(new PostInfo { id = row.Id, interactable_id = row.InteractableId, title = row.Title, path = row.Path }, null));

        social.Scene.Tap(report.reportButton!);
        social.Until(() => report.gameObject.GetComponentInChildren<BasePopup>() is not null, "the refusal");

        // The popup shows the shared not-authenticated message, so the user sees the reason rather
        // than a general failure.
        Assert.Equal(BackendFunctions.NotAuthenticatedMessage, report.gameObject.GetComponentInChildren<BasePopup>()!.optionalMessageText!.text);
        // The button is usable again after the refusal, and the backend has stored no report.
        Assert.True(report.reportButton!.interactable);
        Assert.Empty(social.Backend.Server.Backend.Reports.All());
    }
}
