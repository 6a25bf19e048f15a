/*
 * Walks a template's component fields lazily, parents before children, and yields each reference
 * with the location of the object that holds it. TemplateReference.TryRead decides what counts as
 * a reference, and its SourceFormatException surfaces while the caller enumerates.
 */
namespace Engine.Content.Templates;

/// <summary>Finds the references written anywhere in a template's fields, nested values included.</summary>
public static class TemplateReferences
{
    public static IEnumerable<(TemplateReference Reference, SourceLocation Location)> In(ObjectTemplate template)
    {
        foreach (var node in template.SelfAndDescendants())
            foreach (var component in node.Components)
                foreach (var (_, value) in component.Fields)
                    foreach (var found in In(value))
                        yield return found;
    }

    public static IEnumerable<(TemplateReference Reference, SourceLocation Location)> In(SourceValue value)
    {
        // A reference is a leaf, so the walk stops there. Other values are searched through both
        // loops below; texts, numbers and the like have empty lists and yield nothing.
        if (TemplateReference.TryRead(value, out var reference))
        {
            yield return (reference, value.Location);
            yield break;
        }
        foreach (var item in value.Items)
            foreach (var found in In(item))
                yield return found;
        foreach (var (_, item) in value.Properties)
            foreach (var found in In(item))
                yield return found;
    }
}
