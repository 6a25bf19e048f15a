/*
 * Checks JsonValue, which writes and parses untyped JSON: maps are Dictionary, arrays are List,
 * whole numbers are long and other numbers are double. Tables pair values with exact text in each
 * direction, and a third table sends values both ways. The remaining tests cover what must be
 * refused: malformed text with JsonException, and values that JSON cannot hold with
 * ArgumentException. Deep nesting and values that contain themselves must also end in those
 * exceptions, because a stack overflow would end the whole process.
 */
using System.Text.Json;
using Engine.Json;

namespace Engine.Tests.Json;

// Data tables that hold unpaired surrogates are enumerated at run time only (DisableDiscoveryEnumeration):
// serializing them for discovery would replace those code units.
public class JsonValueTests
{
    /// <summary>
    /// The written order follows the order of the arguments, as the dictionary is filled once and
    /// nothing is removed from it. A repeated key throws in ToDictionary.
    /// </summary>
    static Dictionary<string, object?> Map(params (string Key, object? Value)[] members) =>
        members.ToDictionary(m => m.Key, m => m.Value);

    public static TheoryData<object?, string> Written => new()
    {
        { Map(("name", "level"), ("score", 12)), "{\"name\":\"level\",\"score\":12}" },
        { Map(("z", 1L), ("a", 2L), ("m", 3L)), "{\"z\":1,\"a\":2,\"m\":3}" },
        { new List<object?> { "a", "b" }, "[\"a\",\"b\"]" },
        { new List<object?> { null, true, false, new List<object?>(), Map() }, "[null,true,false,[],{}]" },
        { "quote\" back\\ slash/ tilde~", "\"quote\\\" back\\\\ slash/ tilde~\"" },
        { "\b\f\n\r\t\u0001\u007f", "\"\\b\\f\\n\\r\\t\\u0001\\u007f\"" },
        { "é€😀", "\"\\u00e9\\u20ac\\ud83d\\ude00\"" },
        { "\ud800 lone", "\"\\ud800 lone\"" },
        { 'x', "\"x\"" },
        { -5L, "-5" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "18446744073709551615" },
        { (byte)200, "200" },
        { 3.0, "3" },
        { 3.5, "3.5" },
        { 0.1, "0.1" },
        { 0.1 + 0.2, "0.30000000000000004" },
        { 1e20, "1E+20" },
        { -1.5e-300, "-1.5E-300" },
        { 0.1f, "0.1" },
        { 16777216f, "16777216" },
        { 12.5m, "\"12.5\"" },
        { Guid.Empty, "\"00000000-0000-0000-0000-000000000000\"" },
    };

    [Theory, MemberData(nameof(Written), DisableDiscoveryEnumeration = true)]
    public void Writes_the_exact_compact_text(object? value, string expected) =>
        Assert.Equal(expected, JsonValue.Write(value));

    /// <summary>
    /// The form of the number decides its type: 12 is a long, but 12.0 and 1e2 are doubles although
    /// their values are whole. An integer one past long.MaxValue does not fail; it becomes a
    /// double. Minus zero without a fraction is the long 0, so its sign is lost.
    /// </summary>
    public static TheoryData<string, object?> Read => new()
    {
        { "12", 12L },
        { "-0", 0L },
        { "12.0", 12.0 },
        { "1e2", 100.0 },
        { "1E-2", 0.01 },
        { "-9223372036854775808", long.MinValue },
        { "9223372036854775808", 9223372036854775808.0 },
        { "\"\\u00e9\\/\\ud83d\\ude00\"", "é/😀" },
        { "\"\\ud800\"", "\ud800" },
        { " \t\r\n true \n", true },
        { "null", null },
    };

    [Theory, MemberData(nameof(Read), DisableDiscoveryEnumeration = true)]
    public void Reads_integers_as_long_and_other_numbers_as_double(string text, object? expected)
    {
        var value = JsonValue.Parse(text);
        Assert.Equal(expected, value);
        // Comparing the types keeps a long and a double of equal value apart. The null row passes
        // because both sides of the comparison are then null.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void Reads_objects_in_document_order_with_nested_lists()
    {
        var value = JsonValue.Parse("{\"b\":[1,2.5,\"x\",{\"deep\":null}],\"a\":{}}");

        // IsType demands the exact type, so callers may cast to Dictionary and List. The keys are
        // given as b then a, which a sorted map would turn round.
        var map = Assert.IsType<Dictionary<string, object?>>(value);
        Assert.Equal(["b", "a"], map.Keys);
        var list = Assert.IsType<List<object?>>(map["b"]);
        Assert.Equal([1L, 2.5, "x"], list.Take(3));
        Assert.Equal(Map(("deep", null)), list[3]);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(map["a"]));
    }

