/*
 * Requests files from the content side of the server over real HTTP, against a temporary folder
 * made by ContentFixture. Ordinary addresses go through Client, while those that try to climb out
 * of the folder go through RawHttp, because an HTTP client would resolve the dot segments before
 * sending. The folder is created before the server, so disposal in reverse order stops the server
 * before its files are deleted.
 */
using System.Net;

namespace Korvane.DevServer.Tests;

public class ContentHostTests
{
    [Theory]
    [InlineData("bundles/acme/rocket/Android?1.0.0")]
    [InlineData("bundles/acme/rocket/Android?2024/05/01-10:00:00")]
    public async Task A_bundle_is_served_whatever_version_is_asked_for(string address)
    {
        // The cast wraps at 256, so 0 to 255 repeats over 3000 bytes, and a body cut short or
        // decoded as text would not compare equal.
        var bundle = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        using var content = new ContentFixture().AddGame("acme", "rocket", 7, bundle: bundle);
        await using var server = DevServer.Start(0, content.Root);
        using var client = new Client(server);

        // The version follows the question mark and so is only a query: both rows name the same
        // Android file.
        var (status, body, _) = await client.GetBytes(server.Addresses.ContentUrl + address);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(bundle, body);
    }

    [Fact]
    public async Task Metadata_is_served_with_its_content_type()
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 7);
        await using var server = DevServer.Start(0, content.Root);
        using var client = new Client(server);

        var (status, body, response) = await client.GetBytes(server.Addresses.ContentUrl + "bundles/acme/rocket/metadata/info.json");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(7u, Client.Parse(System.Text.Encoding.UTF8.GetString(body)).GetProperty("id").GetUInt32());
    }

    [Theory]
    [InlineData("/content/bundles/acme/../../secret.txt")]
    [InlineData("/content/bundles/acme/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/content/bundles/acme/..%2f..%2fsecret.txt")]
    [InlineData("/content/bundles/acme/..%5c..%5csecret.txt")]
    [InlineData("/content/secret.txt")]
    [InlineData("/content/bundles/acme/rocket/Android")]
    public async Task No_address_reaches_a_file_outside_the_bundles_folder_or_one_that_is_not_there(string target)
    {
        using var content = new ContentFixture().AddGame("acme", "rocket", 7);
        // The file sits beside the bundles folder, so two steps up from bundles/acme lead exactly
        // to it.
        File.WriteAllText(Path.Combine(content.Root, "secret.txt"), "secret");
        // With the bundle gone, the last row names a missing file in a folder that exists.
        File.Delete(Path.Combine(content.Root, "bundles", "acme", "rocket", "Android"));
        await using var server = DevServer.Start(0, content.Root);

        var (status, body) = await RawHttp.Get(server.Addresses.Root, target);

        Assert.NotEqual(200, status);
        Assert.DoesNotContain("secret", body);
    }
}
