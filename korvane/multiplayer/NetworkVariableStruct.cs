using System.Globalization;
using Engine;
using Engine.Net;
using Korvane.Runtime;

namespace Korvane.Multiplayer;

/// <summary>
/// One replicated variable's value: every slot is always present and travels, in declaration order;
/// only the slot of <see cref="valueType"/> has meaning. On the wire: i32 type, u8 bool, f32 number,
/// u8 length + UTF-8 text (at most 29 bytes), then 2, 3, 4 and 4 floats (vector2, vector3, colour, rotation).
/// </summary>
public struct NetworkVariableStruct : INetSerializable<NetworkVariableStruct>, IEquatable<NetworkVariableStruct>
{
    public NetworkValueType valueType;
    public bool boolValue;
    public float floatValue;
    public FixedText32 stringValue;
    public Vector2 vector2Value;
    public Vector3 vector3Value;
    public Color colorValue;
    public Quaternion quaternionValue;

    /// <summary>The value of the slot its type names; a type outside 1 to 6 reads the bool slot.</summary>
    public readonly object GetValue() => valueType switch
    {
        NetworkValueType.Number => floatValue,
        NetworkValueType.FixedString32 => stringValue.Value,
        NetworkValueType.Vector2 => vector2Value,
        NetworkValueType.Vector3 => vector3Value,
        NetworkValueType.Color => colorValue,
        NetworkValueType.Quaternion => quaternionValue,
        _ => boolValue,
    };

    /// <summary>
    /// A copy with <paramref name="value"/> stored in the slot of this record's own type (the type never
    /// changes): numbers and numeric text convert to a float, anything becomes text (cut to 29 UTF-8
    /// bytes between characters), vectors, colours and rotations must be exactly that type, and the
    /// rest converts to a bool.
    /// </summary>
    /// <exception cref="ArgumentNullException">No value.</exception>
    /// <exception cref="InvalidCastException">A value that is not of the slot's type, or does not convert to it.</exception>
    /// <exception cref="FormatException">A text that is not a number (for a number) or not "True"/"False" (for a bool).</exception>
    public readonly NetworkVariableStruct SetValue(object? value)
    {
        ArgumentNullException.ThrowIfNull(value, "a network variable cannot be set to nothing");
        var copy = this;
        switch (valueType)
        {
            case NetworkValueType.Number: copy.floatValue = Convert.ToSingle(value, CultureInfo.InvariantCulture); break;
            case NetworkValueType.FixedString32: copy.stringValue = new FixedText32(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case NetworkValueType.Vector2: copy.vector2Value = Exactly<Vector2>(value); break;
            case NetworkValueType.Vector3: copy.vector3Value = Exactly<Vector3>(value); break;
            case NetworkValueType.Color: copy.colorValue = Exactly<Color>(value); break;
            case NetworkValueType.Quaternion: copy.quaternionValue = Exactly<Quaternion>(value); break;
            default: copy.boolValue = Convert.ToBoolean(value, CultureInfo.InvariantCulture); break;
        }
        return copy;
    }

    readonly T Exactly<T>(object value) => value is T exact
        ? exact
        : throw new InvalidCastException($"a {valueType} network variable takes a {typeof(T).Name}, not a {value.GetType().Name}");

    /// <summary>
    /// Exact for the flag, the number and the text; vectors and colours within a squared distance of
    /// 9.99999944e-11; rotations whose dot product passes 0.999999, or that are exactly the same, so
    /// that a record always equals itself (every record but a rotation's holds the all-zero rotation).
    /// </summary>
    public readonly bool Equals(NetworkVariableStruct other) =>
        valueType == other.valueType
        && boolValue == other.boolValue
        && floatValue.Equals(other.floatValue)
        && stringValue.Equals(other.stringValue)
        && !NearlyEqual.Differs(vector2Value.x - other.vector2Value.x, vector2Value.y - other.vector2Value.y)
        && !NearlyEqual.Differs(vector3Value.x - other.vector3Value.x, vector3Value.y - other.vector3Value.y, vector3Value.z - other.vector3Value.z)
        && !NearlyEqual.Differs(colorValue.r - other.colorValue.r, colorValue.g - other.colorValue.g, colorValue.b - other.colorValue.b, colorValue.a - other.colorValue.a)
        && !NearlyEqual.RotationDiffers(quaternionValue, other.quaternionValue);

    public override readonly bool Equals(object? obj) => obj is NetworkVariableStruct other && Equals(other);

    /// <summary>Only the exactly compared fields: records that are equal by the near rules hash alike.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(valueType, boolValue, floatValue, stringValue);

    public static bool operator ==(NetworkVariableStruct a, NetworkVariableStruct b) => a.Equals(b);

    public static bool operator !=(NetworkVariableStruct a, NetworkVariableStruct b) => !a.Equals(b);

    public static void Write(NetWriter writer, in NetworkVariableStruct value)
    {
        writer.WriteInt32((int)value.valueType);
        writer.WriteBool(value.boolValue);
        writer.WriteSingle(value.floatValue);
        FixedText32.Write(writer, value.stringValue);
        writer.WriteVector2(value.vector2Value);
        writer.WriteVector3(value.vector3Value);
        writer.WriteColor(value.colorValue);
        writer.WriteQuaternion(value.quaternionValue);
    }

    public static NetworkVariableStruct Read(ref NetReader reader) => new()
    {
        valueType = (NetworkValueType)reader.ReadInt32(),
        boolValue = reader.ReadBool(),
        floatValue = reader.ReadSingle(),
        stringValue = FixedText32.Read(ref reader),
        vector2Value = reader.ReadVector2(),
        vector3Value = reader.ReadVector3(),
        colorValue = reader.ReadColor(),
        quaternionValue = reader.ReadQuaternion(),
    };
}
