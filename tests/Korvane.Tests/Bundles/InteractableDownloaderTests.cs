/*
 * Drives InteractableDownloader from request to loaded bundle against sample bundles served on
 * loopback. A test starts a download through the harness, steps frames until the answer callback
 * has run, then checks the answer, the file on disk and the requests recorded in Host.Asked.
 * IsAlreadyLoading and IsAlreadyLoaded are static and keyed by "company/game", so they show what
 * the downloader holds across its instances. Tests that need a faulty server stage their own
 * response for a path before they start the download.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Web;
using Korvane.Runtime;

namespace Korvane.Tests.Bundles;

[Collection(BundlerCollection.Name)]
public sealed class InteractableDownloaderTests(BundlerTool bundler) : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the harness has set the local bundle directory
    /// and the wall clock before the downloader below is constructed.
    /// </summary>
    readonly DownloadHarness app = new(bundler.SamplesContent);
    readonly InteractableDownloader downloader = new(overrideBundle: false, unloadUnusedBundles: false);

    public void Dispose() => app.Dispose();

    string Spinner => app.Address("samples", "spinner");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_download_lands_as_a_loaded_bundle_with_its_inactive_Interactable_template(bool withJson)
    {
        // The 0.9 differs from the 1.0.0 in the metadata on purpose, otherwise the last assertion
        // could not tell which of the two versions went into the request.
        var outcome = app.Download(downloader, Spinner, withJson, version: "0.9");

        // Response reads Answers.Single(), so a callback that ran twice would throw here rather
        // than pass unnoticed.
        Assert.Equal(BundleDownloadResponse.Success, outcome.Response);
        var record = outcome.Record!;
        var root = Assert.IsType<Interactable>(record.prefab);
        Assert.False(root.gameObject.activeSelf);
        Assert.True(root.gameObject.IsTemplate);
        Assert.IsType<Light>(root.sceneLight);
        Assert.Equal(1001u, record.interactableInfo!.id);
        // Both must be one object: a change made through the record is then seen by the template
        // too.
        Assert.Same(record.interactableInfo, root.info);
        Assert.Equal("samples/spinner", root.ContentPath);
        Assert.True(record.bundle!.IsLoaded);
        Assert.Equal(app.LocalFile("samples", "spinner"), record.localPath);
        Assert.Equal(new FileInfo(record.localPath!).Length, record.downloadedBytes);
        Assert.True(InteractableDownloader.IsAlreadyLoaded("samples/spinner"));
        Assert.False(InteractableDownloader.IsAlreadyLoading("samples/spinner"));
        // With the metadata fetched first, its version picks the bundle.
        Assert.EndsWith(withJson ? "/bundles/samples/spinner/Android?1.0.0" : "/bundles/samples/spinner/Android?0.9", app.Host.Asked.Last());
    }

    [Fact]
    public void The_next_start_loads_the_local_file_without_the_network()
    {
        Assert.Equal(BundleDownloadResponse.Success, app.Download(downloader, Spinner).Response);
        // Unloads the bundle and frees its key but leaves the file, so the next download has to
        // find it on disk instead of answering AlreadyLoaded.
        downloader.FreeLoadedBundle(Spinner, deleteLocal: false);
        int asked = app.Host.Asked.Count;

        // A new downloader shows that the local file alone is enough, with nothing remembered by
        // the first instance.
        var again = app.Download(new InteractableDownloader(false, false), Spinner);

        Assert.Equal(BundleDownloadResponse.Success, again.Response);
        // The record of a bundle read from disk has no web request, which is how a caller can tell
        // it from a downloaded one.
        Assert.Null(again.Record!.request);
        Assert.Equal(asked, app.Host.Asked.Count);
    }

    [Fact]
    public void A_second_request_while_loading_answers_already_loading_and_one_after_already_loaded()
    {
        // The first asks for the metadata first: the key is taken before that, so the second cannot slip in.
        var first = app.Start(downloader, Spinner, withJson: true);
        var second = app.Start(new InteractableDownloader(false, false), Spinner);
        app.StepUntil(() => first.Answered && second.Answered);

        // The refused caller gets no record at all, only the response, and gets it once.
        Assert.Equal((null, BundleDownloadResponse.AlreadyLoading), second.Answers.Single());
        Assert.Equal(BundleDownloadResponse.Success, first.Response);

        var third = app.Download(downloader, Spinner);
        Assert.Equal(BundleDownloadResponse.AlreadyLoaded, third.Response);
        // An AlreadyLoaded answer builds a new record, but both share one childAssets collection,
        // so a child fetched through either is visible in the other.
        Assert.NotSame(first.Record, third.Record);
        Assert.Same(first.Record!.childAssets, third.Record!.childAssets);
        // The filter leaves out the metadata request; three calls together must have fetched the
        // bundle itself once.
        Assert.Single(app.Host.Asked, target => target.Contains("/Android?"));
    }

    [Fact]
    public void A_missing_bundle_fails_to_download_and_leaves_nothing_behind()
    {
        var outcome = app.Download(downloader, app.Address("samples", "missing"));

        Assert.Equal(BundleDownloadResponse.DownloadFail, outcome.Response);
        // A failed download still hands over its record, and the request in it keeps the HTTP
        // status for the caller to read.
        Assert.Equal(404, outcome.Record!.request!.responseCode);
        Assert.False(InteractableDownloader.IsAlreadyLoading("samples/missing"));
        Assert.False(File.Exists(app.LocalFile("samples", "missing")));
    }

    /// <summary>
    /// The two rows sit on either side of the progress limit. 10239 bytes in the first window are
    /// too few, so it ends in an abort; 10240 are just enough, and the abort comes in the second
    /// window, which sees no new bytes.
    /// </summary>
    [Theory]
    [InlineData(10239, 1)]
    [InlineData(10240, 2)]
    public void A_stalled_download_is_aborted_by_the_watchdog(int bytesBeforeStall, int windowsUntilAbort)
    {
        app.Host.Stage("/bundles/samples/tap-rush/Android", ContentHost.Stall(bytesBeforeStall));

        var outcome = app.Start(downloader, app.Address("samples", "tap-rush"));
        // The bytes have to be in before a window is counted, or a slow network would look like
        // the stall under test. Frames of zero length let them arrive without using up any time.
        app.StepUntil(() => InteractableDownloader.GetAlreadyLoadingBundleInfo("samples/tap-rush")?.request?.downloadedBytes == bytesBeforeStall,
            clockStopped: true);
        // Runs no pass for 10239 bytes and one for 10240, where the first window must go by
        // without an answer.
        for (int window = 1; window < windowsUntilAbort; window++)
        {
            app.Advance(InteractableDownloader.StallWindowSeconds);
            Assert.False(outcome.Answered);
        }
        app.Advance(InteractableDownloader.StallWindowSeconds);
        app.StepUntil(() => outcome.Answered);
        // Four more windows give the watchdog the chance to act again; the single "Aborting" entry
        // below shows that it stopped with the request.
        app.Advance(4 * InteractableDownloader.StallWindowSeconds);

        Assert.Equal(BundleDownloadResponse.DownloadFail, outcome.Response);
        Assert.Equal(WebRequest.AbortedError, outcome.Record!.request!.error);
        Assert.Single(app.Logged, e => e.Message.StartsWith("Aborting"));
        Assert.False(File.Exists(app.LocalFile("samples", "tap-rush")));
    }

    [Fact]
    public void The_watchdog_counts_wall_time_so_frames_stepped_faster_than_real_time_abort_nothing()
    {
        app.Host.Stage("/bundles/samples/tap-rush/Android", ContentHost.Stall(0));
        var outcome = app.Start(downloader, app.Address("samples", "tap-rush"));
        // The request must exist before time is moved, since the watchdog has nothing to watch
        // until then.
        app.StepUntil(() => InteractableDownloader.GetAlreadyLoadingBundleInfo("samples/tap-rush")?.request is not null, clockStopped: true);

        // Four windows of frame time would be ample for an abort if the watchdog counted frames.
        app.AdvanceFramesOnly(4 * InteractableDownloader.StallWindowSeconds);
        Assert.False(outcome.Answered);

        // Only the wall clock moves here; the frames stepped next let the watchdog notice that its
        // window is over.
        app.WallClock.Advance(TimeSpan.FromSeconds(InteractableDownloader.StallWindowSeconds));
        app.StepUntil(() => outcome.Answered);
        Assert.Equal(WebRequest.AbortedError, outcome.Record!.request!.error);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("altered")]
    public void A_bad_file_fails_to_load_and_a_good_download_then_succeeds(string fault)
    {
        // Each fault is caught by a different check. The 1500 bytes are below the 2048 a bundle
        // file needs, so the file is deleted unread; the altered one has its full length and one
        // flipped bit, which only the hash can reveal.
        app.Host.Stage("/bundles/samples/spinner/Android", (stream, file, _) =>
        {
            // The clone keeps the flipped bit out of the array that was passed in.
            var bad = fault == "truncated" ? file[..1500] : (byte[])file.Clone();
            if (fault == "altered")
                bad[200] ^= 0x40;
            return ContentHost.Send(stream, bad);
        });

        var failed = app.Download(downloader, Spinner);

        Assert.Equal(BundleDownloadResponse.LoadFail, failed.Response);
        Assert.False(InteractableDownloader.IsAlreadyLoading("samples/spinner"));
        if (fault == "truncated")
            Assert.False(File.Exists(app.LocalFile("samples", "spinner")));
        else
            Assert.Contains(app.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("SHA-256"));

        app.Host.Unstage("/bundles/samples/spinner/Android");
        var succeeded = app.Download(downloader, Spinner);

        Assert.Equal(BundleDownloadResponse.Success, succeeded.Response);
        // One request for each attempt: the second download went back to the server and did not
        // take the bad file from disk.
        Assert.Equal(2, app.Host.Asked.Count(t => t.Contains("/Android?")));
    }

    /// <summary>
    /// Asset name, template and expected log text. Each row gets one step further than the one
    /// before: no asset of the right name, then no Interactable component on it, then a component
    /// without info.
    /// </summary>
    public static TheoryData<string, string, string> UnusableTemplates => new()
    {
        { "Other", """{ "name": "Other", "components": [ { "type": "Interactable", "fields": { "info": { "id": 5 } } } ] }""", "has no \"Interactable\" template" },
        { "Interactable", """{ "name": "Interactable", "components": [ { "type": "Camera" } ] }""", "has no Interactable component" },
        { "Interactable", """{ "name": "Interactable", "components": [ { "type": "Interactable" } ] }""", "Info of prefab should not be null!" },
    };

    [Theory]
    [MemberData(nameof(UnusableTemplates))]
    public void A_bundle_without_a_usable_root_fails_to_load_once_and_frees_its_key(string assetName, string template, string logged)
    {
        using var failure = Log.Capture();
        var writer = new BundleWriter();
        writer.AddTemplate(assetName, Engine.Content.Templates.TemplateReader.Read(template, "t.json"));
        var bytes = writer.ToBytes();
        app.Host.Stage("/bundles/acme/odd/Android", (stream, _, _) => ContentHost.Send(stream, bytes));

        var outcome = app.Download(downloader, app.Address("acme", "odd"));

        Assert.Equal(BundleDownloadResponse.LoadFail, outcome.Response);
        // The bundle itself opened, so the record carries it, but the failure must have unloaded
        // it again.
        Assert.False(outcome.Record!.bundle!.IsLoaded);
        // With both queries false the key is free, and a later request is not turned away as
        // loading or loaded.
        Assert.False(InteractableDownloader.IsAlreadyLoading("acme/odd"));
        Assert.False(InteractableDownloader.IsAlreadyLoaded("acme/odd"));
        Assert.Contains(app.Logged, e => e.Level == LogLevel.Error && e.Message.Contains(logged));
    }

    [Fact]
    public void A_child_asset_is_fetched_once_and_then_answered_from_the_loaded_ones()
    {
        string giftBox = app.Address("samples", "gift-box");
        var raised = new List<ContentBundle>();
        InteractableDownloader.OnBundleDownload += raised.Add;
        // The interactable has to be loaded first, because a child of one that is not loaded is
        // refused.
        var main = app.Download(downloader, giftBox).Record!;
        var assets = new List<object>();
        var fails = 0;

        app.Run(downloader.DownloadAsset("Confetti", giftBox, "1.0.0", assets.Add, () => fails++));
        app.StepUntil(() => assets.Count == 1);
        // Taken after the first fetch, so that any request made by the second call would show as a
        // difference.
        int asked = app.Host.Asked.Count;
        app.Run(downloader.DownloadAsset("Confetti", giftBox, "1.0.0", assets.Add, () => fails++));
        app.StepUntil(() => assets.Count == 2);

        var confetti = Assert.IsType<SceneObject>(assets[0]);
        Assert.Equal("Confetti", confetti.name);
        Assert.Same(confetti, assets[1]);
        Assert.Equal(0, fails);
        Assert.Equal(asked, app.Host.Asked.Count);
        Assert.EndsWith("/bundles/samples/gift-box/Confetti/Android?1.0.0", app.Host.Asked.Last());
        Assert.Same(confetti, main.childAssets["Confetti"].Asset);
        // The event was raised for the main bundle and then for the child, and not again when the
        // child was answered from memory.
        Assert.Equal([main.bundle!, main.childAssets["Confetti"].Bundle], raised);
        Assert.False(Directory.Exists(Path.Combine(app.LocalDirectory, "samples", "Confetti")));
    }

    /// <summary>
    /// The first child is refused for its path and the third because only gift-box is loaded, both
    /// without a request. "Nothing" is a valid name, so it costs one request, which fails.
    /// </summary>
    [Theory]
    [InlineData("samples", "gift-box", "../../samples/spinner")]
    [InlineData("samples", "gift-box", "Nothing")]
    [InlineData("samples", "spinner", "Confetti")]
    public void A_child_that_is_refused_missing_or_of_an_unloaded_interactable_fails(string company, string game, string child)
    {
        using var failure = Log.Capture();
        app.Download(downloader, app.Address("samples", "gift-box"));
        int asked = app.Host.Asked.Count;
        bool failed = false, completed = false;

        app.Run(downloader.DownloadAsset(child, app.Address(company, game), "1.0.0", _ => completed = true, () => failed = true));
        app.StepUntil(() => failed || completed);

        Assert.True(failed);
        Assert.Equal(child == "Nothing" ? asked + 1 : asked, app.Host.Asked.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Freeing_unloads_the_bundle_keeps_what_was_made_of_it_and_deletes_the_file_on_request(bool deleteLocal)
    {
        var record = app.Download(downloader, Spinner).Record!;
        // Made before the bundle is freed, to show that unloading destroys neither instances nor
        // the template they came from.
        var instance = SceneObject.Instantiate(record.prefab!.gameObject);

        downloader.FreeLoadedBundle(Spinner, deleteLocal);

        Assert.False(record.bundle!.IsLoaded);
        Assert.False(instance.IsDestroyed);
        Assert.False(record.prefab.IsDestroyed);
        Assert.False(InteractableDownloader.IsAlreadyLoaded("samples/spinner"));
        Assert.Equal(!deleteLocal, File.Exists(record.localPath));
    }

    [Fact]
    public void Freeing_while_loading_does_nothing()
    {
        var outcome = app.Start(downloader, Spinner);
        // One frame gets the download under way. The assertion after it makes sure that it is
        // still loading, or the call below would free a finished bundle.
        app.Step();
        Assert.True(InteractableDownloader.IsAlreadyLoading("samples/spinner"));

        downloader.FreeLoadedBundle(Spinner, deleteLocal: true);
        app.StepUntil(() => outcome.Answered);

        Assert.Equal(BundleDownloadResponse.Success, outcome.Response);
        // Even deleteLocal: true had no effect, as the key was still loading.
        Assert.True(File.Exists(app.LocalFile("samples", "spinner")));
    }

    /// <summary>
    /// The rows try a parent folder as company, one as game, a name with a leading dot, and escaped
    /// slashes, where a%2F..%2F..%2Fx unescapes to a/../../x.
    /// </summary>
    [Theory]
    [InlineData("/bundles/../evil")]
    [InlineData("/bundles/samples/..")]
    [InlineData("/bundles/samples/.hidden")]
    [InlineData("/bundles/samples/a%2F..%2F..%2Fx")]
    public void An_address_whose_segments_could_leave_the_bundle_folder_is_refused(string path)
    {
        using var refusal = Log.Capture();
        var outcome = app.Download(downloader, app.Host.Url(path));

        Assert.Equal(BundleDownloadResponse.LoadFail, outcome.Response);
        Assert.Contains(refusal.At(LogLevel.Error), e => e.Message.Contains(" is refused: ", StringComparison.Ordinal));
        // The refusal comes before any network traffic, so the server must not have been asked.
        Assert.Empty(app.Host.Asked);
        // Looks through the whole scratch folder, the parent of the bundle directory, for anything
        // written outside that directory.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(app.Scratch, "*", SearchOption.AllDirectories),
            entry => !entry.StartsWith(app.LocalDirectory, StringComparison.Ordinal));
    }

    [Fact]
    public void The_debug_channel_keeps_its_own_files()
    {
        string release = LocalBundleUtility.GetLocalPath(Spinner)!;
        KorvaneSettings.UseDebugVersion = true;
        string debug = LocalBundleUtility.GetLocalPath(Spinner)!;
        // The setting is static, so it is put back before the assertions, which could end the test
        // early.
        KorvaneSettings.UseDebugVersion = false;

        Assert.NotEqual(release, debug);
        // The file name is the same in both channels, so the difference must lie in the folder.
        Assert.Equal(Path.GetFileName(release), Path.GetFileName(debug));
    }
}
