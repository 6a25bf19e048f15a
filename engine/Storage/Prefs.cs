namespace Engine.Storage;

/// <summary>
/// The process-wide key-value preferences store: integers, floats and texts by key, each kept with the
/// kind it was set with (a getter of another kind gives its default). Loaded from one file (with the long
/// texts kept beside it) on first use; changes live in memory until <see cref="Save"/>, which the frame
/// loop also calls at pause and quit.
/// A file that cannot be read is moved aside as "&lt;name&gt;.damaged-&lt;time&gt;" and reported, never emptied in place.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    static readonly object gate = new();
    static string? chosenFile;
    static Dictionary<string, PrefValue>? values;
    // The file the values came from, which is where they go back to even if the data folder changes meanwhile.
    static PrefsFile? loadedFrom;
    static bool dirty;
    // Set when the file could neither be read nor moved aside: saving would then overwrite the only copy.
    static string? saveRefusal;

    // What a run loaded and did not save is dropped, and the next run reads the default file afresh.
    static Prefs() => ProcessState.Register(typeof(Prefs), () => UseFile(null));

    /// <summary>The file in use: the one given to <see cref="UseFile"/>, else <see cref="FileName"/> in the data folder.</summary>
    public static string FilePath
    {
        get { lock (gate) return chosenFile ?? Path.Combine(AppPaths.PersistentDataPath, FileName); }
    }

    /// <summary>
    /// Points the store at another file (null: back to the default), to be loaded on next use.
    /// Unsaved changes are dropped, as they belong to the previous file.
    /// </summary>
    public static void UseFile(string? path)
    {
        lock (gate)
        {
            chosenFile = path is null ? null : Path.GetFullPath(path);
            values = null;
            loadedFrom = null;
            dirty = false;
            saveRefusal = null;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var value) ? value.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var value) ? value.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var value) ? value.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public static void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public static void SetString(string key, string value) =>
        Set(key, PrefValue.Of(value ?? throw new ArgumentNullException(nameof(value))));

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return Loaded().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) dirty |= Loaded().Remove(key);
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            Loaded().Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the changes since the last save atomically; does nothing when there are none.
    /// Returns false, after reporting why, when the file could not be written; the values stay in memory.
    /// </summary>
    public static bool Save()
    {
        lock (gate)
        {
            if (values is null || !dirty) return true;
            var path = loadedFrom!.Path;
            if (saveRefusal is not null)
            {
                Log.Error($"Preferences not saved to {path}: {saveRefusal}");
                return false;
            }
            try
            {
                loadedFrom.Write(values);
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences not saved to {path}: {e.Message}");
                return false;
            }
        }
    }

    static bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return Loaded().TryGetValue(key, out value) && value.Kind == kind;
    }

    static void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Loaded()[key] = value;
            dirty = true;
        }
    }

    static Dictionary<string, PrefValue> Loaded()
    {
        if (values is not null) return values;
        var path = FilePath;
        loadedFrom = new PrefsFile(path);
        try
        {
            values = loadedFrom.Read();
        }
        catch (Exception problem) when (problem is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            values = new();
            KeepAside(path, problem);
        }
        return values;
    }

    static void KeepAside(string path, Exception problem)
    {
        try
        {
            var aside = PrefsFile.MoveAside(path);
            Log.Error($"The preferences file {path} could not be read ({problem.Message}); "
                + $"it was kept as {aside} and the preferences start empty.");
        }
        catch (Exception moveProblem) when (moveProblem is IOException or UnauthorizedAccessException)
        {
            saveRefusal = $"the existing file could not be read ({problem.Message}) nor moved aside ({moveProblem.Message})";
            Log.Error($"The preferences file {path} could not be read ({problem.Message}) nor moved aside "
                + $"({moveProblem.Message}); the preferences start empty and will not be saved over it.");
        }
    }
}
