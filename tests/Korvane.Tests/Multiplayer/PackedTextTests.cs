/*
 * Pins the text form in which PackedText carries call arguments and what each piece is read back
 * as, which is not always the type that went in.
 */
using Engine;
using Korvane.Multiplayer;

namespace Korvane.Tests.Multiplayer;

public class PackedTextTests
{
    const string Null = PackedText.NULL_STR;

    /// <summary>
    /// A double gets three decimals, so 1.23456 becomes 1.235, while a float or an integer keeps
    /// its own text; null travels as a marker.
    /// </summary>
    public static TheoryData<object?[], string> Packing => new()
    {
        { ["Jump", 2.5, true, null], $"Jump/2.500/True/{Null}/" },
        { [], "" },
        { [1.23456, 7], "1.235/7/" },
        { [new Vector3(1, 2.5f, -3), new Vector2(0.5f, 1)], "(1.000, 2.500, -3.000)/(0.500, 1.000)/" },
        { [1.5f, 12345678901L], "1.5/12345678901/" },
    };

    [Theory]
    [MemberData(nameof(Packing))]
    public void Arguments_pack_each_followed_by_a_slash(object?[] args, string packed)
    {
        Assert.Equal(packed, PackedText.PackParam(args));
    }

    /// <summary>
    /// Every number comes back as a float, whatever it was. A piece with one part that is no
    /// number, such as "(1, x)", stays text as a whole.
    /// </summary>
    public static TheoryData<string, object?[]> Unpacking => new()
    {
        { $"Jump/2.500/True/{Null}/", ["Jump", 2.5f, true, null] },
        { "a//b/", ["a", "b"] },                          // an empty argument vanishes
        { "path/to/x/", ["path", "to", "x"] },            // a slash inside a text splits it
        { "12/ true /(1, 2)/(1, 2, 3)/", [12f, true, new Vector2(1, 2), new Vector3(1, 2, 3)] },
        { " -1.5e2 /1,000/", [-150f, new Vector2(1, 0)] }, // a group separator is no number: two parts, a 2-vector
        { "(1, x)/((2, 3))/", ["(1, x)", new Vector2(2, 3)] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Unpacking))]
    public void Pieces_read_as_number_bool_vector3_vector2_none_or_text_in_that_order(string packed, object?[] values)
    {
        Assert.Equal(values, PackedText.UnpackParam(packed));
    }
}
