namespace Engine.Hosting;

/// <summary>The errors logged while no capture was open, kept until someone asks whether there were any.</summary>
sealed class UnexpectedErrors : IDisposable
{
    readonly List<LogEntry> seen = [];
    readonly IDisposable subscription;

    public UnexpectedErrors() => subscription = Log.AddListener(Note);

    void Note(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error || Log.IsCaptured) return;
        lock (seen) seen.Add(entry);
    }

    /// <summary>Throws once for what was seen so far, then starts over.</summary>
    public void ThrowIfAny()
    {
        LogEntry[] errors;
        lock (seen)
        {
            if (seen.Count == 0) return;
            errors = [.. seen];
            seen.Clear();
        }
        throw new UnexpectedErrorException(errors);
    }

    public void Dispose() => subscription.Dispose();
}

/// <summary>Errors were logged under the headless host while no <see cref="Log.Capture"/> was open to expect them.</summary>
public sealed class UnexpectedErrorException(IReadOnlyList<LogEntry> errors)
    : Exception($"{errors.Count} error(s) logged that nothing captured:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}")
{
    public IReadOnlyList<LogEntry> Errors { get; } = errors;
}
