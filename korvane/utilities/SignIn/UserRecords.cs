using System.Globalization;

namespace Korvane.Utilities;

/// <summary>A user's public profile as the backend sends it; field names are the JSON keys.</summary>
public class PublicUserData
{
    public int id;
    public string user_name = "";
    public string full_name = "";
    /// <summary>Address of the user's picture.</summary>
    public string picture = "";
    public string created_at = "";

    /// <summary><see cref="created_at"/> as a date; none when the backend's text is not one.</summary>
    public DateTime? CreatedAt =>
        DateTime.TryParse(created_at, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time) ? time : null;
}

/// <summary>The signed-in user's own profile.</summary>
public sealed class AuthenticatedUserData : PublicUserData
{
    public string email = "";
    public int real_user_status;
}
