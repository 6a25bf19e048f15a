/*
 * Checks how Engine.Json.Json turns typed records into JSON text and back. The nested Record type
 * mixes the kinds of member that matter: public fields, a readonly field, plain and computed
 * properties, one property marked for inclusion and a private field. Writing is compared with
 * exact text, while reading checks defaults, name matching and errors. FromJson builds a new
 * object, whereas FromJsonOverwrite changes an existing one and must leave it as it was when the
 * text is bad.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Json;

namespace Engine.Tests.Json;

public class JsonRecordTests
{
    /// <summary>
    /// The values have gaps, so a writer or reader that used the position of a member instead of
    /// its number would fail: Linux is third but has to appear as 13.
    /// </summary>
    public enum Platform { Android = 0, Windows = 2, Linux = 13 }

    public class Child
    {
        public string name = "";
        public float weight;
    }

    /// <summary>
    /// Field order is part of the contract, as the writing test compares the whole text. Adding,
    /// moving or renaming a public field here means changing that expected string too.
    /// </summary>
    public class Record
    {
        public int id;
        public uint interactable_id;
        public long big;
        public double ratio;
        public bool is_liked;
        public string? title;
        /// <summary>
        /// A default that is not the type's own zero value shows whether a missing key leaves the
        /// initializer's result alone.
        /// </summary>
        public string version = "1.0.0";
        public int category = 1;
        public Platform platform;
        public Child? child;
        public int[]? scores;
        public List<Child> children = [];
        public readonly int fixedValue = 9;
        public int Computed => id * 2;
        public int Property { get; set; }
        /// <summary>
        /// The attribute is what brings this property into the text; Property above has the same
        /// shape without it and stays out.
        /// </summary>
        [JsonInclude] public int Included { get; set; }
#pragma warning disable CS0414 // Present to show that non-public fields stay out of the text.
        int hidden = 5;
#pragma warning restore CS0414
    }

    [Fact]
    public void Writes_public_fields_in_order_with_enums_as_numbers_and_missing_text_as_empty()
    {
        var record = new Record
        {
            id = -3, interactable_id = uint.MaxValue, big = long.MaxValue, ratio = 0.1, is_liked = true, title = null,
            platform = Platform.Linux, child = new Child { name = "c", weight = 1.5f }, scores = [1, 2], Property = 4, Included = 6,
        };

        // Included comes ahead of the fields although it is declared after them. Property,
        // Computed and hidden are absent, and the null title is written as an empty string. The
        // full name Engine.Json.Json is needed because inside this namespace a bare Json means the
        // namespace Engine.Tests.Json.
        Assert.Equal(
            "{\"Included\":6,\"id\":-3,\"interactable_id\":4294967295,\"big\":9223372036854775807,\"ratio\":0.1,\"is_liked\":true,"
            + "\"title\":\"\",\"version\":\"1.0.0\",\"category\":1,\"platform\":13,\"child\":{\"name\":\"c\",\"weight\":1.5},"
            + "\"scores\":[1,2],\"children\":[],\"fixedValue\":9}",
            Engine.Json.Json.ToJson(record));
    }

    [Fact]
    public void Reading_keeps_defaults_for_missing_keys_and_ignores_unknown_ones()
    {
        // Property, Computed and hidden are given values here although they take no part in the
        // format, so they have to be skipped just like the unknown key with its nested content.
        var record = Engine.Json.Json.FromJson<Record>(
            "{\"id\":7,\"title\":\"T\",\"platform\":2,\"unknown\":{\"deep\":[1]},\"Property\":99,\"Computed\":1,\"hidden\":1,\"children\":[{\"name\":\"a\"}]}")!;

        Assert.Equal(7, record.id);
        Assert.Equal("T", record.title);
        Assert.Equal(Platform.Windows, record.platform);
        Assert.Equal("1.0.0", record.version);
        Assert.Equal(1, record.category);
        Assert.Equal(0, record.Property);
        Assert.Equal("a", Assert.Single(record.children).name);
    }

    /// <summary>
    /// A key that differs in case counts as unknown and is ignored without an error, so id keeps
    /// its default of 0.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\":7}")]
    [InlineData("{\"Id\":7}")]
    public void Names_match_exactly(string text) =>
        Assert.Equal(0, Engine.Json.Json.FromJson<Record>(text)!.id);

    [Fact]
    public void Pretty_text_reads_back_the_same_record()
    {
        var record = new Record { id = 1, title = "x", children = [new Child { name = "n", weight = 0.25f }] };

        var pretty = Engine.Json.Json.ToJson(record, pretty: true);

        Assert.Contains('\n', pretty);
        // Record has no value equality, so the two records are compared through their compact
        // text.
        Assert.Equal(Engine.Json.Json.ToJson(record), Engine.Json.Json.ToJson(Engine.Json.Json.FromJson<Record>(pretty)!));
    }

    [Fact]
    public void Arrays_of_records_read_through_a_wrapper()
    {
        // The array is placed inside an object under the key Items, which must match the field
        // name exactly. The second call shows that a null array is read as null, not as an empty
        // one.
        var wrapper = Engine.Json.Json.FromJson<ItemsOf<Child>>("{\"Items\":" + "[{\"name\":\"a\"},{\"name\":\"b\",\"weight\":2}]" + "}")!;

        Assert.Equal(["a", "b"], wrapper.Items!.Select(c => c.name));
        Assert.Null(Engine.Json.Json.FromJson<ItemsOf<Child>>("{\"Items\":null}")!.Items);
    }

    public class ItemsOf<T>
    {
        public T[]? Items;
    }

    [Fact]
    public void Overwrite_sets_only_the_named_fields()
    {
        var record = new Record { id = 1, title = "kept", category = 4 };

        // The fields named in the text are replaced, the unknown key is skipped, and title and
        // category keep the values set above.
        Engine.Json.Json.FromJsonOverwrite("{\"id\":2,\"platform\":13,\"unknown\":true}", record);

        Assert.Equal(2, record.id);
        Assert.Equal(Platform.Linux, record.platform);
        Assert.Equal("kept", record.title);
        Assert.Equal(4, record.category);
    }

    /// <summary>
    /// The first two rows hold a valid id of 2 before the error. Setting fields while still reading
    /// would leave id at 2, so the whole text has to be accepted before the target is changed.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":2,\"category\":\"not a number\"}")]
    [InlineData("{\"id\":2,\"title\":")]
    [InlineData("[1,2]")]
    public void Overwrite_with_bad_text_leaves_the_target_untouched(string text)
    {
        var record = new Record { id = 1, category = 4 };

        // ThrowsAny also accepts types derived from JsonException, which the System.Text.Json
        // reader throws for malformed text.
        Assert.ThrowsAny<JsonException>(() => Engine.Json.Json.FromJsonOverwrite(text, record));

        Assert.Equal(1, record.id);
        Assert.Equal(4, record.category);
    }

    /// <summary>
    /// There is no lenient conversion: a number in quotes, a fraction for an int and a negative
    /// value for a uint are each refused, as is empty text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"id\":\"7\"}")]
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"interactable_id\":-1}")]
    public void Bad_text_for_a_record_is_an_error(string text) =>
        Assert.ThrowsAny<JsonException>(() => Engine.Json.Json.FromJson<Record>(text));
}
