using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The folders a child process of a test works in: its data folder (where the app keeps preferences,
/// bundles and analytics) and its temporary folder, both inside one folder of its own that goes when
/// this is disposed.
/// </summary>
sealed class ChildFolders : IDisposable
{
    /// <summary>Where the app keeps its data when this is set.</summary>
    public const string DataDirVariable = "KORVANE_DATA_DIR";

    readonly string root = Directory.CreateTempSubdirectory("app-child-").FullName;

    public ChildFolders()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Temp);
    }

    public string Data => Path.Combine(root, "data");
    public string Temp => Path.Combine(root, "tmp");

    /// <summary>Extra variables for the child, set after the folders' own.</summary>
    public Dictionary<string, string> Variables { get; } = [];

    /// <param name="temporaryFolder">False when the program started is not the app itself but a launcher that passes the folder on.</param>
    public void Apply(ProcessStartInfo start, bool temporaryFolder = true)
    {
        start.Environment[DataDirVariable] = Data;
        if (temporaryFolder) start.Environment["TMPDIR"] = Temp;
        foreach (var (name, value) in Variables)
            start.Environment[name] = value;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
