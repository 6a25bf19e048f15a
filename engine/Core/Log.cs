namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logged message; <see cref="Context"/> is the object it concerns, if the caller named one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context)
{
    public override string ToString() => Context is null ? $"{Level}: {Message}" : $"{Level}: {Message} [{Describe(Context)}]";

    static string Describe(object context) => context is EngineObject obj ? $"{obj} #{obj.InstanceId}" : context.ToString() ?? "";
}

/// <summary>
/// The process-wide log: information goes to stdout, warnings and errors to stderr, and every entry to
/// the listeners (tests capture with <see cref="Capture"/>). Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly Lock gate = new();
    static Action<LogEntry>[] listeners = [];
    static int openCaptures;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message ?? "", context);
        (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(entry.ToString());
        foreach (var listener in Volatile.Read(ref listeners))
            listener(entry);
    }

    /// <summary>Adds a listener; disposing the result removes it again.</summary>
    public static IDisposable AddListener(Action<LogEntry> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (gate) listeners = [.. listeners, listener];
        return new Subscription(listener);
    }

    /// <summary>
    /// Collects every entry written until the capture is disposed. While one is open, errors count as
    /// expected: the headless host fails a run only for errors logged with no capture open.
    /// </summary>
    public static LogCapture Capture() => new(expectsErrors: true);

    /// <summary>Collects every entry written until disposed, like <see cref="Capture"/>, without making errors expected.</summary>
    public static LogCapture Record() => new(expectsErrors: false);

    /// <summary>Whether a <see cref="Capture"/> is open now.</summary>
    public static bool IsCaptured => Volatile.Read(ref openCaptures) > 0;

    internal static void CaptureOpened() => Interlocked.Increment(ref openCaptures);

    internal static void CaptureClosed() => Interlocked.Decrement(ref openCaptures);

    sealed class Subscription(Action<LogEntry> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (gate)
            {
                int index = Array.IndexOf(listeners, listener);
                if (index >= 0) listeners = [.. listeners[..index], .. listeners[(index + 1)..]];
            }
        }
    }
}

/// <summary>The entries logged while it was alive, in order.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = [];
    readonly IDisposable subscription;
    readonly bool expectsErrors;
    bool disposed;

    internal LogCapture(bool expectsErrors)
    {
        subscription = Log.AddListener(Add);
        this.expectsErrors = expectsErrors;
        if (expectsErrors) Log.CaptureOpened();
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<LogEntry> At(LogLevel level) => Entries.Where(e => e.Level == level);

    void Add(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        subscription.Dispose();
        if (expectsErrors) Log.CaptureClosed();
    }
}
