/*
 * Builds an AnimationClip from UTF-8 JSON. Read parses the text into a tree and wraps each object
 * in a SourceFields that is given the field names used there; it then fills the clip with its
 * settings, curves, events and length. AddCurve checks one curve completely before handing it to
 * the clip, turning straight keys into explicit tangents on the way. It holds no state between
 * calls.
 */
using System.Text.Json;
using Engine.Content.Templates;

namespace Engine.Animation;

/// <summary>
/// Reads a clip written by hand as JSON:
/// <code>
/// { "wrapMode": "Loop", "length": 1,
///   "curves": [ { "path": "Hips", "property": "localPosition.y", "keys": [[0, 0], [0.5, 0.1], [1, 0]] } ],
///   "events": [ { "time": 0.5, "function": "Footstep", "text": "left" } ] }
/// </code>
/// A key is [time, value] (straight to its neighbours) or [time, value, inTangent, outTangent]. Every fault
/// is refused with its line and reason.
/// </summary>
public static class AnimationClipReader
{
    /// <exception cref="SourceFormatException">The text is not a clip.</exception>
    public static AnimationClip Read(ReadOnlySpan<byte> utf8, string name, string file)
    {
        var root = new SourceFields(SourceJson.Parse(utf8, file), "a clip", "wrapMode", "length", "frameRate", "curves", "events");
        var clip = new AnimationClip(name)
        {
            wrapMode = root.Choice("wrapMode", WrapMode.Once),
            frameRate = root.Number("frameRate", 30f, 1f, 1000f),
        };
        foreach (var item in root.List("curves")) AddCurve(clip, item);
        foreach (var item in root.List("events"))
        {
            var e = new SourceFields(item, "an event", "time", "function", "text");
            clip.AddEvent(new AnimationEvent(e.Number("time", 0f, 0f), e.Text("function"), e.Text("text", "")));
        }
        // An absent length leaves whatever length the clip has by now, so this comes after the
        // curves and events; the zero fallback is never used.
        if (root["length"] is not null) clip.length = root.Number("length", 0f, 0f, 86_400f);
        return clip;
    }

    static void AddCurve(AnimationClip clip, SourceValue item)
    {
        var curve = new SourceFields(item, "a curve", "path", "component", "property", "keys");
        string property = curve.Text("property");
        string? component = curve.OptionalText("component");
        // Only transform curves are checked by name here. A curve for another component passes
        // with whatever property it gives.
        if ((component is null or nameof(Transform)) && !TransformProperties.Contains(property))
            throw SourceFields.Fault(curve["property"]!, $"\"{property}\" is not a transform value; use localPosition, localRotation, localEulerAngles or localScale with .x, .y, .z (and .w for localRotation)");
        if (curve.List("keys") is not { Count: > 0 } keys) throw SourceFields.Fault(item, "a curve needs at least one key");
        var points = new List<(float time, float value, float? inSlope, float? outSlope, SourceValue at)>();
        foreach (var key in keys)
        {
            if (key.Kind != JsonValueKind.Array || key.Items.Count is not (2 or 4))
                throw SourceFields.Fault(key, "a key is [time, value] or [time, value, inTangent, outTangent]");
            float time = SourceFields.NumberOf(key.Items[0], "a key's time", 0f);
            // Equal times are refused too: Slope divides by the time difference, and
            // AnimationCurve would otherwise throw an ArgumentException that carries no source
            // position.
            if (points.Count > 0 && time <= points[^1].time) throw SourceFields.Fault(key, $"keys go forward in time: {time} does not come after {points[^1].time}");
            float value = SourceFields.NumberOf(key.Items[1], "a key's value");
            points.Add(key.Items.Count == 4
                ? (time, value, SourceFields.NumberOf(key.Items[2], "a tangent"), SourceFields.NumberOf(key.Items[3], "a tangent"), key)
                : (time, value, null, null, key));
        }
        var frames = new Keyframe[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            // With keys [0, 0], [0.5, 0.1], [1, 0] the middle key gets left 0.1 / 0.5 = 0.2 and
            // right -0.2. The outer sides of the first and last key have no neighbour and get 0.
            float left = i > 0 ? Slope(points[i - 1], points[i]) : 0f, right = i + 1 < points.Count ? Slope(points[i], points[i + 1]) : 0f;
            // Tangents written in the key win over the computed slopes, key by key, so one curve
            // may mix both forms.
            frames[i] = new Keyframe(points[i].time, points[i].value, points[i].inSlope ?? left, points[i].outSlope ?? right);
        }
        clip.SetCurve(curve.Text("path", ""), component, property, new AnimationCurve(frames));
    }

    static readonly HashSet<string> TransformProperties =
    [
        .. new[] { "localPosition", "localEulerAngles", "localScale" }.SelectMany(p => new[] { p + ".x", p + ".y", p + ".z" }),
        "localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w",
    ];

    /// <summary>
    /// Needs b later than a; the time check in AddCurve ensures it.
    /// </summary>
    static float Slope((float time, float value, float?, float?, SourceValue) a, (float time, float value, float?, float?, SourceValue) b) =>
        (b.value - a.value) / (b.time - a.time);
}
