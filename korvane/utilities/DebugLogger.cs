using Engine;

namespace Korvane.Utilities;

/// <summary>A category logger: writes its prefix, ": " and the message to the engine log, or nothing while switched off.</summary>
public sealed class DebugLogger : Behaviour
{
    public bool _isEnabled = true;
    public string _prefix = "";

    public void Log(string message, object? sender = null) => Write(LogLevel.Info, message, sender);

    public void LogWarning(string message, object? sender = null) => Write(LogLevel.Warning, message, sender);

    public void LogError(string message, object? sender = null) => Write(LogLevel.Error, message, sender);

    void Write(LogLevel level, string message, object? sender)
    {
        if (_isEnabled) Engine.Log.Write(level, $"{_prefix}: {message}", sender);
    }
}
