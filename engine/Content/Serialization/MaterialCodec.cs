/*
 * Turns a material into a JSON object of its values and back. Read starts from a material with the
 * default shader, settles shader and name, then passes each remaining key to ReadKey; Write emits
 * the same keys and omits several values that equal a default. Reader and Writer carry the scope
 * and depth into FieldCodec, which converts the single values and itself calls this codec for
 * materials held in fields. Failures differ by direction: when reading, Apply turns a bad key or
 * map entry into a problem, but when writing, an exception abandons the whole material and reaches
 * the caller.
 */
using System.Text.Json;
using Engine.Content.Templates;
using Engine.Rendering;

namespace Engine.Content.Serialization;

/// <summary>
/// A material written as an object of its values, in place in a field or as a material file of a bundle:
/// <code>
/// { "name": "Gem", "shader": "Standard", "color": [0.2, 0.6, 1, 1],
///   "mainTexture": { "$asset": "Stripes" }, "mainTextureScale": [2, 2], "mainTextureOffset": [0, 0],
///   "renderQueue": 2450, "keywords": ["_EMISSION"],
///   "floats": { "_Glossiness": 0.8 }, "colors": { "_EmissionColor": [1, 1, 1, 1] }, "vectors": { "_Wind": [1, 0, 0, 0] },
///   "textures": { "_DetailTex": { "texture": { "$asset": "Noise" }, "scale": [4, 4], "offset": [0, 0] } } }
/// </code>
/// Every key may be left out. The shader is a built-in one by name, "Standard" when none is given;
/// the name defaults to the shader's. A key or value that does not fit is reported and skipped, as
/// for fields, and the rest of the material still applies.
/// </summary>
static class MaterialCodec
{
    const string DefaultShader = "Standard";

    /// <summary>
    /// Serves only the error message in ReadKey, whose switch decides what is accepted; "shader" is
    /// handled earlier, in Read. A new key needs a case there, an entry here and a matching line in
    /// Write.
    /// </summary>
    static readonly string[] keys = ["name", "shader", "color", "mainTexture", "mainTextureScale", "mainTextureOffset",
        "renderQueue", "keywords", "floats", "colors", "vectors", "textures"];
    static readonly string[] textureKeys = ["texture", "scale", "offset"];

    /// <exception cref="FieldValueException">The value is not an object.</exception>
    public static Material Read(SourceValue json, IReferenceScope scope, List<TemplateProblem> problems, int depth)
    {
        // Thrown outside Apply, so it reaches the caller and the material as a whole is refused.
        if (json.Kind != JsonValueKind.Object)
            throw FieldCodec.Expected(json, $"a material: an object of its values, or a reference ({TemplateReference.KeyList})");
        var material = new Material(Shader.Find(DefaultShader)!);
        // The shader is applied ahead of the loop, wherever it stands in the JSON, because the
        // default name is taken from it. If it cannot be resolved, the problem is recorded and the
        // default shader stays.
        if (json["shader"] is { } shader)
            Apply(problems, "shader", () => material.shader = ReadShader(shader));
        // Set before the loop so that a "name" key can replace it. A material with only "shader":
        // "Standard" ends up named "Standard", and a bad "name" value leaves that in place too.
        material.name = material.shader.name;
        foreach (var (key, value) in json.Properties)
            if (key != "shader")
                Apply(problems, key, () => ReadKey(material, key, value, new Reader(scope, problems, depth)));
        return material;
    }

