using Engine;
using Engine.Content;
using Engine.Content.Serialization;
using Engine.Rendering;
using Korvane.Tests.Api;
using Korvane.Tests.Bundles;
using Korvane.Utilities;

namespace Korvane.Tests.Samples;

/// <summary>
/// Each sample packed by the bundler, loaded from its bundle, shown as a focused card and played with
/// taps on the headless loop: its scripts must run without an error and do what the sample promises.
/// </summary>
[Collection(BundlerCollection.Name)]
public sealed class SampleRunTests : IDisposable
{
    // A tenth of a second per frame, so a tap-rush round of ten seconds ends within the frames run here.
    readonly InteractableFixture app = new(frameDelta: 0.1);
    readonly BundlerTool bundler;
    readonly List<string> askedDownloadables = [];
    string playing = "";

    public SampleRunTests(BundlerTool bundler)
    {
        this.bundler = bundler;
        ContentTypes.Register(typeof(Interactable).Assembly);
        Events.AddEvent(DownloadableAssetParam.EventName, payload => AnswerFromChildBundle((DownloadableAssetParam)payload!));
    }

    public void Dispose() => app.Dispose();

    public static TheoryData<string, string, string, string?> Promises => new()
    {
        // sample, object watched, what of it changes, downloadable asked for
        { "spinner", "Gem", "rotation", null },
        { "spinner", "Gem", "colour", null },
        { "tap-rush", "Score Bar", "scale", null },
        { "gift-box", "Box", "children", "Confetti" },
    };

    [Theory]
    [MemberData(nameof(Promises))]
    public void A_sample_played_with_taps_does_what_it_promises_without_an_error(string game, string watched, string aspect, string? downloadable)
    {
        var card = Play(game);
        var target = Find(card, watched);
        app.Host.Step(60);
        object before = Observe(target, aspect);

        // Two taps: tap-rush's first one starts its round, gift-box's second reuses the confetti it fetched.
        Tap();
        app.Host.Step(5);
        Tap();
        app.Host.Step(5);

        Assert.NotEqual(before, Observe(target, aspect));
        app.Host.Step(60);
        Assert.Empty(app.Lines(LogLevel.Error));
        Assert.Equal(downloadable is null ? [] : [downloadable], askedDownloadables);
    }

    [Fact]
    public void Tap_rush_keeps_the_best_score_for_the_next_play()
    {
        Play("tap-rush");
        Tap();
        for (int i = 0; i < 3; i++)
        {
            app.Host.Step();
            Tap();
        }
        app.Host.Step(120);

        var replay = Play("tap-rush");
        var bar = Find(replay, "Score Bar").transform.localPosition;
        var mark = Find(replay, "Best Mark").transform.localPosition;
        Assert.Equal(bar.x + 0.3f, mark.x, 1e-4f);
        Assert.Empty(app.Lines(LogLevel.Error));
    }

