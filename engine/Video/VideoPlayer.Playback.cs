using Engine.Audio;
using Engine.Lua;
using Engine.Rendering;

namespace Engine.Video;

public sealed partial class VideoPlayer
{
    /// <summary>One prepared (or preparing) source: the probe, the decoder from the last start or seek, the picture.</summary>
    sealed class Session(VideoInput input, Task<VideoInfo> probe, LuaState? payer)
    {
        public readonly VideoInput Input = input;
        public readonly Task<VideoInfo> Probe = probe;
        /// <summary>Whose memory the frames count against: the script that set the player going, or its tree's.</summary>
        public readonly LuaState? Payer = payer;
        public VideoInfo? Info;
        public FrameDecoder? Decoder;
        public Texture2D? Texture;
        public AudioTrackFeed? Sound;
        public bool Prepared, Seeking, Looping, AtEnd;
        public long Shown = -1, Dropped, SoundFrom;
    }

    Session? session;
    AudioSource? targetAudio;
    bool playing, wantPlay;
    long? pendingFrame;
    double pendingSeconds, lastRate, clock;

    /// <summary>Starts probing the source and decoding its first frame; <see cref="prepareCompleted"/> follows.</summary>
    public void Prepare()
    {
        if (session is not null) return;
        VideoInput? input;
        string? refusal = null;
        if (sourceField == VideoSource.Url) input = VideoInput.OfAddress(urlField, out refusal);
        else if (clipField is { IsDestroyed: false } videoClip) input = VideoInput.OfClip(videoClip);
        else (input, refusal) = (null, "no video clip is set");
        if (input is null)
        {
            Fail(refusal!);
            return;
        }
        var payer = ScriptMemory.Caller ?? gameObject.GetComponentInParent<IScriptStateOwner>(includeInactive: true)?.LuaState;
        session = new Session(input, Task.Run(() => VideoInfo.Probe(input)), payer);
    }

    /// <summary>Plays from where the player is, preparing first when needed; after the end it starts again.</summary>
    public void Play()
    {
        wantPlay = true;
        if (session is null) Prepare();
        if (session is not { Prepared: true } current || playing) return;
        if (current.AtEnd) SeekTo(0);
        BeginPlaying();
    }

    public void Pause()
    {
        wantPlay = false;
        if (!playing) return;
        playing = false;
        targetAudio?.Pause();
    }

    /// <summary>Stops and lets go of the decoder; the next play prepares again from the start.</summary>
    public void Stop()
    {
        playing = wantPlay = false;
        pendingFrame = null;
        pendingSeconds = 0;
        EndSession();
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        HookCamera(null);
    }

    protected override void OnDestroy() => Stop();

    protected override void Update()
    {
        HookCamera(renderMode is VideoRenderMode.CameraFarPlane or VideoRenderMode.CameraNearPlane ? targetCamera : null);
        Advance(Time.deltaTime);
    }

    /// <summary>Moves the player on by <paramref name="seconds"/> of game time.</summary>
    void Advance(double seconds)
    {
        if (session is not { } current) return;
        if (current.Info is null && !FinishProbe(current)) return;
        var decoder = current.Decoder!;
        if (!current.Prepared || current.Seeking)
        {
            if (decoder.TryTake(out var first))
            {
                Show(current, first!);
                clock = first!.Number;
                if (!current.Prepared)
                {
                    current.Prepared = true;
                    prepareCompleted?.Invoke(this);
                    if (session == current && wantPlay && !playing) BeginPlaying();
                }
                else
                {
                    current.Seeking = false;
                    if (playing) RestartSound();
                    seekCompleted?.Invoke(this);
                }
            }
            else if (decoder.Ended) Fail(decoder.Error ?? "the video holds no pictures");
            return;
        }
        if (!playing) return;
        var info = current.Info!;
        if (current.Looping != isLooping)
        {
            // The decoder was started for the other mode; go on from the next frame in this one.
            SeekTo(Frame(info) + 1);
            return;
        }
        clock = NextClock(current, seconds);
        long due = (long)Math.Floor(clock + 1e-6);
        DecodedFrame? latest = null;
        int taken = 0;
        while (decoder.TryPeek(out var next) && next!.Number <= due && decoder.TryTake(out next))
        {
            if (latest is not null) decoder.Recycle(latest.Pixels);
            latest = next;
            taken++;
        }
        if (latest is not null)
        {
            long before = current.Shown;
            Show(current, latest);
            for (int i = 1; i < taken; i++)
            {
                current.Dropped++;
                frameDropped?.Invoke(this);
            }
            long count = info.FrameCount;
            if (count > 0 && before >= 0 && latest.Number / count > before / count) loopPointReached?.Invoke(this);
        }
        // The end comes once the last frame has had its time on screen.
        else if (decoder.Ended && !decoder.TryPeek(out _) && clock >= current.Shown + 1 && session == current)
        {
            if (decoder.Error is { } error) Fail(error);
            else if (EndsEarly(current)) Fail($"the video stops at frame {current.Shown + 1} of {info.FrameCount}: {decoder.Complaint ?? "it is cut short"}");
            else ReachEnd(current);
        }
    }

    /// <summary>
    /// Where playback is now, in frames: while the sound track plays, the picture follows it (the frame
    /// it started at plus what the mixer has played, which already runs at the playback speed);
    /// without sound, or once it has run out, the game clock times the speed.
    /// </summary>
    double NextClock(Session current, double seconds)
    {
        double rate = current.Info!.FrameRate;
        if (current.Sound is { Ended: false } sound && targetAudio is { isPlaying: true })
        {
            long played = sound.FramesRead;
            // Until the first sound arrives the picture waits for it, so the two start together.
            return played > 0 ? current.SoundFrom + played * rate / AudioTrackFeed.Rate : clock;
        }
        return clock + seconds * speed * rate;
    }