    public static SourceValue Write(Material material, IReferenceScope scope, int depth)
    {
        var writer = new Writer(scope, depth);
        var written = new List<KeyValuePair<string, SourceValue>>();
        // Left out when equal to the shader's name, since Read restores exactly that.
        if (material.name != material.shader.name)
            written.Add(new("name", SourceValue.String(material.name)));
        written.Add(new("shader", SourceValue.String(material.shader.name)));
        // This property has its own key and is filtered out of "colors" below, so it is not
        // written twice. The main texture is treated the same way with "textures".
        if (material.ColorProperties.ContainsKey(Material.ColorProperty))
            written.Add(new("color", writer.Value(material.color)));
        if (material.mainTexture is { } main)
            written.Add(new("mainTexture", writer.Texture(main)));
        if (material.mainTextureScale != Vector2.one)
            written.Add(new("mainTextureScale", writer.Value(material.mainTextureScale)));
        if (material.mainTextureOffset != Vector2.zero)
            written.Add(new("mainTextureOffset", writer.Value(material.mainTextureOffset)));
        // A negative queue stands for the shader's own and is expressed by leaving the key out.
        if (material.OwnRenderQueue >= 0)
            written.Add(new("renderQueue", SourceValue.FromInteger(material.OwnRenderQueue)));
        if (material.shaderKeywords is { Length: > 0 } keywords)
            written.Add(new("keywords", SourceValue.Array([.. keywords.Select(k => SourceValue.String(k))])));
        AddMap(written, "floats", material.FloatProperties.Keys, name => SourceValue.FromFloat(material.GetFloat(name)));
        AddMap(written, "colors", material.ColorProperties.Keys.Where(n => n != Material.ColorProperty), name => writer.Value(material.GetColor(name)));
        AddMap(written, "vectors", material.VectorProperties.Keys, name => writer.Value(material.GetVector(name)));
        // A slot with no texture and default scale and offset is still written, as an empty
        // object; reading that back sets the property again with the same defaults.
        AddMap(written, "textures", material.TextureProperties.Where(n => n != Material.MainTextureProperty), name => writer.Slot(material, name));
        return SourceValue.Object(written);
    }

    /// <summary>
    /// Failures are thrown as FieldValueException and rely on the Apply call around this method.
    /// Another exception type would escape it and end the reading of the material.
    /// </summary>
    static void ReadKey(Material material, string key, SourceValue value, Reader read)
    {
        switch (key)
        {
            case "name":
                material.name = read.Value<string>(value);
                break;
            case "color":
                material.color = read.Value<Color>(value);
                break;
            case "mainTexture":
                material.mainTexture = read.Texture(value);
                break;
            case "mainTextureScale":
                material.mainTextureScale = read.Value<Vector2>(value);
                break;
            case "mainTextureOffset":
                material.mainTextureOffset = read.Value<Vector2>(value);
                break;
            case "renderQueue":
                int queue = read.Value<int>(value);
                // The setter enforces the range, and its exception is translated because Apply
                // catches only FieldValueException. A queue of 6000 thus becomes a problem at this
                // value, and the remaining keys are still read.
                try
                {
                    material.renderQueue = queue;
                }
                catch (ArgumentOutOfRangeException)
                {
                    throw FieldCodec.Bad(value, $"{queue} is not a render queue: give -1 (the shader's own) or 0 to 5000");
                }
                break;
            case "keywords":
                var keywords = read.Value<string[]>(value);
                // FieldCodec lets null items through here, as ReadValue has no nullability
                // information for the array. The check comes before the assignment, so one null
                // keyword leaves the material's keywords unchanged.
                material.shaderKeywords = keywords.Contains(null) ? throw FieldCodec.Bad(value, "a keyword cannot be null") : keywords;
                break;
            case "floats":
                // With { "_A": 0.8, "_B": "x" } the first entry is set and the second is reported
                // under "Material.floats._B". The other maps work the same way.
                read.Map(value, key, (name, item) => material.SetFloat(name, read.Value<float>(item)));
                break;
            case "colors":
                read.Map(value, key, (name, item) => material.SetColor(name, read.Value<Color>(item)));
                break;
            case "vectors":
                read.Map(value, key, (name, item) => material.SetVector(name, read.Value<Vector4>(item)));
                break;
            case "textures":
                read.Map(value, key, (name, item) => read.Slot(material, name, item));
                break;
            default:
                throw FieldCodec.Bad(value, $"a material has no key \"{key}\"; its keys are {string.Join(", ", keys)}");
        }
    }

    static Shader ReadShader(SourceValue value)
    {
        if (value.Kind != JsonValueKind.String)
            throw FieldCodec.Expected(value, "the name of a shader");
        return Shader.Find(value.Text!)
            ?? throw FieldCodec.Bad(value, $"there is no built-in shader named \"{value.Text}\"");
    }

    /// <summary>Runs one key's reading; a value that does not fit becomes a problem and the key is skipped.</summary>
    static void Apply(List<TemplateProblem> problems, string what, Action apply)
    {
        try
        {
            // What was set before the exception stays set, so an action should read its values
            // before it changes the material.
            apply();
        }
        catch (FieldValueException e)
        {
            problems.Add(new(e.Location, $"Material.{what}: {e.Message}"));
        }
    }

