using Engine;
using Engine.Lua;
using Engine.Video;

namespace Korvane.API;

/// <summary>
/// The object's video player: prepare, play, pause, stop, seek by time or frame, speed, a clip or an
/// address, the render mode, and script functions attached to the player's events under ids that start
/// at 1 and are never reused. <see cref="KorvaneComponent.IsValid"/> adds a player when asked.
/// </summary>
public sealed class KorvaneVideoPlayer : ComponentWrapper<VideoPlayer>
{
    /// <summary>The player's events that scripts attach functions to.</summary>
    public enum VideoPlayerEvent
    {
        PrepareCompleted = 0,
        LoopPointReached = 1,
        Started = 2,
        FrameDropped = 3,
        SeekCompleted = 4,
    }

    /// <summary>One attached script function: the event it is on and the callable attached there.</summary>
    public sealed class KorvaneVideoEventHandler(VideoPlayerEvent videoPlayerEvent, VideoPlayer.EventHandler eventHandler)
    {
        public VideoPlayerEvent videoPlayerEvent = videoPlayerEvent;
        public VideoPlayer.EventHandler eventHandler = eventHandler;
    }

    Dictionary<int, KorvaneVideoEventHandler>? korvaneVideoEventHandlers = [];
    int korvaneVideoEventHandlerCount;

    public KorvaneVideoPlayer(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void Prepare() => Wrapped.Prepare();

    public bool IsPrepared() => Wrapped.isPrepared;

    public void Play() => Wrapped.Play();

    public void Pause() => Wrapped.Pause();

    public void Stop() => Wrapped.Stop();

    public double GetTime() => Wrapped.time;

    public void SetTime(double time) => Wrapped.time = time;

    public void SetFrame(long frame) => Wrapped.frame = frame;

    public float GetPlaybackSpeed() => Wrapped.playbackSpeed;

    public void SetPlaybackSpeed(float speed) => Wrapped.playbackSpeed = speed;

    public void SetClip(VideoClip clip) => Wrapped.clip = clip;

    /// <summary>Plays the video at that address; only http and https addresses open, anything else raises the player's error.</summary>
    public void SetClip(string clip) => Wrapped.url = clip;

    public void SetRenderMode(VideoRenderMode videoRenderMode) => Wrapped.renderMode = videoRenderMode;

    /// <summary>Attaches <paramref name="action"/> to the event and gives its id; a value outside the events stores a handler that is never called.</summary>
    public int AddVideoEvent(VideoPlayerEvent videoPlayerEvent, LuaFunction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (korvaneVideoEventHandlers is not { } handlers) return 0;
        var handler = new KorvaneVideoEventHandler(videoPlayerEvent, _ => CallScript(action));
        int id = ++korvaneVideoEventHandlerCount;
        handlers[id] = handler;
        Attach(Present, handler, attach: true);
        return id;
    }

    /// <summary>Detaches the handler with that id; an id not stored does nothing.</summary>
    public void RemoveVideoEvent(int korvaneVideoEventHandlerIndex)
    {
        if (korvaneVideoEventHandlers?.Remove(korvaneVideoEventHandlerIndex, out var handler) == true) Attach(Present, handler, attach: false);
    }

    public void CleanAllKorvaneVideoEventHandlers()
    {
        if (korvaneVideoEventHandlers is { } handlers)
            foreach (int id in handlers.Keys.ToArray()) RemoveVideoEvent(id);
    }

    /// <summary>The base release first (the table's "Clean", the owner let go), then every handler comes off the player.</summary>
    internal override void Dispose()
    {
        var player = Present;
        base.Dispose();
        if (korvaneVideoEventHandlers is not { } handlers) return;
        foreach (var handler in handlers.Values) Attach(player, handler, attach: false);
        handlers.Clear();
        korvaneVideoEventHandlers = null;
    }

    static void Attach(VideoPlayer? player, KorvaneVideoEventHandler handler, bool attach)
    {
        if (player is null) return;
        var callable = handler.eventHandler;
        switch (handler.videoPlayerEvent)
        {
            case VideoPlayerEvent.PrepareCompleted: if (attach) player.prepareCompleted += callable; else player.prepareCompleted -= callable; break;
            case VideoPlayerEvent.LoopPointReached: if (attach) player.loopPointReached += callable; else player.loopPointReached -= callable; break;
            case VideoPlayerEvent.Started: if (attach) player.started += callable; else player.started -= callable; break;
            case VideoPlayerEvent.FrameDropped: if (attach) player.frameDropped += callable; else player.frameDropped -= callable; break;
            case VideoPlayerEvent.SeekCompleted: if (attach) player.seekCompleted += callable; else player.seekCompleted -= callable; break;
        }
    }

    /// <summary>A failing script function is logged; the player and the other handlers go on.</summary>
    void CallScript(LuaFunction action)
    {
        try
        {
            action.Call();
        }
        catch (LuaScriptException error)
        {
            Log.Error($"A video event handler failed: {error.Message}");
        }
    }
}
