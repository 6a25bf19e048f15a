namespace Engine.Content;

/// <summary>Why a bundle did not load.</summary>
public enum BundleError
{
    /// <summary>The file does not start with a bundle header.</summary>
    NotABundle,
    /// <summary>The header names a format version this program does not read.</summary>
    UnsupportedVersion,
    /// <summary>The file is shorter than its header says: an interrupted download or copy.</summary>
    Truncated,
    /// <summary>The bytes differ from what was packed: the payload hash, a length or the padding does not match.</summary>
    Altered,
    /// <summary>The file or one of its assets is larger than the limits allow.</summary>
    Oversized,
    /// <summary>The payload is not a readable archive, or its index is missing or wrong.</summary>
    Malformed,
    /// <summary>The file could not be read at all.</summary>
    Unreadable,
}

/// <summary>A bundle that failed to load, with the reason and a message a person can act on.</summary>
public sealed class BundleLoadException(BundleError error, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public BundleError Error { get; } = error;
}
