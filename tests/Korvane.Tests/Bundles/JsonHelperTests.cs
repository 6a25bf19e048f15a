/*
 * Pins down what JsonHelper accepts and produces: reading takes a bare JSON array, while writing
 * gives an object with the array under "Items".
 */
using System.Text.Json;
using Korvane.Runtime;

namespace Korvane.Tests.Bundles;

public class JsonHelperTests
{
    public sealed class Post
    {
        /// <summary>
        /// These are fields, which System.Text.Json skips unless told to include them.
        /// </summary>
        public int id;
        public string? path;
    }

    [Fact]
    public void A_backend_array_reads_into_records_in_order()
    {
        var posts = JsonHelper.FromJson<Post>("""[{"id":3,"path":"acme/rocket"},{"id":7}]""")!;

        Assert.Equal([3, 7], posts.Select(p => p.id));
        Assert.Equal(["acme/rocket", null], posts.Select(p => p.path));
    }

    [Fact]
    public void Writing_gives_the_wrapper_object_not_a_bare_array()
    {
        Assert.Equal("""{"Items":[{"id":1,"path":"a/b"}]}""", JsonHelper.ToJson([new Post { id = 1, path = "a/b" }]));
        Assert.Contains("\n", JsonHelper.ToJson([new Post()], prettyPrint: true));
    }

    /// <summary>
    /// The second row would become valid JSON if it were merely wrapped as {"Items":...}.
    /// </summary>
    [Theory]
    [InlineData("""{"id":1}""")]
    [InlineData("""[{"id":1}], "Items": []""")]
    [InlineData("")]
    public void Text_that_is_not_one_array_is_refused(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson<Post>(json));
}