    // Property names are written in order, so a material always writes the same text.
    static void AddMap(List<KeyValuePair<string, SourceValue>> into, string key, IEnumerable<string> names, Func<string, SourceValue> write)
    {
        // Ordinal order does not depend on the machine's culture. A map without entries is omitted
        // together with its key.
        var entries = names.Order(StringComparer.Ordinal).Select(name => new KeyValuePair<string, SourceValue>(name, write(name))).ToList();
        if (entries.Count > 0)
            into.Add(new(key, SourceValue.Object(entries)));
    }

    readonly record struct Reader(IReferenceScope Scope, List<TemplateProblem> Problems, int Depth)
    {
        /// <summary>
        /// The cast unboxes to exactly T, which works because FieldCodec boxes a number in the type
        /// it was asked for. Null is refused beforehand, so the cast does not meet one from the
        /// JSON.
        /// </summary>
        public T Value<T>(SourceValue json) => (T)FieldCodec.ReadValue(json, typeof(T), allowsNull: false, Scope, Problems, Depth + 1)!;

        /// <summary>
        /// Null is allowed here, unlike in Value: "mainTexture": null is a valid way to say that
        /// there is no texture.
        /// </summary>
        public Texture? Texture(SourceValue json) => (Texture?)FieldCodec.ReadValue(json, typeof(Texture), allowsNull: true, Scope, Problems, Depth + 1);

        /// <summary>Each entry of an object of property names; one that does not fit is reported on its own.</summary>
        public void Map(SourceValue json, string key, Action<string, SourceValue> read)
        {
            if (json.Kind != JsonValueKind.Object)
                throw FieldCodec.Expected(json, "an object of property names and values");
            // Each entry gets its own Apply, so a bad one does not stop those after it, and its
            // property name appears in the problem.
            foreach (var (name, item) in json.Properties)
                Apply(Problems, $"{key}.{name}", () => read(name, item));
        }

        public void Slot(Material material, string property, SourceValue json)
        {
            if (json.Kind != JsonValueKind.Object)
                throw FieldCodec.Expected(json, "an object of \"texture\", \"scale\" and \"offset\"");
            // An unknown key refuses the whole slot, where an unknown key on the material itself
            // costs only that key.
            foreach (var (key, value) in json.Properties)
                if (!textureKeys.Contains(key))
                    throw FieldCodec.Bad(value, $"a texture property has no key \"{key}\"; its keys are {string.Join(", ", textureKeys)}");
            // The three values are read before the material is touched. If "scale" is [4], Value
            // throws and neither texture nor offset is set, so a slot applies completely or not at
            // all. Absent keys mean no texture, scale one and offset zero.
            var texture = json["texture"] is { } given ? Texture(given) : null;
            var scale = json["scale"] is { } s ? Value<Vector2>(s) : Vector2.one;
            var offset = json["offset"] is { } o ? Value<Vector2>(o) : Vector2.zero;
            material.SetTexture(property, texture);
            material.SetTextureScale(property, scale);
            material.SetTextureOffset(property, offset);
        }
    }

    readonly record struct Writer(IReferenceScope Scope, int Depth)
    {
        public SourceValue Value<T>(T value) => FieldCodec.WriteValue(value, typeof(T), Scope, Depth + 1);

        /// <summary>
        /// The declared type passed on is Texture, whatever the runtime type. FieldCodec first asks
        /// the scope for a name and writes the reference if there is one.
        /// </summary>
        public SourceValue Texture(Texture texture) => FieldCodec.WriteValue(texture, typeof(Texture), Scope, Depth + 1);

        public SourceValue Slot(Material material, string property)
        {
            // The defaults left out here are the ones Reader.Slot fills in; a change to one side
            // must be made on the other.
            var entries = new List<KeyValuePair<string, SourceValue>>();
            if (material.GetTexture(property) is { } texture)
                entries.Add(new("texture", Texture(texture)));
            if (material.GetTextureScale(property) != Vector2.one)
                entries.Add(new("scale", Value(material.GetTextureScale(property))));
            if (material.GetTextureOffset(property) != Vector2.zero)
                entries.Add(new("offset", Value(material.GetTextureOffset(property))));
            return SourceValue.Object(entries);
        }
    }
}
