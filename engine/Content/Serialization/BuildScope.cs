using Engine.Content.Templates;

namespace Engine.Content.Serialization;

/// <summary>
/// References while a tree is built: ids name the tree's objects and components, built-in assets are
/// the engine's, and everything else is asked of the bundle. A field wanting a component may be given
/// an object (it gets that object's component of the field's type), and one wanting an object may be
/// given a component (its object). Without ids (a material file) there is no tree to point into.
/// </summary>
sealed class BuildScope(Dictionary<string, EngineObject?>? ids, Func<TemplateReference, object?>? outside) : IReferenceScope
{
    public object? Resolve(TemplateReference reference, Type fieldType, SourceLocation at)
    {
        object? target;
        if (reference.Kind == ReferenceKind.InTree)
        {
            if (ids is null)
                throw new FieldValueException(at, "\"$ref\" points into an object tree, and there is none here; name assets with \"$asset\"");
            if (!ids.TryGetValue(reference.Target, out var inTree) || inTree is null)
                throw new FieldValueException(at, $"\"{reference.Target}\" was not built, so nothing can point at it");
            target = inTree;
        }
        else if (reference.Kind == ReferenceKind.Builtin)
        {
            target = BuiltinAssets.Find(reference.Target, at);
        }
        else
        {
            string what = reference.Kind == ReferenceKind.Template ? "template" : "asset";
            try
            {
                target = outside?.Invoke(reference);
            }
            catch (Exception e) when (e is BundleLoadException or SourceFormatException)
            {
                throw new FieldValueException(at, $"the {what} \"{reference.Target}\" cannot be loaded: {e.Message}");
            }
            if (target is null)
                throw new FieldValueException(at, $"there is no {what} named \"{reference.Target}\" in this bundle");
        }
        return Fit(target, fieldType, reference, at);
    }

    public TemplateReference? Name(object value) => null;

    static object Fit(object target, Type fieldType, TemplateReference reference, SourceLocation at)
    {
        if (fieldType.IsInstanceOfType(target))
            return target;
        if (target is Rendering.Model model && fieldType.IsAssignableFrom(typeof(Rendering.Mesh)))
            return model.mesh;
        if (target is SceneObject obj && typeof(Component).IsAssignableFrom(fieldType))
            return obj.GetComponents<Component>().FirstOrDefault(fieldType.IsInstanceOfType)
                ?? throw new FieldValueException(at, $"\"{reference.Target}\" has no {fieldType.Name}");
        if (target is Component component && fieldType.IsAssignableFrom(typeof(SceneObject)))
            return component.gameObject;
        throw new FieldValueException(at, $"\"{reference.Target}\" is a {target.GetType().Name}, not a {fieldType.Name}");
    }
}
