namespace Engine.Hosting;

/// <summary>Thrown instead of opening a window that would crash the process; the message says what to do.</summary>
public sealed class NoUsableDisplayException(string message) : Exception(message);
