namespace Engine.Video;

/// <summary>
/// A video file packed as an asset. It plays from a file of its own in the process's temporary folder,
/// written on first use and removed with the clip, because the decoder seeks in it.
/// </summary>
public sealed class VideoClip : EngineObject
{
    static readonly string folder = Path.Combine(Path.GetTempPath(), $"korvane-video-{Environment.ProcessId}");
    byte[] bytes;

    // Clips still alive when the process ends leave no files behind.
    static VideoClip() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    };

    string? file;

    public VideoClip(string name, string format, byte[] bytes)
    {
        this.name = name;
        this.format = format;
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    /// <summary>The file format, as a lower-case extension ("mp4").</summary>
    public string format { get; }

    /// <summary>The clip's file on disk, written now if it is not yet.</summary>
    internal string FilePath()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (file is not null && File.Exists(file)) return file;
        Directory.CreateDirectory(folder);
        // The name is ours (the instance id), never the asset's, so nothing in a bundle picks a path.
        file = Path.Combine(folder, $"{InstanceId}.{(format.All(char.IsAsciiLetterOrDigit) ? format : "bin")}");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    protected override void ReleaseResources()
    {
        bytes = [];
        if (file is not null)
        {
            try { File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        file = null;
    }
}
