/*
 * Converts between template JSON and live objects by reflection over their authored fields.
 * ReadFields and WriteFields take a whole object and turn each FieldValueException into a reported
 * problem, while ReadValue and WriteValue take one value and let the exception through.
 * Underneath, Read and Write pick a JSON form from the type and recurse into list items and nested
 * records with a growing depth. No state is kept between calls: the reference scope, the problem
 * list and the depth travel as arguments. A change to a form on one side needs its counterpart on
 * the other, or written templates stop loading.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine.Content.Templates;
using Engine.Rendering;

namespace Engine.Content.Serialization;

/// <summary>
/// Reads and writes authored fields as template JSON, for every type by the same rules: texts,
/// numbers, true/false and enumerations by name as themselves; lists and arrays as lists; a struct
/// made only of numbers (vectors, colours, quaternions, rectangles) as a list of them; any other
/// record as an object of its authored fields, with "$type" naming its kind when it is not the
/// field's own type; engine objects as references, except materials, which may also be written in
/// place as an object of their values (<see cref="MaterialCodec"/>).
/// A reference may also stand for an asset wherever its type fits. Which fields are authored is
/// the engine's one rule (<see cref="AuthoredFields"/>). A value that does not fit is reported and
/// its field keeps its default.
/// </summary>
static class FieldCodec
{
    /// <summary>
    /// Bounds both directions: depth 64 still passes, 65 throws. For a field at depth 0 holding a
    /// list of records, the items are at 1 and the records' own fields at 2. Without the bound,
    /// very deep JSON or an object that contains itself would recurse until the stack overflowed,
    /// which .NET cannot catch.
    /// </summary>
    const int MaxDepth = 64;

    /// <summary>
    /// Sets the named fields of <paramref name="target"/>; unknown names, bad values and a field given
    /// twice (under two of its names) are reported and skipped.
    /// </summary>
    public static void ReadFields(object target, IEnumerable<KeyValuePair<string, SourceValue>> fields, IReferenceScope scope,
        List<TemplateProblem> problems, int depth = 0)
    {
        var known = AuthoredFields.Of(target.GetType());
        var given = new Dictionary<FieldInfo, string>();
        foreach (var (name, json) in fields)
        {
            var field = known.FirstOrDefault(f => TemplateFieldNames.Matches(f, name));
            if (field is null)
            {
                problems.Add(new(json.Location, $"{target.GetType().Name} has no authored field \"{name}\""));
                continue;
            }
            // The field is claimed before its value is read, so a first value that turns out bad
            // still blocks a second one given under another name.
            if (!given.TryAdd(field, name))
            {
                problems.Add(new(json.Location, $"{target.GetType().Name}.{name}: the field is already given as \"{given[field]}\""));
                continue;
            }
            try
            {
                // Read throws before SetValue runs, which is how the field keeps its default. One
                // bad item in a list of numbers therefore loses the whole list, while a bad field
                // inside a nested record is caught by that record's own ReadFields call and costs
                // only itself.
                field.SetValue(target, Read(json, field.FieldType, FieldNullability.Of(field), scope, problems, depth));
            }
            catch (FieldValueException e)
            {
                // The location is that of the value that failed, perhaps an item deep inside the
                // field's JSON, while the text names the field.
                problems.Add(new(e.Location, $"{target.GetType().Name}.{name}: {e.Message}"));
            }
        }
    }

    /// <summary>The authored fields of <paramref name="source"/> in declaration order; one that cannot be written is reported at <paramref name="at"/> and left out.</summary>
    public static List<KeyValuePair<string, SourceValue>> WriteFields(object source, IReferenceScope scope, List<TemplateProblem> problems, SourceLocation at)
    {
        var written = new List<KeyValuePair<string, SourceValue>>();
        foreach (var field in AuthoredFields.Of(source.GetType()))
        {
            string name = TemplateFieldNames.Of(field);
            try
            {
                // Nested values go through Write and not through this method, so a failure at any
                // level below drops the whole top-level field.
                written.Add(new(name, Write(field.GetValue(source), field.FieldType, scope, depth: 0)));
            }
            catch (FieldValueException e)
            {
                // Write has no JSON position to point at and throws with a default location, so
                // the caller's location is reported instead.
                problems.Add(new(at, $"{source.GetType().Name}.{name}: {e.Message}"));
            }
        }
        return written;
    }

    /// <summary>One value of <paramref name="type"/>, for codecs of values that are not fields (a material's properties).</summary>
    /// <exception cref="FieldValueException">The value does not fit.</exception>
    public static object? ReadValue(SourceValue json, Type type, bool allowsNull, IReferenceScope scope, List<TemplateProblem> problems, int depth)
    {
        // Null has to be refused here because Read gets no nullability information, which
        // FieldNullability.AllowsNull takes as permission. The same holds for list items: a
        // string[] read this way may contain nulls, and the caller must check for them.
        if (json.Kind == JsonValueKind.Null && !allowsNull)
            throw Bad(json, $"a {type.Name} cannot be null here");
        return Read(json, type, nullability: null, scope, problems, depth);
    }

    /// <exception cref="FieldValueException">The value cannot be written.</exception>
    public static SourceValue WriteValue(object? value, Type type, IReferenceScope scope, int depth) => Write(value, type, scope, depth);

    /// <summary>
    /// The order of the tests matters: null and references are settled before the type's form is
    /// looked at, Material comes before the engine object test that accepts nothing but references,
    /// and records come last because they take whatever is left.
    /// </summary>
    static object? Read(SourceValue json, Type type, NullabilityInfo? nullability, IReferenceScope scope, List<TemplateProblem> problems, int depth)
    {
        if (depth > MaxDepth)
            throw Bad(json, "the value is nested too deeply");
        var underlying = Nullable.GetUnderlyingType(type);
        // Both conditions are needed: an int refuses null whatever its declaration says, while an
        // int? or a string accepts it only where the declaration does.
        if (json.Kind == JsonValueKind.Null)
            return (!type.IsValueType || underlying is not null) && FieldNullability.AllowsNull(nullability)
                ? null
                : throw Bad(json, $"a {type.Name} cannot be null");
        // From here an int? is handled as an int. A boxed int can be stored in either kind of
        // field, so the result needs no wrapping.
        type = underlying ?? type;

        if (TemplateReference.TryRead(json, out var reference))
            return scope.Resolve(reference, type, json.Location);
        if (type == typeof(Material))
            return MaterialCodec.Read(json, scope, problems, depth + 1);
        if (IsReferenceType(type))
            throw Bad(json, $"expected a reference ({TemplateReference.KeyList}), found {json.KindName}");
        if (type == typeof(string))
            return json.Kind == JsonValueKind.String ? json.Text : throw Expected(json, "a text");
        if (type == typeof(bool))
            return json.IsBool ? json.Kind == JsonValueKind.True : throw Expected(json, "true or false");
        if (type.IsEnum)
            return ReadEnum(json, type);
        if (IsNumber(type))
            return ReadNumber(json, type);
        if (ElementTypeOf(type) is { } elementType)
            return ReadList(json, type, elementType, FieldNullability.OfItems(nullability), scope, problems, depth);
        if (IsNumberStruct(type, out var numberFields))
            return ReadNumberStruct(json, type, numberFields);
        return ReadRecord(json, type, scope, problems, depth);
    }

    static SourceValue Write(object? value, Type type, IReferenceScope scope, int depth)
    {
        if (depth > MaxDepth)
            throw new FieldValueException(default, "the value is nested too deeply; does it contain itself?");
        if (value is null)
            return SourceValue.Null();
        // A boxed nullable has the runtime type of its content, so the declared type is unwrapped
        // to match. Otherwise the comparison further down would add "$type" to a nullable struct
        // written as an object.
        type = Nullable.GetUnderlyingType(type) ?? type;
        // A name in the scope wins over content: a material the scope can name becomes a
        // reference, and only an unnamed one is written in place. Strings and value types are not
        // offered to the scope and are written by content.
        if (value is not string && !value.GetType().IsValueType && scope.Name(value) is { } reference)
            return reference.ToSource();
        switch (value)
        {
            case Material material:
                return MaterialCodec.Write(material, scope, depth + 1);
            case EngineObject engineObject:
                throw new FieldValueException(default, $"{engineObject} is neither in this tree nor an asset of the bundle");
            case string text:
                return SourceValue.String(text);
            case bool flag:
                return SourceValue.Bool(flag);
            case Enum choice:
                // A combination of flags usually has no name of its own. With A = 1 and B = 2, the
                // value 3 would print as "A, B", which ReadEnum does not accept, so it is written
                // as the number 3.
                return Enum.IsDefined(choice.GetType(), choice)
                    ? SourceValue.String(choice.ToString())
                    : SourceValue.NumberFromText(Convert.ToInt64(choice, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
            // JSON has no number form for NaN or infinity, so those are refused. Taking float and
            // double here also leaves only whole-number types for the IConvertible case below.
            case float single:
                return float.IsFinite(single) ? SourceValue.FromFloat(single) : throw new FieldValueException(default, $"{single} cannot be written");
            case double number:
                return double.IsFinite(number) ? SourceValue.FromDouble(number) : throw new FieldValueException(default, $"{number} cannot be written");
            case IConvertible when IsNumber(value.GetType()):
                return SourceValue.NumberFromText(Convert.ToString(value, CultureInfo.InvariantCulture)!);
        }
        if (IsReferenceType(type))
            throw new FieldValueException(default, $"a {value.GetType().Name} is not an engine object and cannot be referenced");
        // Items are written against the declared element type, so an item of a derived kind gets
        // its own "$type".
        if (ElementTypeOf(value.GetType()) is { } elementType)
            return SourceValue.Array([.. ((IEnumerable)value).Cast<object?>().Select(item => Write(item, elementType, scope, depth + 1))]);
        // Position is the only link between a number and its field, and reading assigns in the
        // same AuthoredFields order. Reordering the fields of such a struct changes the meaning of
        // existing templates.
        if (IsNumberStruct(value.GetType(), out var numberFields))
            return SourceValue.Array([.. numberFields.Select(f => Write(f.GetValue(value), f.FieldType, scope, depth + 1))]);
        var properties = new List<KeyValuePair<string, SourceValue>>();
        // The short type name is written because ContentTypes.Find compares exactly that when the
        // record is read back.
        if (value.GetType() != type)
            properties.Add(new(TemplateReference.TypeKey, SourceValue.String(value.GetType().Name)));
        foreach (var field in AuthoredFields.Of(value.GetType()))
            properties.Add(new(TemplateFieldNames.Of(field), Write(field.GetValue(value), field.FieldType, scope, depth + 1)));
        return SourceValue.Object(properties);
    }

    static object ReadEnum(SourceValue json, Type type)
    {
        // The name must match exactly, including case. Checking against the list first keeps out
        // other texts Enum.Parse would take, such as "A, B" or "3".
        if (json.Kind == JsonValueKind.String && Enum.GetNames(type).Contains(json.Text))
            return Enum.Parse(type, json.Text!);
        // The number need not match a defined member, which lets combined flags come back. Only a
        // sign and digits are allowed, so 1.5 and 1e2 are refused.
        if (json.IsNumber && long.TryParse(json.NumberText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number))
            return Enum.ToObject(type, number);
        throw Bad(json, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    static object ReadNumber(SourceValue json, Type type)
    {
        if (!json.IsNumber)
            throw Expected(json, "a number");
        if (type == typeof(float) || type == typeof(double))
        {
            double number = json.Number;
            // The check is made after narrowing: 1e39 is a finite double but becomes infinity as a
            // float, so it is refused for a float field and accepted for a double.
            if (type == typeof(float) ? !float.IsFinite((float)number) : !double.IsFinite(number))
                throw Bad(json, $"{json.NumberText} is out of range for a {type.Name}");
            // The cast to object keeps the float boxed as a float. Without it the conditional
            // would have type double, and the boxed double could not be stored in a float field.
            return type == typeof(float) ? (object)(float)number : number;
        }
        try
        {
            // Decimal holds the full long and ulong ranges exactly, where a double loses digits
            // above 2^53. The integer style rejects 1.5, 1.0 and 1e3 as badly formed, and
            // ChangeType overflows on 300 for a byte or -1 for a uint; both end in the same
            // message.
            return Convert.ChangeType(decimal.Parse(json.NumberText!, NumberStyles.Integer, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw Bad(json, $"expected a whole number that fits a {type.Name}, found {json.NumberText}");
        }
    }

    static object ReadList(SourceValue json, Type type, Type elementType, NullabilityInfo? itemNullability, IReferenceScope scope,
        List<TemplateProblem> problems, int depth)
    {
        if (json.Kind != JsonValueKind.Array)
            throw Expected(json, "a list");
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        // An exception from an item leaves this method, so no partly filled list is returned. An
        // empty JSON list gives an empty list, not null.
        foreach (var item in json.Items)
            items.Add(Read(item, elementType, itemNullability, scope, problems, depth + 1));
        if (!type.IsArray)
            return items;
        var array = Array.CreateInstance(elementType, items.Count);
        items.CopyTo(array, 0);
        return array;
    }

    static object ReadNumberStruct(SourceValue json, Type type, IReadOnlyList<FieldInfo> fields)
    {
        // The count must match exactly: a struct of three numbers refuses both [1, 2] and [1, 2,
        // 3, 4], and no missing component is filled in.
        if (json.Kind != JsonValueKind.Array || json.Items.Count != fields.Count)
            throw Expected(json, $"a list of {fields.Count} numbers ({string.Join(", ", fields.Select(f => f.Name))})");
        // The value must stay boxed as object while its fields are set. With a variable of the
        // struct type, each SetValue would change a temporary copy and the result would stay at
        // its defaults.
        object value = Activator.CreateInstance(type)!;
        for (int i = 0; i < fields.Count; i++)
            fields[i].SetValue(value, ReadNumber(json.Items[i], fields[i].FieldType));
        return value;
    }

    static object ReadRecord(SourceValue json, Type type, IReferenceScope scope, List<TemplateProblem> problems, int depth)
    {
        if (json.Kind != JsonValueKind.Object)
            throw Expected(json, $"an object of {type.Name}'s fields");
        var concrete = type;
        if (json[TemplateReference.TypeKey] is { } kind)
        {
            if (kind.Kind != JsonValueKind.String)
                throw Expected(kind, "the name of a type");
            concrete = ContentTypes.Find(kind.Text!, type)
                ?? throw Bad(kind, $"there is no kind of {type.Name} called \"{kind.Text}\"");
        }
        // Reached when "$type" is absent and the declared type cannot be created itself;
        // ContentTypes.Find returns only concrete types.
        if (concrete.IsAbstract || concrete.IsInterface)
            throw Bad(json, $"{type.Name} needs \"$type\" to say which kind it is");
        object record;
        try
        {
            // Non-public constructors are allowed here, in line with what ContentTypes counts as
            // constructible.
            record = Activator.CreateInstance(concrete, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw Bad(json, $"{concrete.Name} cannot be made from a template: it has no constructor without arguments");
        }
        // "$type" is removed first, or it would be reported as an unknown field. Bad fields are
        // added to the problems and not thrown, so the record is returned with defaults in their
        // place.
        ReadFields(record, json.Properties.Where(p => p.Key != TemplateReference.TypeKey), scope, problems, depth + 1);
        return record;
    }

    static bool IsNumberStruct(Type type, out IReadOnlyList<FieldInfo> fields)
    {
        fields = type.IsValueType && !type.IsPrimitive && !type.IsEnum ? AuthoredFields.Of(type) : [];
        // A struct with a single number does not count and is read and written as an object with a
        // named field.
        return fields.Count >= 2 && fields.All(f => IsNumber(f.FieldType));
    }

    static bool IsReferenceType(Type type) => typeof(EngineObject).IsAssignableFrom(type);

    /// <summary>
    /// The excluded types are primitives to .NET but not numbers here. Decimal is not a primitive,
    /// so it does not count as a number either.
    /// </summary>
    static bool IsNumber(Type type) => type.IsPrimitive && type != typeof(bool) && type != typeof(char) && type != typeof(nint) && type != typeof(nuint);

    static Type? ElementTypeOf(Type type) => AuthoredFields.ElementType(type);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a
    /// conditional or after ?? and the compiler sees that the path ends.
    /// </summary>
    public static FieldValueException Expected(SourceValue json, string what) => Bad(json, $"expected {what}, found {json.KindName}");

    public static FieldValueException Bad(SourceValue json, string message) => new(json.Location, message);
}
