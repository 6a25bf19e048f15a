/*
 * Exercises ContentBundle from the outside: loading from a file, from memory and in the
 * background, fetching assets by name, unloading, and refusing bad content. Good bundles come from
 * BundleFixtures.Writer, and payloads with bad content are framed by BundleFixtures.WithPayload.
 * Asynchronous requests complete only when MainThreadQueue is drained, so those tests drain it
 * themselves or through Frames.RunUntil. Synchronous calls report failure by throwing, while
 * requests put the message in Error and leave Result null.
 */
using System.Text;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class ContentBundleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder, and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("bundle-tests").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string WriteFixture()
    {
        string path = Path.Combine(folder, "spinner");
        BundleFixtures.Writer().WriteTo(path);
        return path;
    }

    [Fact]
    public void A_bundle_loads_from_a_file_and_from_bytes_with_every_asset_by_kind()
    {
        // Both ways of loading go through the same checks, so they must give the same assets.
        foreach (var bundle in new[] { ContentBundle.LoadFromFile(WriteFixture()), ContentBundle.LoadFromMemory(BundleFixtures.Bytes()) })
        {
            // Ordinal order puts upper case before lower case, which is why "checker" comes last.
            Assert.Equal(["Interactable", "Spinner", "checker"], bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
            var template = Assert.IsType<SceneObject>(bundle.LoadAsset("Interactable"));
            Assert.Equal("Interactable", template.name);
            var script = Assert.IsType<TextAsset>(bundle.LoadAsset("Spinner"));
            Assert.Equal((BundleFixtures.Script, "Spinner"), (script.text, script.name));
            var image = Assert.IsType<Texture2D>(bundle.LoadAsset("checker"));
            Assert.Equal((2, 1, Color.red, Color.blue), (image.width, image.height, image.GetPixel(0, 0), image.GetPixel(1, 0)));
            Assert.Null(bundle.LoadAsset("Missing"));
        }
    }

    /// <summary>
    /// Holds only while nothing that varies between runs, such as the current time or a random
    /// value, gets into the packed bytes.
    /// </summary>
    [Fact]
    public void Packing_the_same_assets_twice_gives_the_same_bytes() =>
        Assert.Equal(BundleFixtures.Bytes(), BundleFixtures.Bytes());

    [Fact]
    public void Loading_an_asset_twice_gives_the_same_object()
    {
        var bundle = ContentBundle.LoadFromMemory(BundleFixtures.Bytes());

        // Relies on the bundle handing back the object it made the first time, so callers share
        // one instance of an asset.
        Assert.Same(bundle.LoadAsset("Spinner"), bundle.LoadAsset("Spinner"));
    }

    [Fact]
    public void An_asset_request_finishes_on_a_later_frame()
    {
        var bundle = ContentBundle.LoadFromMemory(BundleFixtures.Bytes());
        LoadRequest<object>? seen = null;

        var request = bundle.LoadAssetAsync("Spinner");
        // The handler can be attached after the request is made because completion waits for the
        // queue to be drained. Until then KeepWaiting is true and the handler has not run.
        request.completed += r => seen = r;

        Assert.True(request.KeepWaiting);
        Assert.Null(seen);
        MainThreadQueue.Drain();
        Assert.Same(request, seen);
        Assert.IsType<TextAsset>(request.Result);
        Assert.Null(request.Error);
    }

    [Fact]
    public void An_asset_request_for_a_missing_name_finishes_with_an_error()
    {
        // A missing name does not throw here. The failure arrives through the request, and its
        // message names the asset.
        var request = ContentBundle.LoadFromMemory(BundleFixtures.Bytes()).LoadAssetAsync("Nothing");

        MainThreadQueue.Drain();

        Assert.True(request.isDone);
        Assert.Null(request.Result);
        Assert.Contains("Nothing", request.Error);
    }

    [Fact]
    public void A_file_loads_in_the_background_and_finishes_on_the_main_thread()
    {
        var request = ContentBundle.LoadFromFileAsync(WriteFixture());
        int mainThread = Environment.CurrentManagedThreadId;
        int finishedOn = -1;
        // Completion is delivered by the drain inside RunUntil, which runs on this thread, so a
        // handler added after the load has started is still called. Recording the thread id there
        // shows where it ran; -1 would mean it never did.
        request.completed += _ => finishedOn = Environment.CurrentManagedThreadId;

        Frames.RunUntil(() => request.isDone);

        Assert.Equal(mainThread, finishedOn);
        Assert.True(request.Result!.IsLoaded);
    }

    [Theory]
    [InlineData("missing", BundleError.Unreadable)]
    [InlineData("truncated", BundleError.Truncated)]
    [InlineData("altered", BundleError.Altered)]
    public void A_background_load_of_a_bad_file_finishes_with_the_reason(string what, BundleError expected)
    {
        string path = WriteFixture();
        var bytes = File.ReadAllBytes(path);
        // Each case spoils a good file in one way. 1500 bytes is less than the 2048 the fixture
        // takes, and byte 100 lies past the 64-byte header, inside the payload, so flipping one
        // bit there breaks the hash.
        switch (what)
        {
            case "missing": File.Delete(path); break;
            case "truncated": File.WriteAllBytes(path, bytes[..1500]); break;
            case "altered": bytes[100] ^= 1; File.WriteAllBytes(path, bytes); break;
        }
        // The synchronous load supplies the expected text. A request carries only a message and no
        // BundleError, so comparing messages is how the two paths are shown to agree.
        var direct = Assert.Throws<BundleLoadException>(() => ContentBundle.LoadFromFile(path));
        Assert.Equal(expected, direct.Error);

        var request = ContentBundle.LoadFromFileAsync(path);
        Frames.RunUntil(() => request.isDone);

        Assert.Null(request.Result);
        Assert.Equal(direct.Message, request.Error);
    }

    [Fact]
    public void Unloading_keeps_what_was_loaded_and_refuses_further_loads()
    {
        var bundle = ContentBundle.LoadFromFile(WriteFixture());
        // Loaded before the unload on purpose: this object and its children must survive it, while
        // a load requested afterwards throws.
        var template = (SceneObject)bundle.LoadAsset("Interactable")!;

        bundle.Unload();

        Assert.False(bundle.IsLoaded);
        Assert.False(template.IsDestroyed);
        Assert.Equal(["Sun", "Shape"], Enumerable.Range(0, template.transform.childCount).Select(i => template.transform.GetChild(i).name));
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset("Spinner"));
    }

    [Fact]
    public void An_asset_that_unpacks_beyond_the_limit_is_oversized_whatever_its_entry_claims()
    {
        var writer = new BundleWriter();
        writer.Add("big", "wav", new byte[100_000]);
        var bytes = writer.ToBytes();
        // The asset unpacks to 100,000 bytes, twice this limit. Opening the bundle still succeeds;
        // the limit applies when the asset itself is loaded.
        var limits = new BundleLimits { MaxAssetBytes = 50_000 };

        var bundle = ContentBundle.LoadFromMemory(bytes, limits);

        Assert.Equal(BundleError.Oversized, Assert.Throws<BundleLoadException>(() => bundle.LoadAsset("big")).Error);
    }

    /// <summary>
    /// Each index breaks one rule, and the message part tells which check caught it. The fourth is
    /// well formed but lists a script that the payload does not contain. The ninth stops before its
    /// closing brackets.
    /// </summary>
    [Theory]
    [InlineData("""{"assets":[{"name":"../../evil","format":"lua"}]}""", "bad asset name")]
    [InlineData("""{"assets":[{"name":"a","format":"exe"}]}""", "unknown format")]
    [InlineData("""{"assets":[{"name":"a","format":"lua"},{"name":"a","format":"png"}]}""", "twice")]
    [InlineData("""{"assets":[{"name":"a","format":"lua"}]}""", "does not hold it")]
    [InlineData("""{"things":[]}""", "index is not readable")]
    [InlineData("""not json""", "index is not readable")]
    [InlineData("""{"assets":[{"name":"a"}]}""", "has no \"format\"")]
    [InlineData("""{"assets":[{"name":1,"format":"lua"}]}""", "is not a text")]
    [InlineData("""{"assets":[{"name":"a","format":"lua"}""", "index is not readable")]
    [InlineData("""{"assets":{}}""", "is not a list")]
    public void A_payload_with_a_bad_index_is_malformed(string index, string messagePart)
    {
        // The payload also carries an entry with the path-climbing name, and the first case must
        // still be refused for the name itself.
        var bytes = BundleFixtures.WithPayload(("index.json", index), ("../../evil.lua", "print('x')"));

        var error = Assert.Throws<BundleLoadException>(() => ContentBundle.LoadFromMemory(bytes));

        Assert.Equal(BundleError.Malformed, error.Error);
        Assert.Contains(messagePart, error.Message);
    }

    [Fact]
    public void A_png_claiming_a_vast_image_is_refused_before_any_pixel_is_decoded()
    {
        // Only the header: a decoder that believed it would ask for a gigabyte of pixels.
        var png = new byte[33];
        // The eight-byte PNG signature, the chunk length 13 and the type IHDR fill bytes 0 to 15.
        // Width follows at 16, height at 20, bit depth at 24 and colour type at 25 (6 is RGBA),
        // which with the checksum makes 33 bytes. 16384 x 16384 is 268,435,456 pixels, or 1 GiB at
        // four bytes each.
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 16384);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 16384);
        png[24] = 8;
        png[25] = 6;
        var writer = new BundleWriter();
        writer.Add("huge", "png", png);
        var bundle = ContentBundle.LoadFromMemory(writer.ToBytes());

        var direct = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(png));
        // Record.Exception accepts any exception type, so only the message is pinned for the
        // bundle path. It must state the same pixel limit as the direct decode.
        var loaded = Record.Exception(() => bundle.LoadAsset("huge"));

        Assert.Contains($"16384x16384 pixels; at most {TextureLimits.MaxPixels} pixels", direct.Message);
        Assert.Contains($"16384x16384 pixels; at most {TextureLimits.MaxPixels} pixels", loaded?.Message);
    }

    [Fact]
    public void An_index_of_millions_of_entries_is_refused_at_the_limit_before_it_is_read_whole()
    {
        var index = new StringBuilder("{\"assets\":[");
        for (int i = 0; i < 1_000_000; i++)
            index.Append(i == 0 ? "" : ",").Append("{\"name\":\"a").Append(i).Append("\",\"format\":\"lua\"}");
        index.Append("]}");
        // None of the listed scripts is in the payload, which alone would be Malformed. Expecting
        // Oversized pins that the entry count is checked first.
        var bytes = BundleFixtures.WithPayload(("index.json", index.ToString()));

        var error = Assert.Throws<BundleLoadException>(() => ContentBundle.LoadFromMemory(bytes));

        Assert.Equal(BundleError.Oversized, error.Error);
        Assert.Contains($"limit of {BundleLimits.Default.MaxAssets}", error.Message);
    }

    [Fact]
    public void A_template_that_does_not_read_fails_its_request_with_the_file_and_line()
    {
        // The bad layer value sits on the third line of the template, which is the 3 in the
        // expected prefix. "memory" stands where a bundle loaded from a file would have its own
        // name.
        var bytes = BundleFixtures.WithPayload(
            ("index.json", """{"assets":[{"name":"Broken","format":"json"}]}"""),
            ("templates/Broken.json", "{\n  \"name\": \"Broken\",\n  \"layer\": 99\n}"));
        var request = ContentBundle.LoadFromMemory(bytes).LoadAssetAsync("Broken");

        MainThreadQueue.Drain();

        Assert.Null(request.Result);
        Assert.StartsWith("memory/templates/Broken.json:3:", request.Error);
    }
}
