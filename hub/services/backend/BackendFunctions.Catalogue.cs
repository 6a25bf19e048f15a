using System.Collections;
using System.Globalization;
using Engine.Web;
using Korvane;
using KorvaneHub.Data;

namespace KorvaneHub.Utility;

public static partial class BackendFunctions
{
    /// <summary>The whole catalogue; an empty one is a success. <paramref name="timeOut"/> is not used: the request has its own.</summary>
    public static IEnumerator GetAllPostInfos(Action<PostInfo[]> OnComplete, Action? OnFail, int timeOut)
    {
        ArgumentNullException.ThrowIfNull(OnComplete);
        return GetPostInfos(posts =>
        {
            if (posts is not null) OnComplete(posts);
            else OnFail?.Invoke();
        }, -1, -1, "", false);
    }

    /// <summary>
    /// Posts filtered by a search text, an author and a category (each only when given); the following feed
    /// sends the same form and differs only by carrying "Provider-ID".
    /// </summary>
    public static IEnumerator GetPostInfos(Action<PostInfo[]?>? onRequestComplete, int user_id, int category_id, string? query, bool followingPostsOnly)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("api_version", KorvaneSettings.APIVersion),
            new("app_version", AppVersion),
        };
        if (!string.IsNullOrEmpty(query)) form.Add(new("query", query));
        if (user_id > 0) form.Add(new("user_id", Decimal(user_id)));
        if (category_id > 0) form.Add(new("category_id", Decimal(category_id)));
        return ForArray(WebRequest.PostForm(Address("korvaneapp", "get_contents"), form), StandardTimeout, followingPostsOnly, onRequestComplete);
    }

    /// <summary>The posts of the users the signed-in user follows; none at once when nobody is signed in.</summary>
    public static IEnumerator GetFollowingPosts(Action<PostInfo[]?>? onRequestComplete) =>
        WhenSignedIn(() => GetPostInfos(onRequestComplete, -1, -1, "", true), () => onRequestComplete?.Invoke(null));

    public static IEnumerator GetCategories(Action<CategoryInfo[]?>? onRequestComplete) =>
        ForArray(WebRequest.Get(Address("korvaneapp", "categories")), StandardTimeout, false, onRequestComplete);

    static string Decimal(int number) => number.ToString(CultureInfo.InvariantCulture);

    static string Decimal(uint number) => number.ToString(CultureInfo.InvariantCulture);
}
