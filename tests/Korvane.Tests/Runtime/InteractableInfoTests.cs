/*
 * Checks how the JSON record of an interactable is read, written, copied and refused, through
 * Json.FromJson, Json.ToJson and the record's own GetSize, IsSupported, Copy and GetThumbnailLink.
 * In memory the size table is a dictionary by platform; in text it is a list of Key/Value pairs
 * under _serializedList, and several tests pin that shape. One full sample serves the
 * field-by-field test and the copy test, while the others use small records of their own.
 */
using System.Text.Json;
using Engine.Json;

namespace Korvane.Tests.Runtime;

public class InteractableInfoTests
{
    /// <summary>
    /// The id and the second size both lie above int.MaxValue (2147483647), so a reader that
    /// narrowed either to a signed 32-bit number could not pass.
    /// </summary>
    const string Published = """
        {"id":4000000000,"version":"2.1.0","api_version":"0.0.773","title":"Rocket","description":"Fly",
         "category":3,"created_at":"2024-05-01T10:20:30.1234567+02:00","updated_at":"2024-06-02T00:00:00.0000000Z",
         "sizeDict":{"_serializedList":[{"Key":1,"Value":5242880},{"Key":2,"Value":3000000000}]}}
        """;

    [Fact]
    public void A_published_record_reads_every_field()
    {
        var info = Json.FromJson<InteractableInfo>(Published)!;

        Assert.Equal(4000000000u, info.id);
        Assert.Equal(("2.1.0", "0.0.773", "Rocket", "Fly", 3), (info.version, info.api_version, info.title, info.description, info.category));
        Assert.Equal(5242880L, info.GetSize(Platforms.Android));
        Assert.Equal(3000000000L, info.GetSize(Platforms.iOS));
        Assert.True(info.IsSupported(Platforms.iOS));
        Assert.False(info.IsSupported(Platforms.Windows));
        Assert.Equal(0L, info.GetSize(Platforms.Windows));
        // The seven fraction digits are ticks of 100 ns, so .1234567 is 1234567 ticks, and
        // 10:20:30 at +02:00 is 08:20:30 UTC. Both sides are brought to UTC because DateTime
        // equality compares ticks and ignores the kind.
        Assert.Equal(new DateTimeOffset(2024, 5, 1, 10, 20, 30, TimeSpan.FromHours(2)).AddTicks(1234567).UtcDateTime, info.CreatedAt.ToUniversalTime());
        Assert.Equal(new DateTime(2024, 6, 2, 0, 0, 0, DateTimeKind.Utc), info.UpdatedAt);
    }

    [Fact]
    public void Missing_keys_keep_the_defaults()
    {
        var info = Json.FromJson<InteractableInfo>("""{"id":7}""")!;
        Assert.Equal((7u, "1.0.0", 1), (info.id, info.version, info.category));
        Assert.Empty(info.sizeDict);
    }

    [Fact]
    public void A_written_record_reads_back_equal_with_the_size_table_as_a_pair_list()
    {
        var info = new InteractableInfo { id = 9, title = "Toy", sizeDict = { [Platforms.Android] = 2048, [Platforms.Mac] = 1 } };
        info.CreatedAt = new DateTime(2023, 1, 2, 3, 4, 5, DateTimeKind.Utc);

        var text = Json.ToJson(info);
        var back = Json.FromJson<InteractableInfo>(text)!;

        // The keys are the platforms' numeric values, 1 for Android and 32 for Mac, so renumbering
        // that enum would change the text format.
        Assert.Contains("\"sizeDict\":{\"_serializedList\":[{\"Key\":1,\"Value\":2048},{\"Key\":32,\"Value\":1}]}", text);
        Assert.Contains("\"created_at\":\"2023-01-02T03:04:05.0000000Z\"", text);
        // CreatedAt is set above but only its text form created_at may be written.
        Assert.DoesNotContain("CreatedAt", text);
        Assert.Equal(info.sizeDict, back.sizeDict);
        Assert.Equal(info.CreatedAt, back.CreatedAt);
    }

    /// <summary>
    /// In order: a platform listed twice, a pair without its value, a plain list where an object is
    /// expected, and a negative number for the unsigned id.
    /// </summary>
    [Theory]
    [InlineData("""{"sizeDict":{"_serializedList":[{"Key":1,"Value":1},{"Key":1,"Value":2}]}}""")]
    [InlineData("""{"sizeDict":{"_serializedList":[{"Key":1}]}}""")]
    [InlineData("""{"sizeDict":[1,2]}""")]
    [InlineData("""{"id":-1}""")]
    public void A_malformed_record_is_refused(string text) => Assert.Throws<JsonException>(() => Json.FromJson<InteractableInfo>(text));

    [Theory]
    [InlineData("""{"sizeDict":null}""")]
    [InlineData("""{"sizeDict":{"_serializedList":null}}""")]
    [InlineData("""{"sizeDict":{"other":1}}""")]
    public void An_absent_size_table_reads_as_empty(string text) => Assert.Empty(Json.FromJson<InteractableInfo>(text)!.sizeDict);

    [Fact]
    public void Copy_has_a_size_table_of_its_own()
    {
        var source = Json.FromJson<InteractableInfo>(Published)!;
        var copy = source.Copy();
        copy.sizeDict[Platforms.Android] = 1;
        copy.sizeDict[Platforms.Linux] = 2;

        Assert.Equal(5242880L, source.GetSize(Platforms.Android));
        Assert.False(source.IsSupported(Platforms.Linux));
        // Reading the sample afresh gives an untouched record to compare with, so an edit of the
        // copy that leaked into any written field of the source would show.
        Assert.Equal(Json.ToJson(source), Json.ToJson(Json.FromJson<InteractableInfo>(Published)!));
        Assert.Equal((source.id, source.title, source.created_at), (copy.id, copy.title, copy.created_at));
    }

    /// <summary>
    /// The failure comes from the getter, so a record without times can still be created and read
    /// as long as nobody asks for them.
    /// </summary>
    [Fact]
    public void Times_are_refused_when_the_record_has_none() => Assert.Throws<FormatException>(() => new InteractableInfo().CreatedAt);

    [Theory]
    [InlineData("https://host/bundles/acme/rocket")]
    [InlineData("https://host/bundles/acme/rocket/")]
    public void The_thumbnail_lies_in_the_metadata_folder_whether_or_not_the_address_ends_in_a_slash(string address)
        => Assert.Equal("https://host/bundles/acme/rocket/metadata/thumbnail.png", new InteractableInfo().GetThumbnailLink(address));
}
