namespace Engine;

/// <summary>
/// The name a template gives an authored field when that is not the field's own: a private field
/// behind a property is authored under the property's name. <paramref name="alsoRead"/> are further
/// names a template may use for it, for a field that scripts reach through two properties (the
/// shared asset and the object's own copy of it). Templates are written with <see cref="Name"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateNameAttribute(string name, params string[] alsoRead) : Attribute
{
    public string Name { get; } = name;
    public IReadOnlyList<string> AlsoRead { get; } = alsoRead;
}
