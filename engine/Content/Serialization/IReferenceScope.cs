using Engine.Content.Templates;

namespace Engine.Content.Serialization;

/// <summary>What references mean where a template is read or written: the tree being built and its bundle.</summary>
interface IReferenceScope
{
    /// <summary>The value <paramref name="reference"/> names, fit for a field of <paramref name="fieldType"/>.</summary>
    /// <exception cref="FieldValueException">It names nothing, or nothing of that type.</exception>
    object? Resolve(TemplateReference reference, Type fieldType, SourceLocation at);

    /// <summary>How to write <paramref name="value"/> as a reference, or null when it has no name here.</summary>
    TemplateReference? Name(object value);
}
