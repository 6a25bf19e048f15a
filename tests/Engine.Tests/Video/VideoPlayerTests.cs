/*
 * Drives VideoPlayer through a headless host with real clips whose colours spell their frame
 * numbers. Player builds a component whose events are logged as strings in one list, so tests
 * check both which events came and in what order. Prepare waits for the first frame with game time
 * frozen, and RunUntil then steps game time and returns how much of it passed. Tests that swap the
 * process-wide render or audio device must put a fresh null one back in a finally block, or later
 * tests would inherit theirs.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Backend;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests(TestClips clips) : IClassFixture<TestClips>, IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> events = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Play is called last, after the handlers are attached, so an error raised inside Play itself
    /// is still logged. With no bytes given, the numbered 60-frame clip is used.
    /// </summary>
    VideoPlayer Player(byte[]? bytes = null, bool play = false)
    {
        var player = new SceneObject("screen").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.renderMode = VideoRenderMode.APIOnly;
        player.clip = new VideoClip("numbers", "mp4", bytes ?? clips.Numbered);
        player.prepareCompleted += _ => events.Add("prepared");
        player.loopPointReached += _ => events.Add("loop");
        player.started += _ => events.Add("started");
        player.seekCompleted += _ => events.Add("seek");
        player.errorReceived += (_, message) => events.Add("error: " + message);
        if (play) player.Play();
        return player;
    }

    /// <summary>Steps frames of game time, giving the decoder a little real time per frame, until <paramref name="done"/>.</summary>
    double RunUntil(Func<bool> done, double limitSeconds = 10, int realMillisecondsPerFrame = 4)
    {
        // Counts game time, not real time: each step adds FrameDelta, whatever the sleep took. A
        // condition that already holds returns 0 without a step.
        double elapsed = 0;
        while (!done())
        {
            if (elapsed > limitSeconds) throw new TimeoutException($"not done after {limitSeconds} s of game time; events: {string.Join(", ", events)}");
            Thread.Sleep(realMillisecondsPerFrame);
            host.Step();
            elapsed += host.FrameDelta;
        }
        return elapsed;
    }

    /// <summary>Waits in real time, with game time frozen, until the player has its first frame or failed.</summary>
    void Prepare(VideoPlayer player)
    {
        // With FrameDelta at 0 the decoder can take as long as it needs without using up playing
        // time, so later timings start at the first frame. Running past the deadline does not
        // throw; the caller's own assertions then fail.
        player.Prepare();
        double delta = host.FrameDelta;
        host.FrameDelta = 0;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!player.isPrepared && !events.Any(e => e.StartsWith("error")) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            host.Step();
        }
        host.FrameDelta = delta;
    }

    /// <summary>
    /// Any pixel would do, as each frame is one flat colour. Frame 37 is made with red 5*32+16 =
    /// 176 and green 4*32+16 = 144, which reads back as 5 + 8*4 = 37.
    /// </summary>
    static int Shown(VideoPlayer player) => TestClips.FrameOf(player.texture!.GetPixels32()[0]);

    [Fact]
    public void Preparing_probes_the_clip_and_shows_its_first_frame()
    {
        var player = Player();
        Prepare(player);
        Assert.Equal(["prepared"], events);
        Assert.Equal((64u, 48u, 30f, 60ul), (player.width, player.height, player.frameRate, player.frameCount));
        Assert.Equal(2.0, player.length, 2);
        Assert.Equal(0, Shown(player));
        Assert.False(player.isPlaying);
    }

    /// <summary>
    /// Times round down to a frame: 1.99 s at 30 fps is 59.7, so frame 59. Targets outside the clip
    /// are held to its ends: frame 500 gives 59 and -3 s gives 0.
    /// </summary>
    public static TheoryData<string, double, int> Seeks => new()
    {
        { "time", 0.5, 15 },
        { "time", 1.0, 30 },
        { "time", 1.99, 59 },
        { "frame", 37, 37 },
        { "frame", 9, 9 },
        { "frame", 500, 59 },
        { "time", -3, 0 },
    };

    [Theory, MemberData(nameof(Seeks))]
    public void A_seek_lands_on_the_frame_asked_for(string by, double target, int expected)
    {
        var player = Player();
        Prepare(player);
        if (by == "time") player.time = target;
        else player.frame = (long)target;
        RunUntil(() => events.Contains("seek"));
        Assert.Equal(expected, Shown(player));
        Assert.Equal(expected, player.frame);
        // After a seek the time is the start of the frame shown, not the time asked for: 1.99 s
        // reads back as 59/30, about 1.967.
        Assert.Equal(expected / 30.0, player.time, 3);
    }

    [Fact]
    public void A_seek_before_preparing_is_where_the_picture_starts()
    {
        // A position set before the clip is opened must be kept and applied to the first picture.
        var player = Player();
        player.frame = 20;
        Prepare(player);
        Assert.Equal(20, Shown(player));
    }

    [Theory]
    [InlineData(1f, 2.0)]
    [InlineData(2f, 1.0)]
    public void Playing_reaches_the_loop_point_in_the_clips_length_over_the_speed(float speed, double seconds)
    {
        // The clip lasts 2 s, so speed 2 must reach the end after 1 s of game time. The speed is
        // set before preparing, so it holds from the first frame.
        var player = Player();
        player.playbackSpeed = speed;
        Prepare(player);
        player.Play();
        double took = RunUntil(() => events.Contains("loop"));
        Assert.InRange(took, seconds - 0.1, seconds + 0.15);
        // The loop event marks the end even when the player does not loop, and it must come just
        // once.
        Assert.Equal(["prepared", "started", "loop"], events);
        Assert.False(player.isPlaying);
        Assert.Equal(59, Shown(player));
        // Playing again after the end starts over: a frame between 1 and 29 cannot be the last
        // picture still held at 59.
        player.Play();
        RunUntil(() => player.frame is > 0 and < 30);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void A_looping_player_goes_on_past_the_end()
    {
        var player = Player();
        player.isLooping = true;
        Prepare(player);
        player.Play();
        RunUntil(() => events.Contains("loop"));
        RunUntil(() => player.frame >= 10);
        Assert.True(player.isPlaying);
        // By frame 10 of the second round the end has been passed only once, so a second event
        // would be a duplicate.
        Assert.Single(events, "loop");
    }

    [Fact]
    public void Pause_holds_the_picture_and_play_goes_on()
    {
        var player = Player();
        Prepare(player);
        player.Play();
        RunUntil(() => player.frame >= 10);
        player.Pause();
        long held = player.frame;
        // Thirty steps of game time would move a playing clip on, so an unchanged frame shows that
        // the pause holds.
        host.Step(30);
        Assert.Equal((held, false, true), (player.frame, player.isPlaying, player.isPaused));
        player.Play();
        RunUntil(() => player.frame > held);
        // Resuming raises started again, so one play, a pause and another play give two.
        Assert.Equal(2, events.Count(e => e == "started"));
    }

    public static TheoryData<string> BrokenFiles => new() { "truncated", "garbage", "empty" };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void A_file_that_cannot_be_decoded_raises_the_error_event(string kind)
    {
        // The numbered clip is written without the faststart flag, so its index sits at the end
        // and half the file cannot be opened. The garbage comes from a fixed formula, so each run
        // feeds the same bytes.
        byte[] bytes = kind switch
        {
            "truncated" => clips.Numbered[..(clips.Numbered.Length / 2)],
            "garbage" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray(),
            _ => [],
        };
        var player = Player(bytes, play: true);
        RunUntil(() => events.Count > 0, limitSeconds: 30);
        // Exactly one event: no prepared or started before the error, and no second error after
        // it.
        Assert.StartsWith("error: ", Assert.Single(events));
        Assert.False(player.isPrepared || player.isPlaying);
        // Another frame after the failure must pass without an exception.
        host.Step();
    }

    [Fact]
    public void A_stream_cut_short_plays_what_it_has_then_raises_the_error_event()
    {
        // This clip has its index in front, so two thirds of it opens and starts to play. Running
        // out of data must then end in an error, not in the loop event that marks a real end.
        var player = Player(clips.Streamable[..(clips.Streamable.Length * 2 / 3)], play: true);
        RunUntil(() => events.Any(e => e.StartsWith("error")), limitSeconds: 30);
        Assert.Equal(["prepared", "started"], events.Take(2));
        Assert.DoesNotContain("loop", events);
        Assert.False(player.isPrepared || player.isPlaying);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("concat:/etc/passwd|/etc/hosts")]
    [InlineData("ftp://example.com/a.mp4")]
    [InlineData("")]
    public void An_address_that_is_not_http_is_refused_before_anything_opens(string address)
    {
        var player = Player();
        player.url = address;
        player.Play();
        // There is no host step between Play and this check, so the refusal has to happen inside
        // Play. The player also holds a valid clip, which must not be played in place of the
        // refused address.
        Assert.StartsWith("error: ", Assert.Single(events));
        Assert.False(player.isPrepared);
    }

    [Fact]
    public void A_playlist_served_over_http_cannot_lead_to_a_local_file()
    {
        // The local file is a playable clip, so a player that followed the playlist to it would
        // log prepared and fail the test. A file that could not be decoded would give an error
        // either way and prove nothing.
        string secret = Path.Combine(Path.GetTempPath(), $"korvane-secret-{Guid.NewGuid():N}.mp4");
        File.WriteAllBytes(secret, clips.Numbered);
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        // Answers every connection with the same playlist, as the player may ask more than once.
        // The loop ends when Stop makes the pending accept fail.
        var serve = Task.Run(async () =>
        {
            string playlist = $"#EXTM3U\n#EXT-X-TARGETDURATION:2\n#EXTINF:2,\nfile://{secret}\n#EXT-X-ENDLIST\n";
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                _ = await stream.ReadAsync(new byte[4096]);
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 200 OK\r\nContent-Type: application/vnd.apple.mpegurl\r\nContent-Length: {playlist.Length}\r\nConnection: close\r\n\r\n{playlist}"));
            }
        });
        try
        {
            var player = Player();
            player.url = $"http://127.0.0.1:{port}/list.m3u8";
            player.Play();
            RunUntil(() => events.Count > 0, limitSeconds: 60);
            Assert.StartsWith("error: ", Assert.Single(events));
            Assert.False(player.isPrepared);
        }
        finally
        {
            listener.Stop();
            File.Delete(secret);
        }
    }

    [Fact]
    public void An_http_address_may_only_reach_the_network()
    {
        // The space and the quote are percent-encoded, while the query stays as it was.
        var input = VideoInput.OfAddress("https://cdn.example.com/a b\".mp4?x=1", out _)!;
        Assert.Equal("https://cdn.example.com/a%20b%22.mp4?x=1", input.Target);
        // The list leaves out the file protocol, and ffmpeg counts the time-out in microseconds,
        // so this is 15 seconds.
        Assert.Equal(["-protocol_whitelist", "http,https,tcp,tls", "-rw_timeout", "15000000"], input.OpenOptions());
    }

    [Fact]
    public void The_render_modes_send_the_frame_to_their_targets()
    {
        // The backend is kept in a local variable because the test reads the drawn pixels back
        // from it.
        var backend = new NullRenderBackend();
        RenderDevice.Use(backend);
        try
        {
            var toTexture = Player();
            toTexture.renderMode = VideoRenderMode.RenderTexture;
            // Stretching makes the picture fill the 16x12 target, so the pixel read at its centre
            // (8, 6) belongs to the frame and not to a border.
            toTexture.aspectRatio = VideoAspectRatio.Stretch;
            toTexture.targetTexture = new RenderTexture(16, 12, 0);
            toTexture.frame = 11;
            Prepare(toTexture);
            var read = new Color32[1];
            backend.ReadPixels(toTexture.targetTexture, new PixelRect(8, 6, 1, 1), read);
            Assert.Equal(11, TestClips.FrameOf(read[0]));

            var onMaterial = Player();
            onMaterial.renderMode = VideoRenderMode.MaterialOverride;
            var renderer = onMaterial.gameObject.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
            onMaterial.targetMaterialRenderer = renderer;
            Prepare(onMaterial);
            Assert.Same(onMaterial.texture, renderer.sharedMaterial.mainTexture);
            onMaterial.Stop();
            // Stopping must take the frame off the material again, not leave the last one showing.
            Assert.Null(renderer.sharedMaterial.mainTexture);
        }
        finally
        {
            RenderDevice.Use(new NullRenderBackend());
        }
    }

    [Theory]
    [InlineData(VideoRenderMode.CameraFarPlane)]
    [InlineData(VideoRenderMode.CameraNearPlane)]
    public void The_camera_modes_draw_the_frame_in_the_cameras_render(VideoRenderMode mode)
    {
        var backend = new NullRenderBackend();
        RenderDevice.Use(backend);
        try
        {
            var camera = new SceneObject("eye").AddComponent<Camera>();
            camera.targetTexture = new RenderTexture(16, 12, 0);
            camera.clearFlags = CameraClearFlags.SolidColor;
            var player = Player();
            (player.renderMode, player.targetCamera, player.aspectRatio) = (mode, camera, VideoAspectRatio.Stretch);
            player.frame = 7;
            Prepare(player);
            // Preparing only readies the frame; this step makes sure the camera renders once with
            // it in place.
            host.Step();
            var read = new Color32[1];
            backend.ReadPixels(camera.targetTexture, new PixelRect(8, 6, 1, 1), read);
            Assert.Equal(7, TestClips.FrameOf(read[0]));
            // Drawing the video must not alter the camera's own clear setting.
            Assert.Equal(CameraClearFlags.SolidColor, camera.clearFlags);
        }
        finally
        {
            RenderDevice.Use(new NullRenderBackend());
        }
    }

    /// <summary>A device that plays half of each frame's time, as one falling behind would.</summary>
    sealed class HalfPaceDevice : IAudioDevice
    {
        readonly NullAudioDevice inner = new();
        public string Name => "half pace";
        public int SampleRate => inner.SampleRate;
        /// <summary>
        /// Only half of each step's time reaches the inner device, so 0.1 s of game time plays 0.05
        /// s of sound.
        /// </summary>
        public void Pump(double realDeltaSeconds, AudioRenderer render) => inner.Pump(realDeltaSeconds / 2, render);
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void The_picture_follows_the_sound_when_the_sound_falls_behind()
    {
        // The device is put in place before the player and its source exist, so both work with the
        // slow one from the start.
        AudioDevice.Use(new HalfPaceDevice());
        try
        {
            var player = Player(clips.WithSound);
            var speaker = player.gameObject.AddComponent<AudioSource>();
            speaker.playOnAwake = false;
            player.SetTargetAudioSource(0, speaker);
            Prepare(player);
            player.Play();
            // Waiting for the first change of picture keeps the start-up delay out of the measured
            // time. A picture that ran on game time would then reach frame 10 in about 0.3 s, well
            // under the lower bound.
            RunUntil(() => player.frame > 0);
            double took = RunUntil(() => player.frame >= 10);
            // Ten frames of a 30 fps video take a third of a second; at half pace, two thirds.
            Assert.InRange(took, 0.55, 0.85);
        }
        finally
        {
            AudioDevice.Use(new NullAudioDevice());
        }
    }

    [Fact]
    public void The_sound_track_plays_through_the_target_source()
    {
        var device = new NullAudioDevice();
        AudioDevice.Use(device);
        try
        {
            var player = Player(clips.WithSound);
            var speaker = player.gameObject.AddComponent<AudioSource>();
            speaker.playOnAwake = false;
            player.SetTargetAudioSource(0, speaker);
            Prepare(player);
            player.Play();
            float loudest = 0;
            // The track must sound before the one-second clip ends; giving the decoder a frame's real time per frame
            // keeps a busy machine from starving it of the time the clip allows.
            RunUntil(() =>
            {
                // The peak is kept across steps, so one loud moment is enough even if the latest
                // output is quiet.
                foreach (var sample in device.LastOutput) loudest = MathF.Max(loudest, sample);
                return loudest > 0.05f;
            }, limitSeconds: 0.9, realMillisecondsPerFrame: 16);
            Assert.True(speaker.isPlaying);
            player.Stop();
            // Stopping the player must also stop the source it plays through.
            Assert.False(speaker.isPlaying);
        }
        finally
        {
            AudioDevice.Use(new NullAudioDevice());
        }
    }
}