    [Fact]
    public void Tap_rush_pops_at_every_tap_through_the_effects_group()
    {
        var device = new Engine.Audio.NullAudioDevice();
        Engine.Audio.AudioDevice.Use(device);
        var card = Play("tap-rush");
        Tap();
        app.Host.Step();
        Tap();
        app.Host.Step();
        var source = Find(card, "Game").GetComponent<Engine.Audio.AudioSource>()!;
        Assert.Equal("Sfx", source.outputAudioMixerGroup?.name);
        Assert.True(device.LastOutput.ToArray().Max() > 0.01f);
        Assert.Empty(app.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_cinema_plays_its_packed_reel_on_its_screen()
    {
        var card = Play("cinema");
        var screen = Find(card, "Screen");
        var player = screen.GetComponent<Engine.Video.VideoPlayer>()!;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (player.frame < 5 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            app.Host.Step();
        }
        Assert.True(player.isPlaying);
        Assert.Same(player.texture, screen.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);

        // A tap opens the trailer in the overlay and hides the cinema until the overlay closes.
        Tap();
        app.Host.Step();
        var overlay = Assert.Single(SceneObject.FindObjectsOfType<Korvane.Utilities.VideoPlayer.VideoPlayerManager>());
        Assert.Contains("/metadata/trailer.mp4", overlay.videoPlayer.url);
        app.Host.Step(2);
        Assert.False(card.gameObject.activeSelf);
        overlay.videoPlayerUI!.Close();
        app.Host.Step(5);
        Assert.True(card.gameObject.activeSelf);
        Assert.Empty(app.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_chase_cam_follows_its_runner_shakes_at_the_walls_and_its_own_ui_repaints_and_speeds_it()
    {
        var card = Play("chase-cam");
        var runner = Find(card, "Runner");
        var eye = Find(card, "Main Camera");
        app.Host.Step(5);
        var paint = runner.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var before = paint.color;

        // The follow camera trails the runner: it moves the same way, a little behind.
        float runnerFrom = runner.transform.position.x, eyeFrom = eye.transform.position.x;
        app.Host.Step(5);
        Assert.True(runner.transform.position.x > runnerFrom + 1f, "the runner runs");
        Assert.True(eye.transform.position.x > eyeFrom + 0.3f, $"the camera stayed at x {eye.transform.position.x} while the runner ran to {runner.transform.position.x}");

        // At the wall the runner turns, and the camera is shaken.
        app.Host.Step(20);
        var shake = eye.GetComponent<Engine.Cameras.ImpulseSource>();
        Assert.Equal("Shake6D", shake?.RawSignal?.name);

        Find(card, "Colour Button").GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        Assert.NotEqual(before, paint.color);

        var slider = Find(card, "Speed Slider").GetComponent<Engine.UI.Slider>()!;
        slider.value = slider.maxValue;
        float x = runner.transform.position.x;
        app.Host.Step();
        Assert.Equal(0.8f, MathF.Abs(runner.transform.position.x - x), 1);
        Assert.Empty(app.Lines(LogLevel.Error));
    }

    /// <summary>The sample's card made from its packed bundle, shown and focused.</summary>
    Interactable Play(string game)
    {
        playing = game;
        var template = Assert.IsType<SceneObject>(ContentBundle.LoadFromFile(BundlePath(game)).LoadAsset("Interactable"));
        template.SetActive(false);
        Interactable? card = null;
        Interactable.InteractableInstantiate(template, null, InteractableMode.Platform, made => card = made,
            debugMode: false, streamingEnabled: false, asyncInstantiateEnabled: false);
        app.Host.Step();
        Assert.NotNull(card);
        card.InteractableSetActive(true);
        card.ChangeFocus(true);
        app.Host.Step();
        return card;
    }

    /// <summary>The hub's part, without the network: the asked asset from the sample's packed child bundle.</summary>
    void AnswerFromChildBundle(DownloadableAssetParam request)
    {
        askedDownloadables.Add(request.bundleName);
        string path = Path.Combine(Path.GetDirectoryName(BundlePath(playing))!, request.bundleName, "Android");
        request.onComplete(ContentBundle.LoadFromFile(path).LoadAsset(request.bundleName)!);
    }

    string BundlePath(string game) => Path.Combine(bundler.SamplesContent, "bundles", "samples", game, "Android");

    static void Tap() => Events.InvokeEvent(EventName.TouchBegin, new Touch(0));

    static SceneObject Find(Interactable card, string name) =>
        card.gameObject.GetComponentsInChildren<Transform>(includeInactive: true).Single(t => t.name == name).gameObject;

    static object Observe(SceneObject target, string aspect) => aspect switch
    {
        "rotation" => target.transform.localRotation,
        "colour" => target.GetComponent<MeshRenderer>()!.sharedMaterial!.color,
        "scale" => target.transform.localScale,
        "children" => target.transform.childCount,
        _ => throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "no such aspect"),
    };
}