    /// <summary>Takes the probe's answer once it is in; false while it is still running or when it failed.</summary>
    bool FinishProbe(Session current)
    {
        if (!current.Probe.IsCompleted) return false;
        if (!current.Probe.IsCompletedSuccessfully)
        {
            var error = current.Probe.Exception?.GetBaseException();
            Fail(error?.Message ?? "the video cannot be opened");
            return false;
        }
        var info = current.Info = current.Probe.Result;
        lastRate = info.FrameRate;
        long start = pendingFrame ?? (long)Math.Floor(pendingSeconds * info.FrameRate + 1e-6);
        pendingFrame = null;
        pendingSeconds = 0;
        try
        {
            ScriptMemory.Hold(current.Payer, current, PlaybackBytes(info), $"playing a video of {info.Width}x{info.Height} pixels");
        }
        catch (InsufficientMemoryException e)
        {
            Fail(e.Message);
            return false;
        }
        current.Texture = new Texture2D(info.Width, info.Height, TextureFormat.RGBA32, mipChain: false) { name = name + " video" };
        StartDecoder(current, Clamp(info, start));
        return true;
    }

    /// <summary>
    /// What playing holds at most: the picture shown, a full queue of decoded frames and the one being
    /// converted, the decoder's two raw frames, and the sound buffer.
    /// </summary>
    static long PlaybackBytes(VideoInfo info)
    {
        long pixels = 4L * info.Width * info.Height;
        long sound = info.HasAudio ? AudioTrackFeed.BufferBytes : 0;
        return pixels * (FrameDecoder.Capacity + 2) + 2L * YuvConverter.FrameBytes(info.Width, info.Height) + sound;
    }

    void StartDecoder(Session current, long startFrame)
    {
        current.Decoder?.Dispose();
        current.Looping = isLooping;
        current.Decoder = new FrameDecoder(current.Input, current.Info!, startFrame, current.Looping);
    }

    void SeekTo(long target)
    {
        if (session is not { Info: { } info } current) return;
        target = Clamp(info, target);
        current.Sound?.Dispose();
        current.Sound = null;
        targetAudio?.Stop();
        current.AtEnd = false;
        current.Seeking = true;
        clock = target;
        StartDecoder(current, target);
    }

    void BeginPlaying()
    {
        playing = true;
        if (session is { Sound: not null } && targetAudio is { } audio) audio.UnPause();
        else RestartSound();
        started?.Invoke(this);
    }

    /// <summary>
    /// The decoder ran out well before the frames the video says it has: a download cut off or a damaged
    /// file, which ffmpeg ends without failing. A frame or two (or 2%) short is rounding, not damage.
    /// </summary>
    static bool EndsEarly(Session current) =>
        current.Info is { FrameCount: > 0 } info && current.Shown + 1 < info.FrameCount - Math.Max(2, info.FrameCount / 50);

    void ReachEnd(Session current)
    {
        current.AtEnd = true;
        playing = false;
        targetAudio?.Stop();
        loopPointReached?.Invoke(this);
    }

    /// <summary>Stops with an error: logged, raised to listeners, and the decoder let go; the app goes on.</summary>
    void Fail(string message)
    {
        Log.Warning($"Video '{name}' cannot play: {message}", this);
        playing = wantPlay = false;
        EndSession();
        errorReceived?.Invoke(this, message);
    }

    void EndSession()
    {
        if (session is not { } current) return;
        session = null;
        current.Decoder?.Dispose();
        current.Sound?.Dispose();
        ScriptMemory.Release(current);
        if (targetAudio is { } audio && audio.clip is { isStream: true })
        {
            audio.Stop();
            audio.clip = null;
        }
        if (current.Texture is { } picture)
        {
            // A material must not go on sampling a picture that is gone.
            if (targetMaterialRenderer?.sharedMaterial is { } material && material.GetTexture(targetMaterialProperty) == picture)
                material.SetTexture(targetMaterialProperty, null);
            Destroy(picture);
        }
    }

    void RestartSound()
    {
        if (session is not { Info.HasAudio: true } current || targetAudio is not { } audio) return;
        current.Sound?.Dispose();
        var info = current.Info!;
        current.SoundFrom = Math.Max(current.Shown, 0);
        current.Sound = new AudioTrackFeed(current.Input, Frame(info) / info.FrameRate, isLooping);
        audio.clip = AudioClip.CreateStream(name + " sound", 2, AudioTrackFeed.Rate, current.Sound);
        audio.pitch = speed;
        audio.Play();
    }

    void SyncSoundSpeed()
    {
        if (targetAudio is { clip.isStream: true } audio) audio.pitch = speed;
    }

    long Frame(VideoInfo info) => session is not { Shown: >= 0 } current ? 0 : info.FrameCount > 0 ? current.Shown % info.FrameCount : current.Shown;

    static long Clamp(VideoInfo info, long frame) => info.FrameCount > 0 ? Math.Clamp(frame, 0, info.FrameCount - 1) : Math.Max(frame, 0);

    void Show(Session current, DecodedFrame decoded)
    {
        current.Decoder!.Recycle(current.Texture!.SwapPixels(decoded.Pixels));
        current.Shown = decoded.Number;
        Present(current.Texture);
    }
}
