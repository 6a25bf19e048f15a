using System.Globalization;
using Engine.Json;

namespace Engine.Services;

/// <summary>
/// The desktop's analytics service: every event is kept in memory and, when a file is given, appended to
/// it as one JSON object per line. Events sent before <see cref="Initialize"/> are refused, as a real
/// service would drop them.
/// </summary>
public sealed class AnalyticsLog(string? filePath) : IAnalyticsService
{
    readonly List<AnalyticsEvent> recorded = [];

    /// <summary>The file in the app's data folder that the app's own log writes to.</summary>
    public static string DefaultFilePath => Path.Combine(Storage.AppPaths.PersistentDataPath, "analytics.jsonl");

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Recorded => recorded;

    public void Initialize() => IsInitialized = true;

    public void Send(AnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        if (!IsInitialized) throw new InvalidOperationException("The analytics service is not initialised.");
        recorded.Add(analyticsEvent);
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            File.AppendAllText(filePath, JsonValue.Write(Fields(analyticsEvent)) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A value JSON cannot hold (not a number) or a file that will not take the line: losing an analytics line must not disturb the app; the event is still in memory.
            Log.Warning($"Analytics event not written to {filePath}: {e.Message}");
        }
    }

    static Dictionary<string, object?> Fields(AnalyticsEvent analyticsEvent)
    {
        var fields = new Dictionary<string, object?> { ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture) };
        switch (analyticsEvent)
        {
            case DesignEvent design:
                fields["kind"] = "design";
                fields["name"] = design.Name;
                fields["value"] = design.Value;
                break;
            case ProgressionEvent progression:
                fields["kind"] = "progression";
                fields["status"] = progression.Status.ToString();
                fields["name"] = progression.Name;
                break;
            case ResourceEvent resource:
                fields["kind"] = "resource";
                fields["flow"] = resource.Flow.ToString();
                fields["currency"] = resource.Currency;
                fields["amount"] = resource.Amount;
                fields["itemType"] = resource.ItemType;
                fields["itemId"] = resource.ItemId;
                break;
            case AdEvent ad:
                fields["kind"] = "ad";
                fields["action"] = ad.Action.ToString();
                fields["adType"] = ad.AdType.ToString();
                fields["network"] = ad.Network;
                fields["placement"] = ad.Placement;
                fields["error"] = ad.Error?.ToString();
                break;
        }
        return fields;
    }
}
