namespace KorvaneHub.Data;

// The backend's records; each public field's name is its JSON key. Texts start empty, so a key missing
// from a reply reads as "" and a record sent with an unset text writes "".

public sealed class PostInteractInfo
{
    public int content_id;
    public int like_count;
    public bool is_liked;
}

public sealed class CategoryInfo
{
    public int id;
    public string name = "";
    /// <summary>Address of the category's icon image; may be empty.</summary>
    public string icon = "";
}

/// <summary>One user in a follow list or the list of all users.</summary>
public sealed class FollowData
{
    public int id;
    public string user_name = "";
    public string picture = "";
}

public sealed class OnlineUsersData
{
    public uint interactable_id;
    public int online_users;
}

public sealed class PlayCount
{
    public int play_count;
}

public sealed class GoogleSigninData
{
    /// <summary>"success" once the user has completed the sign-in in the browser.</summary>
    public string status = "";
    public string provider_id = "";
}

/// <summary>The body of a refused account update or report.</summary>
public sealed class ErrorResponse
{
    public string error = "";
}

public sealed class UpdateUserRequest
{
    public string user_name = "";
    public string full_name = "";
    public string email = "";
}

public sealed class GameReport
{
    /// <summary>The reported post's interactable id, sent as a signed 32-bit number: the same 32 bits as the unsigned id.</summary>
    public int interactable_id;
    public string description = "";
}
