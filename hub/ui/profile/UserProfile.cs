/*
 * Loads and shows one user's record, and keeps it in step with sign-in, sign-out and connection
 * changes. A record comes in by SetAsUser, which is handed one, or by SetAsAuthenticatedUser,
 * which fetches the signed-in user's; both paths go on to SetCommonUserData, ShowProfileContent
 * and SetFollowData. The parts load by separate backend requests that may finish in any order, so
 * each callback checks that the object still exists. Events that arrive while the object is
 * inactive set waitingProfileUpdate, and HandleEnable then does the refresh.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// One user's profile: picture, names, counts, their posts and, for the signed-in user, the saved posts.
/// The own profile (the profile tab's) shows the private buttons; another user's shows follow and
/// unfollow. A profile that turns out to be the signed-in user's shows as the own one.
/// </summary>
public sealed class UserProfile : ScriptBase
{
    public const string MessageUnavailable = "Message sending is not available during early access!";
    public const string LogInNotice = "log in to use all features";
    const float LogInNoticeSeconds = 5f;
    const int PictureMaxHeight = 256;

    public bool isAuthenticatedUser;
    public RawImage? userPicture;
    public Text? userName, fullName, userBio, followers, following, posts;
    public SceneObject? publicButtons;
    public Button? followButton, unfollowButton, messageButton, addPeoplePrivate, addPeoplePublic;
    public SceneObject? privateButtons;
    public Button? editButton, shareButton;
    public SceneObject? savedContentButton;
    public FeedGridView? profileFeedView, savedFeedView;
    public VerticalFeedSizeFitter? profileVerticalFeedSizeFitter, savedVerticalFeedSizeFitter;
    public SceneObject? feedCardPrefab;
    public Button? settingsButton;
    public SceneObject? currencyBarObject;

    /// <summary>
    /// The record on show. Null means none has been loaded, which makes ConnectionStatusChange try
    /// again; it has to be set before SetFollowData for the follow button to be updated.
    /// </summary>
    public PublicUserData? userData;
    /// <summary>
    /// Filled only by the backend's reply in UpdateAuthenticatedUserData; until then EditProfile
    /// does nothing.
    /// </summary>
    public AuthenticatedUserData? authUserData;
    Texture? defaultUserTexture;
    Color defaultUserColour = Color.white;
    /// <summary>
    /// The value isAuthenticatedUser had at Awake. That flag changes with sign-in and sign-out,
    /// while this one keeps telling the tab's own profile from one opened on a page.
    /// </summary>
    bool isDefaultUserProfile;
    /// <summary>
    /// Set when an event calls for a refresh while the object is inactive; the next enable clears
    /// it and refreshes once, however many events came.
    /// </summary>
    bool waitingProfileUpdate;
    /// <summary>
    /// One record shared by both counts: the follower and following callbacks each fill their half,
    /// and a tap on either count hands the whole to the list page.
    /// </summary>
    readonly FollowPageArgs followPageArgs = new();
    /// <summary>
    /// An enable that comes before Start leaves the lists to Start, which loads them itself.
    /// </summary>
    bool started;

    protected override void Awake() => isDefaultUserProfile = isAuthenticatedUser;

    protected override void Start()
    {
        // The scene's picture and tint have to be read before any profile data is shown, since a
        // downloaded picture overwrites both and a user without one gets these back.
        defaultUserTexture = userPicture?.texture;
        defaultUserColour = userPicture?.color ?? Color.white;
        settingsButton?.onClick.AddListener(SettingsButtonClicked);
        shareButton?.onClick.AddListener(() => InAppBrowser.OpenURL(Link.Combine(KorvaneSettings.KorvaneURL, "create")));
        editButton?.onClick.AddListener(EditProfile);
        messageButton?.onClick.AddListener(() => PopupSystem.SendPopup(PopupType.Info, new PopupArgs(0f, MessageUnavailable, null), transform));
        AuthenticationManager.OnAuthenticationSuccess += AuthenticationSuccess;
        AuthenticationManager.OnAuthenticationFailed += AuthenticationFailed;
        AuthenticationManager.OnAuthenticationRevoked += AuthenticationRevoked;
        // With nobody signed in yet this returns at once, and AuthenticationSuccess, subscribed
        // just above, makes the same call later.
        if (isAuthenticatedUser) SetAsAuthenticatedUser();
        ConnectionCheck.OnConnectionStatusChanged += ConnectionStatusChange;
        started = true;
        RefreshLists();
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        if (waitingProfileUpdate)
        {
            waitingProfileUpdate = false;
            Refresh();
        }
        if (started) RefreshLists();
    }

    void RefreshLists()
    {
        // An id of -1 counts as no user, so no follow lists are asked for it.
        if (isAuthenticatedUser && userData is { id: not -1 } shown) SetFollowData(shown.id);
        SetSavedGames();
        SetAllUsersData();
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        AuthenticationManager.OnAuthenticationSuccess -= AuthenticationSuccess;
        AuthenticationManager.OnAuthenticationFailed -= AuthenticationFailed;
        AuthenticationManager.OnAuthenticationRevoked -= AuthenticationRevoked;
        ConnectionCheck.OnConnectionStatusChanged -= ConnectionStatusChange;
    }

    /// <summary>
    /// Changes nothing while nobody is signed in. The flag is set before the fetch because
    /// SetSavedGames, reached from the reply, fills the saved posts only when it is true.
    /// </summary>
    public void SetAsAuthenticatedUser()
    {
        if (!AuthenticationManager.IsAuthenticated) return;
        publicButtons?.SetActive(false);
        privateButtons?.SetActive(true);
        settingsButton?.gameObject.SetActive(true);
        currencyBarObject?.SetActive(true);
        isAuthenticatedUser = true;
        UpdateAuthenticatedUserData();
    }

    public void SetAsUser(PublicUserData? publicUserData)
    {
        // With user 42 signed in, a record whose id is 42 takes the own layout. The given record
        // stands in userData until the backend's reply replaces it.
        if (publicUserData is not null && AuthenticationManager.IsAuthenticated && publicUserData.id == AuthenticationManager.AuthenticatedUserID)
        {
            userData = publicUserData;
            SetAsAuthenticatedUser();
            return;
        }
        publicButtons?.SetActive(true);
        privateButtons?.SetActive(false);
        settingsButton?.gameObject.SetActive(false);
        currencyBarObject?.SetActive(false);
        savedContentButton?.SetActive(isAuthenticatedUser);
        // The signed-out case of the tab's profile: the name comes from AuthenticationManager, the
        // picture falls back to the scene's, and no posts or follow lists are requested.
        if (publicUserData is null)
        {
            SetCommonUserData(AuthenticationManager.AuthenticatedUserName, "", "");
            return;
        }
        userData = publicUserData;
        // This method runs again on each refresh; without the removal, one tap after two runs
        // would call Follow twice.
        followButton?.onClick.RemoveAllListeners();
        followButton?.onClick.AddListener(Follow);
        unfollowButton?.onClick.RemoveAllListeners();
        unfollowButton?.onClick.AddListener(Unfollow);
        SetCommonUserData(publicUserData.user_name, publicUserData.full_name, publicUserData.picture);
        ShowProfileContent(publicUserData.id);
        SetFollowData(publicUserData.id);
    }

    public void Refresh()
    {
        if (isAuthenticatedUser) SetAsAuthenticatedUser();
        else SetAsUser(userData);
    }

    public void UpdateAuthenticatedUserData()
    {
        var request = BackendFunctions.GetAuthenticatedUserData(record =>
        {
            // The tab's request runs on MainDispatcher rather than on this object, so its reply
            // can arrive after the object is gone.
            if (IsDestroyed) return;
            if (record is null)
            {
                SetCommonUserData(AuthenticationManager.AuthenticatedUserName, "", "");
                return;
            }
            authUserData = record;
            userData = record;
            SetCommonUserData(record.user_name, record.full_name, record.picture);
            ShowProfileContent(record.id);
            SetFollowData(record.id);
        });
        // The tab's own profile keeps loading while hidden; a page's stops with the page.
        if (isDefaultUserProfile) MainDispatcher.StartSafeCoroutine(request);
        else StartCoroutine(request);
    }

    /// <summary>
    /// An empty picture address restores the scene's texture and tint. A download sets the tint to
    /// white, so texture and colour change together in both cases.
    /// </summary>
    public void SetCommonUserData(string user_name, string full_name, string picture)
    {
        if (userName is not null) userName.text = "@" + user_name;
        if (fullName is not null) fullName.text = full_name;
        if (userPicture is null) return;
        if (string.IsNullOrEmpty(picture))
        {
            (userPicture.texture, userPicture.color) = (defaultUserTexture, defaultUserColour);
            return;
        }
        ResourceDownloader.DownloadTexture(this, picture, texture =>
        {
            if (!userPicture.IsDestroyed) (userPicture.texture, userPicture.color) = (texture, Color.white);
        }, useCompression: false, textureDownScale: 1f, maxHeight: PictureMaxHeight);
    }

    public void ShowProfileContent(int userID)
    {
        StartCoroutine(BackendFunctions.GetPostInfos(list =>
        {
            // A null list leaves the count and the grid as they were; an empty one shows 0 and
            // clears the grid.
            if (list is null || IsDestroyed) return;
            if (posts is not null) posts.text = list.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The cards run opposite to the backend's order: posts A, B, C are shown as C, B, A.
            FillGrid(profileFeedView, [.. list.Reverse()]);
            profileVerticalFeedSizeFitter?.UpdateSize();
        }, userID, -1, "", false));
        SetSavedGames();
    }

    /// <summary>
    /// Needs no request: the posts come from AppData's favourites, so another user's profile only
    /// has its saved tab button hidden.
    /// </summary>
    public void SetSavedGames()
    {
        savedContentButton?.SetActive(isAuthenticatedUser);
        if (!isAuthenticatedUser) return;
        FillGrid(savedFeedView, [.. AppData.FavoritePostInfos]);
    }

    /// <summary>
    /// Replaces the grid's cards rather than adding to them. Each card is given the whole list
    /// along with its own post.
    /// </summary>
    void FillGrid(FeedGridView? grid, List<PostInfo> list)
    {
        if (grid is null || feedCardPrefab is null) return;
        grid.Clear();
        foreach (var post in list)
        {
            var card = SceneObject.Instantiate(feedCardPrefab, grid.transform).GetComponent<FeedCard>()!;
            card.Setup(post, list);
            grid.InsertFeedCard(card);
        }
    }

    /// <summary>
    /// Starts up to three independent requests. An inactive object skips them; RefreshLists asks
    /// again on enable for the own profile.
    /// </summary>
    public void SetFollowData(int userID)
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(BackendFunctions.GetFollowers(userID, list =>
        {
            if (list is null || IsDestroyed) return;
            followPageArgs.followersList = list;
            followPageArgs.userName = userName?.text ?? "";
            ShowCount(followers, list.Length, beginWithFollowing: false);
        }));
        StartCoroutine(BackendFunctions.GetFollowing(userID, list =>
        {
            if (list is null || IsDestroyed) return;
            followPageArgs.followingList = list;
            followPageArgs.userName = userName?.text ?? "";
            ShowCount(following, list.Length, beginWithFollowing: true);
        }));
        if (userData is { } shown)
            StartCoroutine(BackendFunctions.IsFollowing(AuthenticationManager.AuthenticatedUserID, shown.id, isFollowing =>
            {
                if (!IsDestroyed) SetFollowButton(isFollowing);
            }));
    }

    /// <summary>
    /// Shows the number and, when the text also has a Button, makes a tap open the follow page.
    /// </summary>
    void ShowCount(Text? count, int number, bool beginWithFollowing)
    {
        if (count is null) return;
        count.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (count.GetComponent<Button>() is not { } open) return;
        open.onClick.RemoveAllListeners();
        open.onClick.AddListener(() =>
        {
            // Written at the tap, not when the list loads: both counts share followPageArgs, so
            // otherwise the reply that came last would choose the opening list for both.
            followPageArgs.beginWithFollowing = beginWithFollowing;
            PageSystem.ShowPage(PageType.FOLLOW_LIST, followPageArgs, null);
        });
    }

    /// <summary>
    /// Both add-people buttons open the same loaded list. A null reply keeps the listeners they
    /// already have.
    /// </summary>
    public void SetAllUsersData()
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(BackendFunctions.GetAllUsers(list =>
        {
            if (list is null || IsDestroyed) return;
            var args = new AllUsersPageArgs { usersList = list };
            foreach (var button in new[] { addPeoplePrivate, addPeoplePublic })
            {
                if (button is null) continue;
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => PageSystem.ShowPage(PageType.ALL_USERS_LIST, args, null));
            }
        }));
    }

    public void SetFollowButton(bool isFollowing)
    {
        followButton?.gameObject.SetActive(!isFollowing);
        unfollowButton?.gameObject.SetActive(isFollowing);
    }

    public void SettingsButtonClicked() => PageSystem.ShowPage(PageType.SETTINGS, null, null);

    void Follow()
    {
        if (userData is not { } shown) return;
        if (!AuthenticationManager.IsAuthenticated)
        {
            PopupSystem.SendPopup(PopupType.ConnectionNotificationBar, new NotificationPopupArgs
            {
                Duration = LogInNoticeSeconds,
                OptionalMessage = LogInNotice,
                showIcon = false,
                onClickAction = () => { },
                tweenerArgs = new TweenerArgs { appearPos = NotificationFader.CurrentTopBarPosition },
            }, PopupSystem.OverlayAllTransform());
            return;
        }
        // The buttons swap before the backend answers; once the request returns, SetFollowData
        // asks for the real state and sets them again. MainDispatcher runs the request, so closing
        // the page doesn't stop it.
        SetFollowButton(true);
        MainDispatcher.StartSafeCoroutine(BackendFunctions.Follow(shown.id, true, _ =>
        {
            if (!IsDestroyed) SetFollowData(shown.id);
        }));
    }

    void Unfollow()
    {
        if (userData is not { } shown || !AuthenticationManager.IsAuthenticated) return;
        SetFollowButton(false);
        SetFollowData(shown.id);
        MainDispatcher.StartSafeCoroutine(BackendFunctions.Follow(shown.id, false, _ =>
        {
            if (!IsDestroyed) SetFollowData(shown.id);
        }));
    }

    void EditProfile()
    {
        if (authUserData is not { } me) return;
        PageSystem.ShowPage(PageType.PROFILE_EDIT_PAGE,
            new ProfileEditPageArgs(me.user_name, me.full_name, me.email, "", userPicture?.texture, UpdateAuthenticatedUserData), null);
    }

    /// <summary>
    /// Runs on either change, lost or regained, but only matters while no record has been loaded.
    /// </summary>
    void ConnectionStatusChange(bool isConnected)
    {
        if (userData is not null) return;
        if (gameObject.activeInHierarchy) Refresh();
        else waitingProfileUpdate = true;
    }

    /// <summary>
    /// The tab takes whoever signed in. A profile on a page reacts only when its user is the one
    /// who signed in, and SetAsUser then switches it to the own layout.
    /// </summary>
    void AuthenticationSuccess(AuthenticationBase provider)
    {
        if (isDefaultUserProfile)
        {
            SetAsAuthenticatedUser();
            return;
        }
        if (userData is null || userData.id != AuthenticationManager.AuthenticatedUserID) return;
        if (gameObject.activeInHierarchy) SetAsUser(userData);
        else waitingProfileUpdate = true;
    }

    void AuthenticationFailed(AuthenticationBase? provider) => AuthenticationRevoked();

    /// <summary>
    /// The flag is cleared first so that a postponed Refresh goes through SetAsUser. The tab drops
    /// its record, while a page keeps showing the same user, now with the public buttons.
    /// </summary>
    void AuthenticationRevoked()
    {
        if (!isAuthenticatedUser) return;
        isAuthenticatedUser = false;
        if (isDefaultUserProfile) userData = null;
        if (gameObject.activeInHierarchy) SetAsUser(userData);
        else waitingProfileUpdate = true;
    }

    /// <summary>
    /// The posts are already in the grid from ShowProfileContent; switching tabs only measures the
    /// feed again.
    /// </summary>
    public void ShowProfileFeed() => profileVerticalFeedSizeFitter?.UpdateSize();

    public void ShowSavedFeed() => savedVerticalFeedSizeFitter?.UpdateSize();
}
