/*
 * Builds in code the object trees of the profile, search, follow list, all users, profile edit and
 * report pages. Register makes one feed card and one user card, shares each between the two pages
 * that take it, and stores every page under its PageType in pagePrefabs. Each page builder starts
 * from PageTemplates.Page, lays its children out as fractional boxes whose y grows upwards, and
 * hands the parts to the fields of the page component. SearchTab and Profile can also be called on
 * their own, to place a search page or to lay a profile out on a given content.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The social pages' templates, registered under their page kinds.</summary>
public static class SocialTemplates
{
    /// <summary>
    /// Both the height of the profile header and the distance of the two grids from the content's
    /// top, so the grids begin exactly where the header ends. The boxes in the header are fractions
    /// of it: the button row from 0.26 to 0.33 is 0.07 * 1150 = 80.5 units high, and changes with
    /// this value.
    /// </summary>
    const float HeaderHeight = 1150f;
    /// <summary>
    /// Passed as YMin, so it is the lower edge of the title band, which reaches up to 0.985. What a
    /// page puts below its title has to stay under 0.935.
    /// </summary>
    const float TitleTop = 0.935f;

    /// <summary>
    /// A null page system throws before any template is built. The card templates come first
    /// because the page builders store references to them.
    /// </summary>
    public static void Register(PageSystem pages, UiLook look)
    {
        ArgumentNullException.ThrowIfNull(pages);
        var feedCard = SocialKit.FeedCardTemplate(look);
        var userCard = SocialKit.UserCardTemplate(look);
        pages.pagePrefabs[PageType.PROFILE] = ProfilePageTemplate(look, feedCard);
        pages.pagePrefabs[PageType.SEARCH] = SearchPageTemplate(look, feedCard).gameObject;
        pages.pagePrefabs[PageType.FOLLOW_LIST] = FollowPageTemplate(look, userCard);
        pages.pagePrefabs[PageType.ALL_USERS_LIST] = AllUsersPageTemplate(look, userCard);
        pages.pagePrefabs[PageType.PROFILE_EDIT_PAGE] = ProfileEditPageTemplate(look);
        pages.pagePrefabs[PageType.REPORT_PAGE] = ReportPageTemplate(look);
    }

    /// <summary>The search tab: a search page with no text and all categories, placed as the tab's bottom page.</summary>
    public static SearchPage SearchTab(UiLook look, Transform panel)
    {
        // Builds its own card and page, so the tab does not depend on Register having run.
        var template = SearchPageTemplate(look, SocialKit.FeedCardTemplate(look));
        // The component is looked up on the object Place returns, and that one is shown and handed
        // back, not the page on the template.
        var placed = UiKit.Place(template.gameObject, panel).GetComponent<SearchPage>()!;
        placed.IsHidden = false;
        return placed;
    }

    /// <summary>
    /// Someone else's profile as a page of its own, hence own: false. The view's top edge, 0.93, is
    /// given twice and must agree: PullToRefresh puts the spinner 0.03 below it, at 0.90. The
    /// spinner hangs on the page's content, not on the scrolled one, so it does not travel with the
    /// profile.
    /// </summary>
    static SceneObject ProfilePageTemplate(UiLook look, SceneObject feedCard)
    {
        var (template, page, _, content) = PageTemplates.Page<ProfilePage>(look, "Profile Page", PanelTweener.Direction.RightToLeft);
        var (scroll, scrolled) = SocialKit.Scroll(content, new Box(0f, 0.07f, 1f, 0.93f));
        page.scrollRect = scroll;
        Profile(look, scrolled, feedCard, own: false);
        page.refreshSpinner = SocialKit.PullToRefresh(look, content, scroll, 0.93f);
        return template;
    }

    /// <summary>A profile laid out on a scrolling content: the header with the picture, names, counts and buttons, then the grids.</summary>
    public static UserProfile Profile(UiLook look, RectTransform content, SceneObject feedCard, bool own)
    {
        // The header is fixed at the top of the scrolling content and carries the UserProfile
        // component, while the grids are its siblings, not its children.
        var header = SocialKit.Hanging(content, "Header", 0f, HeaderHeight);
        var profile = header.gameObject.AddComponent<UserProfile>();
        profile.isAuthenticatedUser = own;
        profile.feedCardPrefab = feedCard;
        // The area sets the limits the round backing is fitted into: 0.3 of the header's height,
        // or 345 units. The fitter resizes the backing itself, so the backing needs this parent
        // around it.
        var pictureArea = UiKit.Rect(header, "Picture Area", new Box(0.3f, 0.66f, 0.7f, 0.96f));
        var backing = UiKit.Image(pictureArea, "Picture Backing", Box.Full, look.Quiet, look.Circle);
        backing.raycastTarget = false;
        // Round whatever shape the header gives the area.
        backing.gameObject.AddComponent<AspectRatioFitter>().aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        // A child of the backing, so it follows the fitted size; the inset of 0.07 leaves a ring
        // of the backing visible around it.
        profile.userPicture = UiKit.Add<RawImage>(backing.transform, "Picture", new Box(0.07f, 0.07f, 0.93f, 0.93f));
        profile.userPicture.raycastTarget = false;
        // The picture of a user without one: a plain disc.
        profile.userPicture.texture = look.Circle.texture;
        profile.userPicture.color = look.Accent with { a = 0.6f };
        profile.userName = UiKit.Label(header, "User Name", new Box(0.05f, 0.59f, 0.95f, 0.65f), "@", look.TitleSize, look.Text);
        profile.fullName = UiKit.Label(header, "Full Name", new Box(0.05f, 0.54f, 0.95f, 0.59f), "", look.BodySize, look.Quiet with { a = 0.8f });
        profile.posts = Count(look, header, "Posts", 0);
        profile.followers = Count(look, header, "Followers", 1);
        profile.following = Count(look, header, "Following", 2);
        foreach (var count in new[] { profile.followers, profile.following })
        {
            // The count is its own button: it opens the list it counts.
            count.raycastTarget = true;
            count.gameObject.AddComponent<Button>().targetGraphic = count;
        }

        // Public and private buttons occupy this same strip, so just one of the two groups may be
        // active; own decides which.
        var buttons = new Box(0.06f, 0.26f, 0.94f, 0.33f);
        var publicButtons = UiKit.Rect(header, "Public Buttons", buttons);
        profile.publicButtons = publicButtons.gameObject;
        profile.followButton = Wide(look, publicButtons, "Follow", Box.Full.Column(0, 3, 0.03f), look.Accent);
        // Shares column 0 with Follow and starts hidden, so the two must be switched together or
        // they overlap.
        profile.unfollowButton = Wide(look, publicButtons, "Unfollow", Box.Full.Column(0, 3, 0.03f), look.Quiet);
        profile.unfollowButton.gameObject.SetActive(false);
        profile.messageButton = Wide(look, publicButtons, "Message", Box.Full.Column(1, 3, 0.03f), look.Quiet);
        profile.addPeoplePublic = Wide(look, publicButtons, "Add People", Box.Full.Column(2, 3, 0.03f), look.Quiet);
        var privateButtons = UiKit.Rect(header, "Private Buttons", buttons);
        profile.privateButtons = privateButtons.gameObject;
        profile.editButton = Wide(look, privateButtons, "Edit Profile", Box.Full.Column(0, 3, 0.03f), look.Quiet);
        profile.shareButton = Wide(look, privateButtons, "Share", Box.Full.Column(1, 3, 0.03f), look.Quiet);
        profile.addPeoplePrivate = Wide(look, privateButtons, "Add People", Box.Full.Column(2, 3, 0.03f), look.Quiet);
        privateButtons.gameObject.SetActive(own);
        publicButtons.gameObject.SetActive(!own);
        profile.settingsButton = UiKit.Button(header, "Settings", new Box(0.03f, 0.89f, 0.25f, 0.95f), "Settings", look.Quiet, look.Text, look.RoundedBox, look.BodySize - 8);
        profile.settingsButton.gameObject.SetActive(own);

        var tabs = UiKit.Rect(header, "Feed Tabs", new Box(0.06f, 0.05f, 0.94f, 0.13f));
        var postsTab = Wide(look, tabs, "Posts", Box.Full.Column(0, 2, 0.03f), look.Accent);
        var savedTab = Wide(look, tabs, "Saved", Box.Full.Column(1, 2, 0.03f), look.Quiet);
        // This is the same object the selector below gets as its saved tab; hiding it removes the
        // tab from a profile that is not the user's own.
        profile.savedContentButton = savedTab.gameObject;
        savedTab.gameObject.SetActive(own);

        var (postsGrid, fitter) = SocialKit.Grid(content, "Posts Grid", HeaderHeight);
        // Given an existing fitter, Grid points it at the new grid, so after this call the fitter
        // refers to the saved grid until it is set back below.
        var (savedGrid, _) = SocialKit.Grid(content, "Saved Grid", HeaderHeight, fitter);
        // A second fitter on the same content, with the same paddings, measures the saved grid, so
        // each grid has one of its own.
        var savedFitter = content.gameObject.AddComponent<VerticalFeedSizeFitter>();
        (savedFitter.paddingTop, savedFitter.paddingBottom, savedFitter.feedGridView) = (fitter.paddingTop, fitter.paddingBottom, savedGrid);
        // Has to come after the saved grid is made, or the posts fitter would size the content by
        // the wrong grid.
        fitter.feedGridView = postsGrid;
        // Both grids hang at the same height, so one must be hidden. Posts shows first, in line
        // with the tab colours chosen above.
        savedGrid.gameObject.SetActive(false);
        (profile.profileFeedView, profile.savedFeedView) = (postsGrid, savedGrid);
        (profile.profileVerticalFeedSizeFitter, profile.savedVerticalFeedSizeFitter) = (fitter, savedFitter);

        // The selector gets the same two colours the tabs were built with, so its idea of selected
        // and unselected matches the starting look.
        var selector = header.gameObject.AddComponent<ProfileFeedTypeSelector>();
        (selector.userProfile, selector.profileFeedBtn, selector.savedFeedBtn) = (profile, postsTab, savedTab);
        (selector.selectedColor, selector.unSelectedColor) = (look.Accent, look.Quiet);
        return profile;
    }

    /// <summary>
    /// One of three columns, with the caption in the lowest 0.04 and the number above it. Column 1
    /// is (0.88 - 0.06) / 3 = 0.273 wide and starts at 0.06 + 0.303 = 0.363; its caption spans 0.38
    /// to 0.42 and its number 0.42 to 0.5. The returned text is the number, for the profile to
    /// fill.
    /// </summary>
    static Text Count(UiLook look, Transform header, string name, int column)
    {
        var box = new Box(0.06f, 0.38f, 0.94f, 0.5f).Column(column, 3, 0.03f);
        UiKit.Label(header, name + " Label", box with { YMax = box.YMin + 0.04f }, name, look.BodySize - 10, look.Quiet with { a = 0.8f });
        return UiKit.Label(header, name, box with { YMin = box.YMin + 0.04f }, "0", look.TitleSize, look.Text);
    }

    /// <summary>
    /// The label serves as both object name and caption, so rewording a button also renames its
    /// object.
    /// </summary>
    static Button Wide(UiLook look, Transform parent, string label, Box box, Color colour) =>
        UiKit.Button(parent, label, box, label, colour, look.Text, look.RoundedBox, look.BodySize - 4);

    /// <summary>
    /// Returns the component instead of the object, since SearchTab and Register both start from
    /// it. From the top down come the query field, the category strip and the results, whose grid
    /// starts at 0 because no header scrolls with it.
    /// </summary>
    static SearchPage SearchPageTemplate(UiLook look, SceneObject feedCard)
    {
        var (_, page, _, content) = PageTemplates.Page<SearchPage>(look, "Search Page", PanelTweener.Direction.RightToLeft);
        page.queryField = SocialKit.Field(look, content, "Query", new Box(0.03f, 0.88f, 0.97f, 0.925f), "Search");
        var strip = UiKit.Rect(content, "Categories", new Box(0.03f, 0.82f, 0.97f, 0.865f));
        // Clips category buttons that run past the strip's edges.
        strip.gameObject.AddComponent<RectMask2D>();
        // The anchors give no width (XMin and XMax are both 0), so the width has to come from
        // sizeDelta; the pivot on the left edge makes it grow to the right.
        var highlight = UiKit.Image(strip, "Highlight", new Box(0f, 0f, 0f, 1f), look.Accent, look.RoundedBox);
        highlight.raycastTarget = false;
        highlight.rectTransform.pivot = new Vector2(0f, 0.5f);
        var selector = strip.gameObject.AddComponent<FeedSelector>();
        selector.foreground = highlight.rectTransform;
        var category = UiKit.Button(strip, "Category", new Box(0f, 0f, 0f, 1f), "", Color.clear, look.Text, look.RoundedBox, look.BodySize - 6);
        category.rectTransform.pivot = new Vector2(0f, 0.5f);
        // With zero-width anchors this is the full width, 260 units to the right of the button's
        // position; the 0 keeps it as high as the strip.
        category.rectTransform.sizeDelta = new Vector2(260f, 0f);
        // The template itself stays hidden, so a button made from it has to be activated to be
        // seen.
        category.gameObject.SetActive(false);
        page.categoryTemplate = category.gameObject;
        page.feedSelector = selector;
        // The top edge, 0.815, must match the value given to PullToRefresh, which puts the spinner
        // at 0.785.
        var (scroll, scrolled) = SocialKit.Scroll(content, new Box(0f, 0.07f, 1f, 0.815f));
        page.scrollRect = scroll;
        page.refreshSpinner = SocialKit.PullToRefresh(look, content, scroll, 0.815f);
        (page.feedGridView, page.verticalFeedSizeFitter) = SocialKit.Grid(scrolled, "Results", 0f);
        page.feedCardPrefab = feedCard;
        return page;
    }

    /// <summary>
    /// The title starts empty, to be filled with the user's name. The tabs split a band 0.9 wide:
    /// each is (0.9 - 0.03) / 2 = 0.435, so they span 0.05 to 0.485 and 0.515 to 0.95.
    /// </summary>
    static SceneObject FollowPageTemplate(UiLook look, SceneObject userCard)
    {
        var (template, page, _, content) = PageTemplates.Page<FollowPage>(look, "Follow Page", PanelTweener.Direction.RightToLeft);
        page.userCardPrefab = userCard;
        page.userName = UiKit.Label(content, "Title", new Box(0.18f, TitleTop, 0.82f, 0.985f), "", look.TitleSize, look.Text);
        var tabs = new Box(0.05f, 0.86f, 0.95f, 0.915f);
        page.followersTabButton = Wide(look, content, "Followers", tabs.Column(0, 2, 0.03f), look.Quiet);
        // A CanvasGroup lets a tab be faded as a whole, background and label together.
        page.followersTabButton.gameObject.AddComponent<CanvasGroup>();
        page.followingTabButton = Wide(look, content, "Following", tabs.Column(1, 2, 0.03f), look.Quiet);
        page.followingTabButton.gameObject.AddComponent<CanvasGroup>();
        // Both lists fill the same box and are left active here, so showing one means hiding the
        // other.
        page.followersListParent = UiKit.Rect(content, "Followers List", new Box(0f, 0.07f, 1f, 0.85f));
        page.followingListParent = UiKit.Rect(content, "Following List", new Box(0f, 0.07f, 1f, 0.85f));
        return template;
    }

    /// <summary>
    /// The title is fixed, so the page component gets no reference to it. Without tabs the list can
    /// reach up to 0.92, where the follow page's lists stop at 0.85.
    /// </summary>
    static SceneObject AllUsersPageTemplate(UiLook look, SceneObject userCard)
    {
        var (template, page, _, content) = PageTemplates.Page<AllUsersPage>(look, "All Users Page", PanelTweener.Direction.RightToLeft);
        page.userCardPrefab = userCard;
        UiKit.Label(content, "Title", new Box(0.18f, TitleTop, 0.82f, 0.985f), "People", look.TitleSize, look.Text);
        page.usersListParent = UiKit.Rect(content, "Users List", new Box(0f, 0.07f, 1f, 0.92f));
        return template;
    }

    /// <summary>
    /// Made without a back button; Cancel and Save take its place. The fields step down by 0.1, and
    /// each takes 0.085 with its label, which leaves a gap of 0.015 between them.
    /// </summary>
    static SceneObject ProfileEditPageTemplate(UiLook look)
    {
        var (template, page, _, content) = PageTemplates.Page<ProfileEditPage>(look, "Profile Edit Page", PanelTweener.Direction.RightToLeft, backButton: false);
        UiKit.Label(content, "Title", new Box(0.18f, TitleTop, 0.82f, 0.985f), "Edit Profile", look.TitleSize, look.Text);
        page.userPorfileImage = UiKit.Add<RawImage>(content, "Picture", new Box(0.38f, 0.76f, 0.62f, 0.9f));
        page.userName = LabelledField(look, content, "User Name", 0.66f);
        page.fullName = LabelledField(look, content, "Full Name", 0.56f);
        page.email = LabelledField(look, content, "Email", 0.46f);
        page.cancelButton = Wide(look, content, "Cancel", new Box(0.08f, 0.32f, 0.92f, 0.38f).Column(0, 2, 0.04f), look.Quiet);
        page.saveButton = Wide(look, content, "Save", new Box(0.08f, 0.32f, 0.92f, 0.38f).Column(1, 2, 0.04f), look.Accent);
        return template;
    }

    /// <summary>
    /// Here top is the upper edge of the field, and the label sits above it. For 0.66 the field
    /// spans 0.61 to 0.66 and the label 0.665 to 0.695. The name doubles as the field's
    /// placeholder.
    /// </summary>
    static InputField LabelledField(UiLook look, Transform parent, string name, float top)
    {
        UiKit.Label(parent, name + " Label", new Box(0.08f, top + 0.005f, 0.92f, top + 0.035f), name, look.BodySize - 8, look.Quiet with { a = 0.8f }, TextAnchor.MiddleLeft);
        return SocialKit.Field(look, parent, name, new Box(0.08f, top - 0.05f, 0.92f, top), name);
    }

    /// <summary>
    /// Like the edit page it has no back button and ends in two buttons, each (0.84 - 0.04) / 2 =
    /// 0.4 wide. The cover and the game's name start empty, for the page to fill from the post
    /// being reported.
    /// </summary>
    static SceneObject ReportPageTemplate(UiLook look)
    {
        var (template, page, _, content) = PageTemplates.Page<ReportPage>(look, "Report Page", PanelTweener.Direction.RightToLeft, backButton: false);
        UiKit.Label(content, "Title", new Box(0.18f, TitleTop, 0.82f, 0.985f), "Report", look.TitleSize, look.Text);
        page.gameCoverImage = UiKit.Add<RawImage>(content, "Cover", new Box(0.25f, 0.62f, 0.75f, 0.9f));
        page.gameName = UiKit.Label(content, "Game", new Box(0.05f, 0.56f, 0.95f, 0.61f), "", look.TitleSize, look.Text);
        page.description = SocialKit.Field(look, content, "Description", new Box(0.08f, 0.42f, 0.92f, 0.54f), "What is wrong with it?");
        page.cancelButton = Wide(look, content, "Cancel", new Box(0.08f, 0.32f, 0.92f, 0.38f).Column(0, 2, 0.04f), look.Quiet);
        page.reportButton = Wide(look, content, "Report", new Box(0.08f, 0.32f, 0.92f, 0.38f).Column(1, 2, 0.04f), look.Danger);
        return template;
    }
}
