/*
 * Fills both of a user's lists when the page is initialized, so changing tab only switches which
 * list object is active and asks the backend for nothing. UserLists makes the cards for FollowPage
 * and AllUsersPage alike, placing them by index.
 */
using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>A user's followers and followed users, one list at a time; the tab of the list in view does not react.</summary>
public sealed class FollowPage : BasePage
{
    public SceneObject? userCardPrefab;
    public RectTransform? followersListParent;
    public RectTransform? followingListParent;
    public Button? followersTabButton;
    public Button? followingTabButton;
    public Text? userName;

    public override void Initialize(PageArgs? pageArgs, bool show)
    {
        base.Initialize(pageArgs, show);
        // With other arguments the page stays unfilled and its tabs get no listeners.
        if (pageArgs is not FollowPageArgs args) return;
        followersTabButton?.onClick.AddListener(() => ShowList(following: false));
        followingTabButton?.onClick.AddListener(() => ShowList(following: true));
        ShowList(args.beginWithFollowing);
        UserLists.Fill(userCardPrefab, followersListParent, args.followersList);
        UserLists.Fill(userCardPrefab, followingListParent, args.followingList);
        if (userName is not null) userName.text = args.userName;
    }

    /// <summary>
    /// With following true, the followers list is hidden, the followers tab reacts and the
    /// following tab does not; false swaps them all. A tab without a CanvasGroup keeps its state.
    /// </summary>
    public void ShowList(bool following)
    {
        followersListParent?.gameObject.SetActive(!following);
        followingListParent?.gameObject.SetActive(following);
        if (followersTabButton?.GetComponent<CanvasGroup>() is { } followersTab) followersTab.interactable = following;
        if (followingTabButton?.GetComponent<CanvasGroup>() is { } followingTab) followingTab.interactable = !following;
    }
}

/// <summary>Every user, to find people to follow.</summary>
public sealed class AllUsersPage : BasePage
{
    public SceneObject? userCardPrefab;
    public RectTransform? usersListParent;

    public override void Initialize(PageArgs? pageArgs, bool show)
    {
        base.Initialize(pageArgs, show);
        if (pageArgs is AllUsersPageArgs args) UserLists.Fill(userCardPrefab, usersListParent, args.usersList);
    }
}

/// <summary>
/// Only adds cards and counts from zero, so the parent should be empty: a second Fill would lay new
/// cards over the old ones.
/// </summary>
static class UserLists
{
    /// <summary>A card per user, in list order, stacked downwards from the top of the list.</summary>
    public static void Fill(SceneObject? template, RectTransform? parent, IReadOnlyList<Data.FollowData> users)
    {
        if (template is null || parent is null) return;
        for (int i = 0; i < users.Count; i++)
        {
            var card = SceneObject.Instantiate(template, parent);
            if (card.GetComponent<RectTransform>() is { } rect)
            {
                float height = rect.sizeDelta.y;
                // The half steps suit a card whose pivot is at mid-height: with a height of 100,
                // cards 0, 1 and 2 sit at -50, -150 and -250, touching without overlap.
                rect.anchoredPosition = new Vector2(rect.anchoredPosition.x, -height * (i + 0.5f));
            }
            // The template must carry a UserCard, or this line throws on the first user.
            card.GetComponent<UserCard>()!.Set(users[i].id, users[i].user_name, users[i].picture);
        }
    }
}
