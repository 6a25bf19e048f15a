using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Web;

namespace Korvane;

public sealed partial class InteractableInfo
{
    const string MetadataPath = "/metadata/info.json";

    /// <summary>
    /// A routine that fetches the record published beside a bundle and calls <paramref name="onComplete"/>
    /// once: with the record, or with none and the failure (a body that is no such record counts as a data
    /// processing failure). The time query, to the second, keeps caches from answering.
    /// </summary>
    public static IEnumerator GetInteractableInfo(string url, Action<InteractableInfo?, WebRequestResult>? onComplete)
    {
        var timeQuery = DateTime.Now.ToString("yyyy/MM/dd-HH:mm:ss", CultureInfo.InvariantCulture);
        using var request = WebRequest.Get(MetadataAddress(url) + "?" + timeQuery).Send();
        yield return request;
        Deliver(request, onComplete);
    }

    /// <summary>The same fetch without the time query, answered from the request's completion instead of a routine.</summary>
    public static void GetInteractableInfoAsync(string url, Action<InteractableInfo?, WebRequestResult>? onComplete)
    {
        var request = WebRequest.Get(MetadataAddress(url));
        request.completed += done =>
        {
            using (done)
                Deliver(done, onComplete);
        };
        request.Send();
    }

    // A bundle address may end in "/"; joining by plain concatenation would then ask for "…//metadata".
    static string MetadataAddress(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.TrimEnd('/') + MetadataPath;
    }

    static void Deliver(WebRequest request, Action<InteractableInfo?, WebRequestResult>? onComplete)
    {
        if (request.result != WebRequestResult.Success)
        {
            onComplete?.Invoke(null, request.result);
            return;
        }
        InteractableInfo? record;
        try
        {
            record = Engine.Json.Json.FromJson<InteractableInfo>(request.text);
        }
        catch (JsonException failure)
        {
            Log.Warning($"{request.url} is not a metadata record: {failure.Message}");
            record = null;
        }
        onComplete?.Invoke(record, record is null ? WebRequestResult.DataProcessingError : WebRequestResult.Success);
    }
}
