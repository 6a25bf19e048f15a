using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Utilities;

namespace Korvane;

/// <summary>
/// The metadata record of an interactable: stored in its template object and published beside its bundle
/// as "metadata/info.json". The public field names are the JSON keys; a key missing from a file keeps the
/// default set here.
/// </summary>
public sealed partial class InteractableInfo
{
    public uint id;
    public string? version = "1.0.0";
    public string? api_version;
    public string? title;
    public string? description;
    public int category = 1;
    public string? created_at;
    public string? updated_at;

    /// <summary>Bundle size in bytes for each platform the interactable was built for.</summary>
    [JsonConverter(typeof(PlatformSizesJsonConverter))]
    public Dictionary<Platforms, long> sizeDict = [];

    /// <summary><see cref="created_at"/> as a date; written in the round-trip form "o".</summary>
    public DateTime CreatedAt
    {
        get => ParseTime(created_at, nameof(created_at));
        set => created_at = FormatTime(value);
    }

    /// <summary><see cref="updated_at"/> as a date; written in the round-trip form "o".</summary>
    public DateTime UpdatedAt
    {
        get => ParseTime(updated_at, nameof(updated_at));
        set => updated_at = FormatTime(value);
    }

    public long GetSize(Platforms platform) => sizeDict.GetValueOrDefault(platform);

    public bool IsSupported(Platforms platform) => sizeDict.ContainsKey(platform);

    /// <summary>The thumbnail published beside "info.json" under the bundle address.</summary>
    public string GetThumbnailLink(string gameLink) => Link.Combine(gameLink, "metadata", "thumbnail.png");

    /// <summary>A record of its own: changing the copy's sizes leaves this one alone.</summary>
    public InteractableInfo Copy()
    {
        var copy = (InteractableInfo)MemberwiseClone();
        copy.sizeDict = new Dictionary<Platforms, long>(sizeDict);
        return copy;
    }

    static DateTime ParseTime(string? text, string field)
    {
        if (string.IsNullOrEmpty(text))
            throw new FormatException($"The record has no {field} time.");
        return DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
    }

    static string FormatTime(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);
}
