namespace Engine.Storage;

/// <summary>Where the app keeps its own files.</summary>
public static class AppPaths
{
    /// <summary>Overrides the data folder; tests and side-by-side installs point it elsewhere.</summary>
    public const string DataDirVariable = "KORVANE_DATA_DIR";

    /// <summary>
    /// The app's data folder: <see cref="DataDirVariable"/> when set, else the user's data home
    /// (XDG_DATA_HOME, ~/.local/share, or the local application data folder on Windows) + "/korvane".
    /// Read on every call, so a change of the variable takes effect at once. The folder may not exist yet.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable(DataDirVariable);
            if (!string.IsNullOrEmpty(overridden)) return Path.GetFullPath(overridden);
            var dataHome = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(dataHome))
                throw new InvalidOperationException($"No user data folder is known; set {DataDirVariable} to choose one.");
            return Path.Combine(dataHome, "korvane");
        }
    }
}
