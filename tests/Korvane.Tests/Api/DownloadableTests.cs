/*
 * Runs a Lua script that asks for assets of a downloaded bundle, with this class answering in the
 * hub's place. The template is downloaded first, then the request handler is registered, and after
 * that the interactable is instantiated and activated, so an answer is ready when its script asks.
 * The script reports through the log; the listener gathers those lines in said, and the test steps
 * the app until the expected ones appear.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Content;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Tests.Bundles;
using Korvane.Utilities;

namespace Korvane.Tests.Api;

[Collection(BundlerCollection.Name)]
public sealed class DownloadableTests : IDisposable
{
    readonly DownloadHarness app;
    readonly InteractableDownloader downloader = new(overrideBundle: false, unloadUnusedBundles: false);
    readonly List<string> said = [];
    readonly IDisposable listener;

    public DownloadableTests(BundlerTool bundler)
    {
        app = new DownloadHarness(bundler.SamplesContent);
        // Lines without the info prefix are ignored; the rest are kept without it, so the test
        // compares the script's bare text.
        listener = Log.AddListener(entry =>
        {
            if (entry.Message.StartsWith(KorvaneLogger.InfoPrefix, StringComparison.Ordinal))
                lock (said) said.Add(entry.Message[KorvaneLogger.InfoPrefix.Length..]);
        });
    }

    public void Dispose()
    {
        listener.Dispose();
        app.Dispose();
    }

    /// <summary>The hub's part: each interactable's "LoadAsset" is answered from its post's child bundles.</summary>
    void AnswerAssetRequests(string address) => Events.AddEvent(DownloadableAssetParam.EventName, payload =>
    {
        var request = (DownloadableAssetParam)payload!;
        app.Run(downloader.DownloadAsset(request.bundleName, address, "1.0.0", request.onComplete, request.onFail));
    });

    [Fact]
    public void A_script_loads_a_child_asset_of_its_bundle_and_copies_it()
    {
        string giftBox = app.Address("samples", "gift-box");
        var template = app.Download(downloader, giftBox).Record!.prefab!;
        AnswerAssetRequests(giftBox);

        Interactable? game = null;
        Interactable.InteractableInstantiate(template.gameObject, null, InteractableMode.Platform, made => game = made,
            debugMode: false, streamingEnabled: false, asyncInstantiateEnabled: true);
        // Instantiation is asynchronous and hands over the object through the callback, so the app
        // must be stepped.
        app.StepUntil(() => game is not null);
        // A script on a child, as creators place them: the root's own node has no object handle to give.
        var holder = new SceneObject("Asker");
        holder.transform.SetParent(game!.transform, false);
        var asker = holder.AddComponent<LuaBehaviour>();
        asker.luaScript = new TextAsset("Unwrap", File.ReadAllText(LuaFile("Unwrap.lua")));
        game.InteractableSetActive(true);

        // Both outcomes are awaited, the copy and the refused name, because the test assumes no
        // order between them.
        app.StepUntil(() => said.Any(s => s.StartsWith("copied", StringComparison.Ordinal)) && said.Contains("no such downloadable"));
        Assert.Contains("arrived\tKorvanePrefabObject", said);
        Assert.Contains("copied\tConfetti(Clone)\t6\tTrue", said);
        Assert.DoesNotContain("no confetti", said);
    }

    /// <summary>
    /// The compiler fills in CallerFilePath with the path of the calling source file, so the Lua
    /// folder is found beside the sources whatever the working directory.
    /// </summary>
    static string LuaFile(string fileName, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Lua", fileName);
}
