namespace Engine.Content.Templates;

/// <summary>A source or template file that cannot be read, naming the file, line and column of the fault.</summary>
public sealed class SourceFormatException(SourceLocation location, string detail)
    : Exception($"{location}: {detail}")
{
    public SourceLocation Location { get; } = location;
}
