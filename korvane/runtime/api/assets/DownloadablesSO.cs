using Engine;

namespace Korvane;

/// <summary>One named downloadable: a template object or another asset.</summary>
[Serializable]
public sealed class Downloadable(string name, EngineObject? obj)
{
    public string name = name;
    public EngineObject? gameObject = obj;
}

/// <summary>
/// The downloadables of an interactable in Development mode, where no hub fetches child bundles: the
/// resource named <see cref="ResourcePrefix"/> and the interactable's name.
/// </summary>
public sealed class DownloadablesSO
{
    public const string ResourcePrefix = "Downloadables_";

    /// <summary>
    /// Where an author keeps an interactable's downloadables list: the prefix of its authoring path. Makes
    /// sure the "Resources" folder exists in the app's data folder first.
    /// </summary>
    public static string DlcPath
    {
        get
        {
            Directory.CreateDirectory(Path.Combine(Engine.Storage.AppPaths.PersistentDataPath, "Resources"));
            return "Assets/Resources/" + ResourcePrefix;
        }
    }

    public List<Downloadable> downloadables = [];

    /// <summary>The first entry named exactly <paramref name="key"/> (letter case counts), or false and none.</summary>
    public bool TryGetDownloadable(string key, out EngineObject? downloadable)
    {
        foreach (var entry in downloadables)
            if (string.Equals(entry.name, key, StringComparison.Ordinal))
            {
                downloadable = entry.gameObject;
                return true;
            }
        downloadable = null;
        return false;
    }
}
