/*
 * Pins how NetworkVariableStruct, a record with a type tag and one slot for each kind of value,
 * converts, compares and serializes. Of makes a record with only its type set, and SetValue
 * returns a changed copy, so the tables chain the two to build their rows. Equality gets the
 * closest look because change detection rests on it: a replicated list raises no event when an
 * equal record is assigned. The last test checks the same idea on QuaternionVariable, whose dirty
 * flag must stay clear when its value does not change.
 */
using Engine;
using Engine.Net;
using Korvane.Multiplayer;
using Korvane.Runtime;

namespace Korvane.Tests.Multiplayer;

public class NetworkVariableStructTests
{
    /// <summary>
    /// Leaves every slot at its default, so a row built from it differs from another only by type
    /// and by what SetValue stores.
    /// </summary>
    static NetworkVariableStruct Of(NetworkValueType type) => new() { valueType = type };

    /// <summary>
    /// Text is held to 29 bytes of UTF-8 and cut between characters. The 30-byte text loses its
    /// last letter; fifteen é take 30 bytes, and as byte 29 falls inside the fifteenth, fourteen
    /// (28 bytes) remain. Bool text is read without regard to case, and a number counts as true
    /// when it is not zero.
    /// </summary>
    public static TheoryData<NetworkValueType, object, object> Conversions => new()
    {
        // type, value given, value read back
        { NetworkValueType.Number, 3, 3f },
        { NetworkValueType.Number, true, 1f },
        { NetworkValueType.Number, "2.5", 2.5f },
        { NetworkValueType.Number, 2.25, 2.25f },
        { NetworkValueType.Bool, "tRuE", true },
        { NetworkValueType.Bool, 0f, false },
        { NetworkValueType.Bool, 7, true },
        { NetworkValueType.FixedString32, 1.5, "1.5" },
        { NetworkValueType.FixedString32, "exactly twenty-nine bytes ok!", "exactly twenty-nine bytes ok!" },
        { NetworkValueType.FixedString32, "thirty bytes of text, one over", "thirty bytes of text, one ove" },
        { NetworkValueType.FixedString32, "ééééééééééééééé", "éééééééééééééé" },
        { NetworkValueType.Vector3, new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { NetworkValueType.Quaternion, new Quaternion(0, 0, 0, 1), new Quaternion(0, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void SetValue_converts_into_the_slot_of_its_own_type_and_keeps_the_type(NetworkValueType type, object given, object expected)
    {
        var before = Of(type);
        var after = before.SetValue(given);

        Assert.Equal(expected, after.GetValue());
        Assert.Equal(type, after.valueType);
        Assert.Equal(before.GetValue(), Of(type).GetValue()); // a copy: the original is unchanged
    }

    /// <summary>
    /// The kind of failure tells the cause: null gives ArgumentNullException, text that does not
    /// parse gives FormatException, and a value of the wrong kind gives InvalidCastException. A
    /// Vector2 is not widened to fill a Vector3 slot.
    /// </summary>
    public static TheoryData<NetworkValueType, object?, Type> Refusals => new()
    {
        { NetworkValueType.Number, null, typeof(ArgumentNullException) },
        { NetworkValueType.Number, "two", typeof(FormatException) },
        { NetworkValueType.Bool, "yes", typeof(FormatException) },
        { NetworkValueType.Vector3, new Vector2(1, 2), typeof(InvalidCastException) },
        { NetworkValueType.Color, "white", typeof(InvalidCastException) },
        { NetworkValueType.Quaternion, Vector3.one, typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void SetValue_refuses_what_does_not_fit_the_slot(NetworkValueType type, object? given, Type error)
    {
        // Assert.Throws accepts the exact exception type only, not a subclass, so changing an
        // exception to a derived one fails here.
        Assert.Throws(error, () => Of(type).SetValue(given));
    }

    [Fact]
    public void A_fresh_record_reads_false_as_a_bool_and_the_zero_rotation_as_a_rotation_and_a_type_out_of_range_reads_the_bool()
    {
        Assert.Equal(false, Of(NetworkValueType.Bool).GetValue());
        // All four components are zero, which is the struct default and not the identity rotation
        // (0, 0, 0, 1).
        Assert.Equal(new Quaternion(0, 0, 0, 0), Of(NetworkValueType.Quaternion).GetValue());
        // The bool slot is set to true so that the result can only have come from that slot; a
        // plain default would read false.
        Assert.Equal(true, new NetworkVariableStruct { valueType = (NetworkValueType)9, boolValue = true }.GetValue());
    }

    /// <summary>
    /// The vector rows bracket the threshold: a gap of about 0.000001 counts as equal, one of about
    /// 0.0001 does not. Rotations 3 degrees apart have a dot product of cos(1.5°), about 0.9997,
    /// and must still differ. In the last row both records hold only defaults, so the type alone
    /// separates them.
    /// </summary>
    public static TheoryData<string, NetworkVariableStruct, NetworkVariableStruct, bool> Equalities => new()
    {
        { "a fresh record and itself", Of(NetworkValueType.Number), Of(NetworkValueType.Number), true },
        { "the same text", Of(NetworkValueType.FixedString32).SetValue("a"), Of(NetworkValueType.FixedString32).SetValue("a"), true },
        { "texts that differ", Of(NetworkValueType.FixedString32).SetValue("a"), Of(NetworkValueType.FixedString32).SetValue("b"), false },
        { "vectors closer than the threshold", Of(NetworkValueType.Vector3).SetValue(new Vector3(1, 0, 0)), Of(NetworkValueType.Vector3).SetValue(new Vector3(1.000001f, 0, 0)), true },
        { "vectors farther apart", Of(NetworkValueType.Vector3).SetValue(new Vector3(1, 0, 0)), Of(NetworkValueType.Vector3).SetValue(new Vector3(1.0001f, 0, 0)), false },
        { "the same rotation", Of(NetworkValueType.Quaternion).SetValue(Quaternion.Euler(0, 30, 0)), Of(NetworkValueType.Quaternion).SetValue(Quaternion.Euler(0, 30, 0)), true },
        { "rotations a few degrees apart", Of(NetworkValueType.Quaternion).SetValue(Quaternion.Euler(0, 30, 0)), Of(NetworkValueType.Quaternion).SetValue(Quaternion.Euler(0, 33, 0)), false },
        { "numbers that differ", Of(NetworkValueType.Number).SetValue(1), Of(NetworkValueType.Number).SetValue(2), false },
        { "types that differ", Of(NetworkValueType.Number), Of(NetworkValueType.Bool), false },
    };

    [Theory]
    [MemberData(nameof(Equalities))]
    public void Equality_is_exact_for_flag_number_and_text_near_for_vectors_and_rotations_and_always_reflexive(string what, NetworkVariableStruct a, NetworkVariableStruct b, bool equal)
    {
        Assert.True(a.Equals(a), $"{what}: a record equals itself");
        Assert.Equal(equal, a.Equals(b));
        // The operator is checked beside Equals because the two can be defined apart and must give
        // the same answer.
        Assert.Equal(equal, a == b);
    }

    [Fact]
    public void Every_field_is_written_in_order_whatever_the_type()
    {
        // Every slot gets a value although the type is Vector2, so a writer that sent only the
        // active slot would produce too few bytes.
        var record = new NetworkVariableStruct
        {
            valueType = NetworkValueType.Vector2,
            boolValue = true,
            floatValue = 1f,
            stringValue = "Hi",
            vector2Value = new Vector2(2, 3),
            vector3Value = new Vector3(4, 5, 6),
            colorValue = new Color(0.5f, 0.25f, 0.125f, 1),
            quaternionValue = new Quaternion(0, 0, 0, 1),
        };
        var writer = new NetWriter();
        NetworkVariableStruct.Write(writer, record);

        // The layout is 64 bytes: type as a four-byte integer (3 is Vector2), one byte for the
        // flag, four for the number, a length byte and two letters for the text, then 8, 12, 16
        // and 16 bytes for the two vectors, the colour and the rotation. Reordering fields changes
        // what peers exchange.
        byte[] expected =
        [
            3, 0, 0, 0, 1, .. BitConverter.GetBytes(1f), 2, (byte)'H', (byte)'i',
            .. BitConverter.GetBytes(2f), .. BitConverter.GetBytes(3f),
            .. BitConverter.GetBytes(4f), .. BitConverter.GetBytes(5f), .. BitConverter.GetBytes(6f),
            .. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(0.125f), .. BitConverter.GetBytes(1f),
            .. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(1f),
        ];
        Assert.Equal(expected, writer.Written.ToArray());
        var reader = new NetReader(writer.Written);
        Assert.Equal(record, NetworkVariableStruct.Read(ref reader));
        // Reading must use up exactly what was written; bytes left over would shift whatever
        // follows the record in a message.
        Assert.True(reader.AtEnd);
    }

    [Fact]
    public void A_replicated_list_of_records_sees_an_unchanged_record_as_no_change()
    {
        var list = new NetList<NetworkVariableStruct>();
        var changes = 0;
        list.ListChanged += _ => changes++;
        list.Add(Of(NetworkValueType.Number).SetValue(2));

        list[0] = Of(NetworkValueType.Number).SetValue(2);

        // The one change is the Add. Assigning an equal record raises nothing, and IndexOf finds
        // the entry through a record built separately, so both go by value.
        Assert.Equal(1, changes);
        Assert.Equal(0, list.IndexOf(Of(NetworkValueType.Number).SetValue(2)));
    }

    /// <summary>
    /// The zero rotation has a dot product of 0 with itself, so closeness by dot product alone
    /// would report a change in the first row. The identity in the second row differs from it and
    /// must mark the holder dirty.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0f, 1f, true)]
    public void A_rotation_holder_starts_at_the_zero_rotation_and_setting_the_same_rotation_is_no_change(float x, float y, float z, float w, bool dirty)
    {
        var holder = new QuaternionVariable();
        Assert.Equal(new Quaternion(0, 0, 0, 0), holder.value);

        holder.SetValue(new Quaternion(x, y, z, w));

        Assert.Equal(dirty, holder.IsDirty);
    }
}
