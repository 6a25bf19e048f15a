using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Points the process-wide store at a fresh file in a folder of its own, and captures what the store reports.</summary>
public abstract class PrefsFixture : IDisposable
{
    readonly TextWriter originalError = Console.Error;
    readonly StringWriter reports = new();

    protected string Folder { get; } = Directory.CreateTempSubdirectory("korvane-prefs-").FullName;
    protected string PrefsPath => Path.Combine(Folder, Prefs.FileName);
    protected string Reports => reports.ToString();

    protected PrefsFixture()
    {
        Console.SetError(reports);
        Prefs.UseFile(PrefsPath);
    }

    /// <summary>Forgets everything in memory, so the next access reads the file as a new process would.</summary>
    protected static void Reload() => Prefs.UseFile(Prefs.FilePath);

    protected string[] DamagedCopies() => Directory.GetFiles(Folder, Prefs.FileName + ".damaged-*");

    public void Dispose()
    {
        Prefs.UseFile(null);
        Console.SetError(originalError);
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
