/*
 * Runs ResourceDownloader against a local ImageServer that holds back each answer until the test
 * releases it, so the requests in flight can be counted. A download belongs to a scene component;
 * the tests step frames by hand while the network works, and callbacks record what arrives.
 * ResourceDownloaderTests covers the two request slots, killing, destroyed hosts and failures.
 * OneDownloadTests fetches single pictures, and calls ImageFile.Decode directly for data that must
 * be refused. Loops that wait for a delivery give up after 20 seconds.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Engine.Web;
using Korvane.Utilities;

namespace Korvane.Tests.Images;

public sealed class ResourceDownloaderTests : IDisposable
{
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    readonly HeadlessHost host = new();
    readonly Host card;
    /// <summary>
    /// Red is the column and green the row counted from the top of the file, so a delivered pixel
    /// shows where it came from.
    /// </summary>
    readonly ImageServer server = new(TestImages.Png(8, 4, (x, y) => new Color32((byte)x, (byte)y, 0, 255)));
    readonly List<(string link, Texture2D? texture)> delivered = [];

    /// <summary>
    /// An empty component for downloads to belong to; the frames are stepped by the HeadlessHost in
    /// the field host.
    /// </summary>
    sealed class Host : Behaviour;

    /// <summary>
    /// Field initialisers run before this body, so the headless host exists when the card is
    /// created.
    /// </summary>
    public ResourceDownloaderTests() => card = new SceneObject("card").AddComponent<Host>();

    public void Dispose()
    {
        // Closing the server first also releases the exchanges still waiting at its gate.
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Notes the path with each result, so a test can tell which download delivered; the returned
    /// operation is what a test kills.
    /// </summary>
    ResourceDownloadOperation Start(string path, int maxHeight = int.MaxValue) =>
        ResourceDownloader.DownloadTexture(card, server.BaseUrl + path, texture => delivered.Add((path, texture)), maxHeight: maxHeight);

    /// <summary>Steps frames while the network works, until the condition holds.</summary>
    void StepUntil(Func<bool> condition, string awaited)
    {
        var giveUp = DateTime.UtcNow + Deadline;
        while (!condition())
        {
            if (DateTime.UtcNow > giveUp) throw new TimeoutException($"still waiting for {awaited}");
            host.Step();
            // The pause gives the server and the network time between frames, instead of spinning
            // through them.
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps a few frames with time for the requests to reach the server, and answers how many did.</summary>
    int ArrivedAfterAWhile()
    {
        // Runs all 20 rounds, at least about 100 ms, with no early exit: the callers want to see
        // that no further request turns up, which waiting for a condition could not show.
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        return server.Arrived;
    }

    [Fact]
    public void A_download_delivers_the_decoded_image_resized()
    {
        Start("a.png", maxHeight: 2);
        // The gate is a semaphore and keeps its permits, so releasing before the request has
        // arrived works too.
        server.ReleaseAll();

        StepUntil(() => delivered.Count == 1, "the delivery");

        var texture = delivered[0].texture!;
        // The limit of 2 halves the 8x4 picture to 4x2. Its first pixel comes from column 0 of the
        // file's last row, hence green 3.
        Assert.Equal((4, 2), (texture.width, texture.height));
        // Row 0 of a texture is the bottom row, the last row of the file.
        Assert.Equal(new Color32(0, 3, 0, 255), texture.GetPixels32()[0]);
    }

    [Fact]
    public void A_sprite_covers_the_whole_texture_with_its_pivot_at_the_centre()
    {
        Sprite? sprite = null;
        // A separate flag, because a null sprite alone could not be told from a callback that has
        // not run.
        bool done = false;
        ResourceDownloader.DownloadSprite(card, server.BaseUrl + "s.png", result => (done, sprite) = (true, result));
        server.ReleaseAll();

        StepUntil(() => done, "the sprite");

        Assert.Equal(new Rect(0f, 0f, 8f, 4f), sprite!.rect);
        Assert.Equal(new Vector2(4f, 2f), sprite.pivot);
    }

    [Fact]
    public void Five_downloads_send_two_requests_and_the_third_only_after_a_delivery()
    {
        for (int i = 0; i < 5; i++) Start($"{i}.png");

        Assert.Equal(2, ArrivedAfterAWhile());
        Assert.Empty(delivered);

        server.ReleaseOne();
        StepUntil(() => delivered.Count == 1, "the first delivery");
        StepUntil(() => server.Arrived == 3, "the third request");
        // One delivery frees one slot, so the count must stay at 3 while the fourth and fifth
        // downloads wait.
        Assert.Equal(3, ArrivedAfterAWhile());

        server.ReleaseAll();
        StepUntil(() => delivered.Count == 5, "every delivery");
        Assert.All(delivered, d => Assert.NotNull(d.texture));
    }

    [Fact]
    public void Killing_a_download_in_flight_aborts_its_request_frees_its_slot_and_delivers_nothing()
    {
        var first = Start("first.png");
        Start("second.png");
        Start("third.png");
        Assert.Equal(2, ArrivedAfterAWhile());
        // Taken before the kill, so the request's final state can be read from this reference
        // afterwards.
        var request = first.request!;

        first.Kill();

        // Checked with no frame stepped since Kill, so the abort must have taken effect within
        // that call.
        Assert.True(request.isDone);
        Assert.Equal(WebRequest.AbortedError, request.error);
        StepUntil(() => server.Arrived == 3, "the third request to take the freed slot");
        // The server's exchange for the killed request may still be waiting at the gate and take a
        // permit, so a release of just two could leave a live download stuck.
        server.ReleaseAll();
        StepUntil(() => delivered.Count == 2, "the other deliveries");
        Assert.DoesNotContain(delivered, d => d.link == "first.png");
    }

    [Fact]
    public void Killing_a_download_that_waits_for_a_slot_means_it_never_sends()
    {
        Start("first.png");
        Start("second.png");
        var waiting = Start("waiting.png");
        // The count is not needed here; the frames let the first two downloads take both slots, so
        // the third is really waiting when killed.
        ArrivedAfterAWhile();

        waiting.Kill();
        server.ReleaseAll();
        StepUntil(() => delivered.Count == 2, "the two deliveries");

        // Counted again after both deliveries, when free slots would have let the killed download
        // send.
        Assert.Equal(2, ArrivedAfterAWhile());
        Assert.DoesNotContain("/waiting.png", server.Paths);
    }

    [Fact]
    public void A_destroyed_host_frees_the_slots_of_its_downloads()
    {
        Start("first.png");
        Start("second.png");
        ArrivedAfterAWhile();

        // Both slots are held by this card's downloads, so the other host's download can deliver
        // only if they are given up.
        EngineObject.Destroy(card.gameObject);
        var other = new SceneObject("other card").AddComponent<Host>();
        ResourceDownloader.DownloadTexture(other, server.BaseUrl + "after.png", texture => delivered.Add(("after.png", texture)));
        server.ReleaseAll();

        StepUntil(() => delivered.Count == 1, "the download of the other host");
        Assert.Equal("after.png", delivered[0].link);
    }

    [Fact]
    public void A_failed_request_delivers_none()
    {
        ResourceDownloader.DownloadTexture(card, "http://127.0.0.1:1/nothing.png", texture => delivered.Add(("nothing", texture)));

        StepUntil(() => delivered.Count == 1, "the failure");

        // A failure still calls the callback, with null, so the caller learns that the download is
        // over.
        Assert.Null(delivered[0].texture);
    }
}

/// <summary>One download at a time: what a picture's format and size let through.</summary>
public sealed class OneDownloadTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fetches one path on a new card and returns what the callback got; running out of time fails
    /// the assertion on done.
    /// </summary>
    Texture2D? Download(ImageServer server, string path)
    {
        var card = new SceneObject("card").AddComponent<PlainHost>();
        bool done = false;
        // Starts as a real texture, so a null result can only have come from the callback.
        Texture2D? result = new(1, 1);
        ResourceDownloader.DownloadTexture(card, server.BaseUrl + path, texture => (done, result) = (true, texture));
        server.ReleaseAll();

        var giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done && DateTime.UtcNow < giveUp)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done);
        return result;
    }

    [Fact]
    public void An_answer_announcing_more_bytes_than_allowed_delivers_none()
    {
        // One byte over the limit is the smallest announcement that must be refused; the body
        // itself is empty.
        using var server = new ImageServer([], announcedLength: ImageFile.MaxBytes + 1);

        Assert.Null(Download(server, "huge.png"));
    }

    [Fact]
    public void A_JPEG_picture_is_shown_as_a_PNG_one_is()
    {
        using var server = new ImageServer(TestImages.Jpeg(8, 4, (x, y) => y < 2 ? new Color32(250, 20, 20, 255) : new Color32(20, 20, 250, 255)));

        var texture = Download(server, "photo.jpg")!;

        Assert.Equal((8, 4), (texture.width, texture.height));
        // Row 0 of a texture is the bottom row: blue in the file's lower half.
        var bottom = texture.GetPixels32()[0];
        // JPEG is lossy, so the colour is checked against thresholds and not for the exact (20,
        // 20, 250).
        Assert.True(bottom.b > 200 && bottom.r < 60, $"the bottom row should be blue, not {bottom}");
    }

    [Theory]
    [InlineData(100_000, 100_000)]
    // Within what the engine reads, but past the cap on outside pictures.
    [InlineData(5_000, 4_000)]
    public void A_picture_whose_header_claims_too_many_pixels_is_not_decoded(int width, int height)
    {
        using var log = Log.Capture();

        // The file ends after its header, so the size in the warning must come from there. 100,000
        // x 100,000 is 10 billion pixels, more than an int holds; 5,000 x 4,000 is 20 million.
        Assert.Null(ImageFile.Decode(TestImages.PngHeaderOnly(width, height)));
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains($"{width}x{height}"));
    }

    [Fact]
    public void Bytes_of_another_format_are_not_shown_and_say_so()
    {
        using var log = Log.Capture();

        Assert.Null(ImageFile.Decode("GIF89a\u0001\u0000\u0001\u0000"u8.ToArray()));
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("neither a PNG nor a JPEG"));
    }

    sealed class PlainHost : Behaviour;
}
