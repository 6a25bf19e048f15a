using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Storage;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;

namespace KorvaneHub.Data;

/// <summary>
/// One post of the catalogue as the backend sends it, with three fields the client keeps for itself.
/// Records are shared by reference between the catalogue, the feed pages and the favourites.
/// </summary>
public sealed partial class PostInfo
{
    public const string SaveKeyPrefix = "PostInfo";

    public int id;
    public uint interactable_id;
    public string title = "";
    public string description = "";
    public int user_id;
    public int category_id;
    /// <summary>Bundle location below the content host's "bundles" folder; its last two segments are company and game.</summary>
    public string path = "";
    public string version = "";
    public string created_at = "";

    /// <summary>Position in a feed page's list, stamped when the page fetches it.</summary>
    public int index;
    /// <summary>The post has been shown once.</summary>
    public bool hasLoadedBefore;
    /// <summary>Failed downloads in a row, kept by the feed bundle cache.</summary>
    public int failedDownloadCounter;

    public PostInfo() { }

    public PostInfo(int postId, string postContentLink)
    {
        id = postId;
        path = postContentLink ?? "";
    }

    /// <summary>The bundle's download address.</summary>
    public string PostLink => Link.Combine(KorvaneSettings.BundlesPath, path);

    public string ThumbnailLink => Link.Combine(KorvaneSettings.BundlesPath, path, "metadata", "thumbnail.png");

    /// <summary>
    /// The local file of the post's bundle, the one the downloader keeps it in; none when the address's
    /// company or game segment is not a safe name (the path comes from the backend or a deep link).
    /// </summary>
    public string? LocalPath => LocalBundleUtility.GetLocalPath(PostLink);

    /// <summary>Where the favourites' card images of the post's company are kept; none when the company segment is not a safe name.</summary>
    public string? LocalThumbnailFolder =>
        KorvaneSettings.GetCompanyName(PostLink) is var company && SafeName.IsValid(company)
            ? Path.Combine(KorvaneSettings.LocalBundleDirectory, company, "Thumbnails")
            : null;

    /// <summary>
    /// <see cref="created_at"/> as a date; none when the backend's text is not a date, rather than an
    /// exception in whatever screen shows it. Setting writes the round-trip form "o".
    /// </summary>
    public DateTime? CreatedAt
    {
        get => DateTime.TryParse(created_at, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time) ? time : null;
        set => created_at = value?.ToString("o", CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>A new record with the backend's fields and the index; the interactable id and the client counters start over.</summary>
    public PostInfo Copy()
    {
        var copy = (PostInfo)MemberwiseClone();
        copy.interactable_id = 0;
        copy.hasLoadedBefore = false;
        copy.failedDownloadCounter = 0;
        return copy;
    }

    public static string DirectoryPath(string companyName) => Path.Combine(KorvaneSettings.LocalBundleDirectory, companyName);

    /// <summary>Stores the record under "PostInfo" + id; the store's next save writes it to disk.</summary>
    public static void Save(PostInfo postInfo)
    {
        ArgumentNullException.ThrowIfNull(postInfo);
        if (string.IsNullOrEmpty(postInfo.path))
        {
            Log.Warning("Can not save postinfo url");
            return;
        }
        Prefs.SetString(KeyOf(postInfo.id), Engine.Json.Json.ToJson(postInfo));
    }

    /// <summary>The stored record, or none when there is none or it cannot be read.</summary>
    public static PostInfo? Load(int id)
    {
        var text = Prefs.GetString(KeyOf(id));
        if (text.Length == 0) return null;
        try
        {
            return Engine.Json.Json.FromJson<PostInfo>(text);
        }
        catch (JsonException e)
        {
            Log.Warning($"The stored post {id} could not be read: {e.Message}");
            return null;
        }
    }

    static string KeyOf(int id) => SaveKeyPrefix + id.ToString(CultureInfo.InvariantCulture);
}
