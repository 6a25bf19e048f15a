using Engine.Content.Templates;

namespace Engine.Content.Serialization;

/// <summary>
/// Something in a template that could not be applied (an unknown component type or field, a value
/// of the wrong kind) and was skipped; the rest of the template still loads.
/// </summary>
public readonly record struct TemplateProblem(SourceLocation Location, string Message)
{
    public override string ToString() => $"{Location}: {Message}";
}

/// <summary>A value that cannot be read or written; caught per field, which then keeps its default.</summary>
sealed class FieldValueException(SourceLocation location, string message) : Exception(message)
{
    public SourceLocation Location { get; } = location;
}
