using Engine.Rendering;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>A user's profile page: the user's record when it is at hand, else the id to fetch it by.</summary>
public sealed class ProfilePageArgs : PageArgs
{
    public PublicUserData? publicUserData;
    public int userID;
}

/// <summary>A search: its text and category (0 for all).</summary>
public sealed class SearchPageArgs : PageArgs
{
    public bool showCategories = true;
    public string queryText = "";
    public int currentCategoryID;
}

public sealed class FollowPageArgs : PageArgs
{
    public FollowData[] followersList = [];
    public FollowData[] followingList = [];
    /// <summary>Which list shows first.</summary>
    public bool beginWithFollowing;
    /// <summary>The title.</summary>
    public string userName = "";
}

public sealed class ProfileEditPageArgs(string userName, string name, string email, string biography, Texture? texture, Action? onSaveCompleted) : PageArgs
{
    public string userName = userName;
    public string name = name;
    public string email = email;
    public string biography = biography;
    public Texture? texture = texture;
    public Action? onSaveCompleted = onSaveCompleted;
}

public sealed class AllUsersPageArgs : PageArgs
{
    public FollowData[] usersList = [];
}

public sealed class ReportPageArgs(PostInfo postInfo, Action? onReportCompleted) : PageArgs
{
    public PostInfo postInfo = postInfo;
    public Action? onReportCompleted = onReportCompleted;
}
