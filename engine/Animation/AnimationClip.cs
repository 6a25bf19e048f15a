namespace Engine.Animation;

public enum WrapMode
{
    /// <summary>Plays once and stops at the end (a legacy animation then ends; an animator state holds the last pose).</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Plays once and keeps the last pose playing.</summary>
    ClampForever,
}

/// <summary>
/// Which value one curve of a clip drives: <see cref="path"/> names the object from the animated root
/// ("" for the root itself, "Hips/Spine" below it), <see cref="component"/> the component type by name
/// (null for the transform), and <see cref="property"/> the value: "localPosition.x", "localRotation.w",
/// "localEulerAngles.y", "localScale.z" on the transform; "blendShape.NAME" on a skinned mesh renderer;
/// "enabled" or a number field or property of any other component.
/// </summary>
public readonly record struct CurveBinding(string path, string? component, string property);

/// <summary>Keyed curves on an object tree, with events; the unit that legacy animations and animator states play.</summary>
public sealed class AnimationClip : EngineObject
{
    readonly List<(CurveBinding binding, AnimationCurve curve)> curves = [];
    readonly List<AnimationEvent> eventList = [];
    float explicitLength = -1f;

    public AnimationClip() { }

    public AnimationClip(string name) => this.name = name;

    public WrapMode wrapMode = WrapMode.Once;

    /// <summary>Frames per second the clip was authored at; only informs tools.</summary>
    public float frameRate = 30f;

    /// <summary>The last key's or event's time, unless set.</summary>
    public float length
    {
        get => explicitLength >= 0 ? explicitLength : Math.Max(curves.Count == 0 ? 0f : curves.Max(c => c.curve.duration), eventList.Count == 0 ? 0f : eventList.Max(e => e.time));
        set => explicitLength = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(length), value, "a clip length is a finite number of seconds, 0 or more");
    }

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<(CurveBinding binding, AnimationCurve curve)> Curves => curves;

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Replaces any curve already on the same binding.</summary>
    public void SetCurve(string path, string? component, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(curve);
        var binding = new CurveBinding(path, component, property);
        int at = curves.FindIndex(c => c.binding == binding);
        if (at >= 0) curves[at] = (binding, curve); else curves.Add((binding, curve));
        version++;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (!float.IsFinite(animationEvent.time) || animationEvent.time < 0)
            throw new ArgumentOutOfRangeException(nameof(animationEvent), animationEvent.time, "an event time is a finite number of seconds, 0 or more");
        int at = eventList.FindLastIndex(e => e.time <= animationEvent.time) + 1;
        eventList.Insert(at, animationEvent);
    }

    /// <summary>Moves on when curves change, so players re-bind.</summary>
    internal int version;

    /// <summary>Where in the clip a playback at <paramref name="time"/> seconds samples, by the wrap mode.</summary>
    public float WrapTime(float time)
    {
        float len = length;
        if (len <= 0f) return 0f;
        switch (wrapMode)
        {
            case WrapMode.Loop:
                float looped = time % len;
                return looped < 0 ? looped + len : looped;
            case WrapMode.PingPong:
                float cycle = time % (2 * len);
                if (cycle < 0) cycle += 2 * len;
                return cycle <= len ? cycle : 2 * len - cycle;
            default:
                return Math.Clamp(time, 0f, len);
        }
    }
}
