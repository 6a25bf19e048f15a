using Engine.Audio;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>
/// Plays a video clip or an http(s) address. Preparing probes it and starts decoding on a worker; the
/// first frame shows once prepared. While playing, the player's clock runs on game time times the
/// playback speed, and the frame due at the clock is shown: frames the clock has passed are dropped and
/// counted, so a slow machine drops frames instead of playing slowly. Seeks are exact (to the frame
/// asked for). The sound track plays through the target audio source, started with the picture.
/// Events are raised on the main thread; a video that cannot be opened or decoded raises
/// <see cref="errorReceived"/> and the player stops.
/// </summary>
public sealed partial class VideoPlayer : Behaviour
{
    public delegate void EventHandler(VideoPlayer source);
    public delegate void ErrorEventHandler(VideoPlayer source, string message);

    [Authored] VideoClip? clipField;
    [Authored] string urlField = "";
    [Authored] VideoSource sourceField = VideoSource.VideoClip;
    [Authored] float speed = 1f;

    public bool playOnAwake = true;
    public bool isLooping;
    public VideoRenderMode renderMode = VideoRenderMode.MaterialOverride;
    public Camera? targetCamera;
    public RenderTexture? targetTexture;
    public Renderer? targetMaterialRenderer;
    public string targetMaterialProperty = Material.MainTextureProperty;
    public VideoAspectRatio aspectRatio = VideoAspectRatio.FitHorizontally;

    public event EventHandler? prepareCompleted;
    public event EventHandler? loopPointReached;
    public new event EventHandler? started;
    public event EventHandler? frameDropped;
    public event EventHandler? seekCompleted;
    public event ErrorEventHandler? errorReceived;

    public VideoSource source
    {
        get => sourceField;
        set
        {
            if (sourceField == value) return;
            sourceField = value;
            Stop();
        }
    }

    /// <summary>Setting a clip makes it the source and stops what played.</summary>
    public VideoClip? clip
    {
        get => clipField;
        set
        {
            clipField = value;
            sourceField = VideoSource.VideoClip;
            Stop();
        }
    }

    /// <summary>Setting an address makes it the source and stops what played.</summary>
    public string url
    {
        get => urlField;
        set
        {
            urlField = value ?? "";
            sourceField = VideoSource.Url;
            Stop();
        }
    }

    /// <summary>1 is normal; from 0 (held) to 10.</summary>
    public float playbackSpeed
    {
        get => speed;
        set
        {
            speed = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : 1f;
            SyncSoundSpeed();
        }
    }

    public bool isPrepared => session is { Prepared: true };
    public bool isPlaying => playing && session is { Prepared: true };
    public bool isPaused => !playing && session is { Prepared: true };

    /// <summary>The picture shown now (what <see cref="VideoRenderMode.APIOnly"/> gives), or null before the first frame.</summary>
    public Texture2D? texture => session?.Texture;

    public uint width => (uint)(session?.Info?.Width ?? 0);
    public uint height => (uint)(session?.Info?.Height ?? 0);
    public float frameRate => (float)(session?.Info?.FrameRate ?? 0);
    public ulong frameCount => (ulong)(session?.Info?.FrameCount ?? 0);

    /// <summary>Seconds; 0 until prepared, or when the source does not say.</summary>
    public double length => session?.Info?.Duration ?? 0;

    /// <summary>Frames dropped since the player was prepared.</summary>
    public long droppedFrames => session?.Dropped ?? 0;

    /// <summary>The playback position in seconds. Setting it seeks to the frame at that time (kept for the start when not prepared).</summary>
    public double time
    {
        get => session?.Info is { } info ? Frame(info) / info.FrameRate : pendingFrame is long f && lastRate > 0 ? f / lastRate : pendingSeconds;
        set
        {
            double seconds = double.IsFinite(value) ? Math.Max(value, 0) : 0;
            if (session?.Info is { } info) SeekTo((long)Math.Floor(seconds * info.FrameRate + 1e-6));
            else
            {
                pendingSeconds = seconds;
                pendingFrame = null;
            }
        }
    }

    /// <summary>The number of the frame shown. Setting it seeks there (kept for the start when not prepared).</summary>
    public long frame
    {
        get => session?.Info is { } info ? Frame(info) : pendingFrame ?? 0;
        set
        {
            long target = Math.Max(value, 0);
            if (session?.Info is not null) SeekTo(target);
            else pendingFrame = target;
        }
    }

    /// <summary>Plays the video's sound track through <paramref name="audioSource"/> (track 0 is the only one played).</summary>
    public void SetTargetAudioSource(ushort trackIndex, AudioSource? audioSource)
    {
        if (trackIndex != 0) return;
        targetAudio?.Stop();
        targetAudio = audioSource;
        if (playing) RestartSound();
    }

    public AudioSource? GetTargetAudioSource(ushort trackIndex) => trackIndex == 0 ? targetAudio : null;
}
