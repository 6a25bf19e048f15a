namespace Engine.Content.Templates;

/// <summary>
/// One object of a template tree as authored: what the object is (name, active flag, layer, tag,
/// local transform), its components in order and its children in order. Ids are optional; an id
/// is what other fields of the same tree use to point at the object.
/// </summary>
public sealed class ObjectTemplate
{
    public string? Id { get; set; }
    public string Name { get; set; } = "";
    public bool Active { get; set; } = true;
    public int Layer { get; set; }

    /// <summary>The tag, or null for the engine's default.</summary>
    public string? Tag { get; set; }

    public Vector3 Position { get; set; }

    /// <summary>Local rotation as Euler angles in degrees, as the engine's transform takes them.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.one;

    public List<ComponentTemplate> Components { get; } = [];
    public List<ObjectTemplate> Children { get; } = [];

    /// <summary>Where the object was written, for messages about it.</summary>
    public SourceLocation Location { get; init; }

    /// <summary>This object and every object below it, parents before children.</summary>
    public IEnumerable<ObjectTemplate> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children)
            foreach (var item in child.SelfAndDescendants())
                yield return item;
    }
}

/// <summary>
/// One component of an object: its type by name and its authored fields in the order written. Field
/// values are kept as JSON until a live component is built, so a file can be read, checked and
/// packed by tools that know nothing of the component types.
/// </summary>
public sealed class ComponentTemplate
{
    public required string Type { get; init; }
    public string? Id { get; set; }

    /// <summary>For behaviours: whether it starts enabled.</summary>
    public bool Enabled { get; set; } = true;

    public List<KeyValuePair<string, SourceValue>> Fields { get; } = [];
    public SourceLocation Location { get; init; }
}
