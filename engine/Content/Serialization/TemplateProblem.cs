using Engine.Content.Templates;

namespace Engine.Content.Serialization;

/// <summary>What kind of thing a <see cref="TemplateProblem"/> could not apply.</summary>
public enum TemplateProblemKind
{
    /// <summary>A field, a value, a reference or a component's settings.</summary>
    NotApplied,
    /// <summary>A component type this program does not have; the component is left out.</summary>
    UnknownType,
}

/// <summary>
/// Something in a template that could not be applied (an unknown component type or field, a value
/// of the wrong kind) and was skipped; the rest of the template still loads.
/// </summary>
public readonly record struct TemplateProblem(SourceLocation Location, string Message, TemplateProblemKind Kind = TemplateProblemKind.NotApplied)
{
    public override string ToString() => $"{Location}: {Message}";
}

/// <summary>A value that cannot be read or written; caught per field, which then keeps its default.</summary>
sealed class FieldValueException(SourceLocation location, string message) : Exception(message)
{
    public SourceLocation Location { get; } = location;
}
