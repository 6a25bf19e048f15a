namespace Engine.Content.Templates;

/// <summary>The things an authored field can point at; the runtime treats each differently.</summary>
public enum ReferenceKind
{
    /// <summary>An object or component inside the same template tree, by its id: <c>{"$ref": "id"}</c>.
    /// Copies of the tree point at their own copy of it.</summary>
    InTree,
    /// <summary>Another object template of the bundle, by asset name: <c>{"$template": "Name"}</c>.
    /// Scripts may instantiate it but never destroy it.</summary>
    Template,
    /// <summary>A plain asset of the bundle (a script, texture, sound, mesh, material), by name: <c>{"$asset": "Name"}</c>.</summary>
    Asset,
    /// <summary>An asset the engine itself provides, so no bundle needs to hold it: a primitive mesh by
    /// name, <c>{"$builtin": "Cube"}</c>. Everything that names one shares it.</summary>
    Builtin,
}

public readonly record struct TemplateReference(ReferenceKind Kind, string Target)
{
    const string InTreeKey = "$ref", TemplateKey = "$template", AssetKey = "$asset", BuiltinKey = "$builtin";

    /// <summary>The key that names the concrete type of a nested value whose field type is abstract.</summary>
    public const string TypeKey = "$type";

    static readonly string[] referenceKeys = [InTreeKey, TemplateKey, AssetKey, BuiltinKey];

    /// <summary>The reference keys as a message lists them.</summary>
    public const string KeyList = "\"$ref\", \"$template\", \"$asset\" or \"$builtin\"";

    /// <summary>
    /// Whether <paramref name="value"/> is written as a reference. Apart from <see cref="TypeKey"/>, an
    /// object with a key starting with '$' that is not exactly one reference is an error rather than a
    /// plain object, so a typo such as "$assets" cannot quietly become data.
    /// </summary>
    public static bool TryRead(SourceValue value, out TemplateReference reference)
    {
        reference = default;
        if (value.Kind != System.Text.Json.JsonValueKind.Object)
            return false;
        bool isReference = value.Properties.Any(p => referenceKeys.Contains(p.Key));
        if (!isReference)
        {
            if (value.Properties.FirstOrDefault(p => p.Key.StartsWith('$') && p.Key != TypeKey) is { Key: not null } unknown)
                throw new SourceFormatException(unknown.Value.Location,
                    $"unknown key \"{unknown.Key}\"; keys starting with '$' are \"$ref\", \"$template\", \"$asset\", \"$builtin\" and \"$type\"");
            return false;
        }
        if (value.Properties.Count != 1)
            throw new SourceFormatException(value.Location, $"a reference is an object with exactly one key: {KeyList}");
        var (key, target) = value.Properties[0];
        ReferenceKind kind = key switch
        {
            InTreeKey => ReferenceKind.InTree,
            TemplateKey => ReferenceKind.Template,
            AssetKey => ReferenceKind.Asset,
            _ => ReferenceKind.Builtin,
        };
        if (target.Kind != System.Text.Json.JsonValueKind.String || string.IsNullOrEmpty(target.Text))
            throw new SourceFormatException(target.Location, $"\"{key}\" needs a non-empty text");
        if (kind != ReferenceKind.InTree && SafeName.Problem(target.Text) is { } problem)
            throw new SourceFormatException(target.Location, $"bad asset name in \"{key}\": {problem}");
        reference = new TemplateReference(kind, target.Text);
        return true;
    }

    public SourceValue ToSource() => SourceValue.Object([new(Kind switch
    {
        ReferenceKind.InTree => InTreeKey,
        ReferenceKind.Template => TemplateKey,
        ReferenceKind.Asset => AssetKey,
        _ => BuiltinKey,
    }, SourceValue.String(Target))]);
}
