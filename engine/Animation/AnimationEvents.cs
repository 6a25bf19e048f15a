using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Fires a clip's events that a playback passed, and delivers each to the components of the animated
/// object: every one with a public method of the event's name taking one text (given the event's text) or
/// nothing. A method that throws is logged and the other receivers still get the event.
/// </summary>
internal static class AnimationEvents
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    /// <summary>
    /// Events whose time, repeated as the wrap mode repeats the clip, lies in (from, to] of playback time;
    /// from the very start of a playback (<paramref name="fromStart"/>) an event at 0 fires too.
    /// </summary>
    public static void Fire(AnimationClip clip, float from, float to, bool fromStart, SceneObject receiver)
    {
        var events = clip.events;
        if (events.Count == 0 || to < from) return;
        float len = clip.length;
        foreach (var e in events)
        {
            if (!clip.isLooping || len <= 0f)
            {
                if (Passed(e.time, from, to, fromStart)) Deliver(receiver, e);
                continue;
            }
            float period = clip.wrapMode == WrapMode.PingPong ? 2 * len : len;
            for (float first = (float)Math.Floor(from / period) * period; first <= to; first += period)
            {
                if (Passed(first + e.time, from, to, fromStart)) Deliver(receiver, e);
                if (clip.wrapMode == WrapMode.PingPong && e.time < len && Passed(first + period - e.time, from, to, fromStart)) Deliver(receiver, e);
            }
        }
    }

    static bool Passed(float at, float from, float to, bool fromStart) => (at > from || (fromStart && at >= from)) && at <= to;

    public static void Deliver(SceneObject receiver, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.functionName)) return;
        foreach (var component in receiver.GetComponents<Component>())
        {
            var method = methods.GetOrAdd((component.GetType(), e.functionName), static key => Find(key.Item1, key.Item2));
            if (method is null) continue;
            try { method.Invoke(component, method.GetParameters().Length == 1 ? [e.stringParameter] : []); }
            catch (TargetInvocationException error) { Log.Error($"Animation event '{e.functionName}' failed: {(error.InnerException ?? error).Message}", component); }
        }
    }

    static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;
        return type.GetMethod(name, Public, [typeof(string)]) ?? type.GetMethod(name, Public, Type.EmptyTypes);
    }
}