    /// <summary>
    /// Whole doubles such as 3.0 are left out because they would come back as long. 1e300 is whole
    /// too, but it is written with an exponent and so stays a double. The surrogates in the wrong
    /// order and the embedded zero character must survive as they are.
    /// </summary>
    public static TheoryData<object?> RoundTrips => new()
    {
        Map(("name", "level"), ("score", 12L), ("ratio", 0.30000000000000004), ("tiny", double.Epsilon), ("huge", double.MaxValue),
            ("items", new List<object?> { "a\u0000b", "\udfff\ud800", -1L, null, Map(("x", false)) })),
        new List<object?> { long.MaxValue, long.MinValue, -2.5e-8, 1e300 },
    };

    [Theory, MemberData(nameof(RoundTrips), DisableDiscoveryEnumeration = true)]
    public void A_written_value_reads_back_equal(object? value)
    {
        var text = JsonValue.Write(value);
        Assert.Equal(value, JsonValue.Parse(text));
        // Writing the parsed value again must give the same text, which also catches a change in
        // key order or number form.
        Assert.Equal(text, JsonValue.Write(JsonValue.Parse(text)));
    }

    /// <summary>
    /// The rows cover cut-off text, missing or extra commas, unquoted keys, number forms that JSON
    /// forbids, bad escapes, a raw control character and content after the end of the first value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{a:1}")]
    [InlineData("[1,]")]
    [InlineData("[1 2]")]
    [InlineData("01")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("1e")]
    [InlineData("+1")]
    [InlineData("tru")]
    [InlineData("NaN")]
    [InlineData("\"abc")]
    [InlineData("\"\\x\"")]
    [InlineData("\"\\u12g4\"")]
    [InlineData("\"raw\u0001control\"")]
    [InlineData("[1]x")]
    [InlineData("{} {}")]
    public void Malformed_text_is_refused(string text) =>
        Assert.Throws<JsonException>(() => JsonValue.Parse(text));

    [Fact]
    public void Nesting_past_the_limit_is_refused_instead_of_overflowing_the_stack()
    {
        // The brackets are balanced, so depth is the sole reason to refuse this text, and the
        // message has to say so.
        var deep = new string('[', 100_000) + new string(']', 100_000);
        var error = Assert.Throws<JsonException>(() => JsonValue.Parse(deep));
        Assert.Contains("nesting", error.Message);

        // MaxDepth itself is still allowed, for the parser and for the writer alike, so the limit
        // is inclusive on both sides.
        var withinLimit = new string('[', JsonValue.MaxDepth) + new string(']', JsonValue.MaxDepth);
        Assert.Equal(withinLimit, JsonValue.Write(JsonValue.Parse(withinLimit)));
    }

    /// <summary>
    /// The list row shows that the check reaches nested values and is not made just at the top
    /// level.
    /// </summary>
    public static TheoryData<object?> NonFinite => new()
    {
        double.NaN, double.PositiveInfinity, float.NegativeInfinity, new List<object?> { 1L, double.NaN },
    };

    [Theory, MemberData(nameof(NonFinite))]
    public void Numbers_json_cannot_hold_are_refused(object? value) =>
        Assert.Throws<ArgumentException>(() => JsonValue.Write(value));

    // Kept out of a data table: the test runner would recurse for ever printing a value that holds itself.
    [Fact]
    public void A_value_that_holds_itself_is_refused_instead_of_overflowing_the_stack()
    {
        var list = new List<object?>();
        list.Add(list);
        var map = new Dictionary<string, object?>();
        // The map holds itself through a list, so a check that compared a value with its direct
        // parent alone would miss this loop.
        map["me"] = new List<object?> { map };

        Assert.Throws<ArgumentException>(() => JsonValue.Write(list));
        Assert.Throws<ArgumentException>(() => JsonValue.Write(map));
    }
}
