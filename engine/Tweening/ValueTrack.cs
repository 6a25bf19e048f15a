namespace Engine.Tweening;

/// <summary>
/// The arithmetic a tween needs for one kind of value: where it is between its start and end, how far
/// apart those are, and the change one loop makes (for relative ends and incremental loops).
/// </summary>
internal abstract class ValueTrack<T>
{
    /// <summary>The value at eased progress <paramref name="t"/>, which may leave 0..1 for overshooting eases.</summary>
    public abstract T Lerp(T from, T to, float t);

    /// <summary><paramref name="value"/> moved on by <paramref name="change"/>.</summary>
    public abstract T Add(T value, T change);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Difference(T from, T to);

    /// <summary><paramref name="change"/> made <paramref name="factor"/> times.</summary>
    public abstract T Repeat(T change, double factor);

    /// <summary>How far apart two values are, for speed-based tweens (units, or degrees for rotations).</summary>
    public abstract float Distance(T from, T to);

    /// <summary>The value rounded to whole numbers, where that means anything.</summary>
    public virtual T Snap(T value) => value;

    /// <summary>Called once when the tween reads its start value, before the change is taken.</summary>
    public virtual void Prepare(ref T from, ref T to) { }
}

internal sealed class FloatTrack : ValueTrack<float>
{
    public static readonly FloatTrack Instance = new();

    public override float Lerp(float from, float to, float t) => from + (to - from) * t;
    public override float Add(float value, float change) => value + change;
    public override float Difference(float from, float to) => to - from;
    public override float Repeat(float change, double factor) => (float)(change * factor);
    public override float Distance(float from, float to) => MathF.Abs(to - from);
    public override float Snap(float value) => MathF.Round(value);
}

internal sealed class IntTrack : ValueTrack<int>
{
    public static readonly IntTrack Instance = new();

    public override int Lerp(int from, int to, float t) => (int)Math.Round(from + ((double)to - from) * t);
    public override int Add(int value, int change) => value + change;
    public override int Difference(int from, int to) => to - from;
    public override int Repeat(int change, double factor) => (int)Math.Round(change * factor);
    public override float Distance(int from, int to) => MathF.Abs((float)to - from);
}

internal sealed class Vector2Track : ValueTrack<Vector2>
{
    public static readonly Vector2Track Instance = new();

    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => Vector2.LerpUnclamped(from, to, t);
    public override Vector2 Add(Vector2 value, Vector2 change) => value + change;
    public override Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public override Vector2 Repeat(Vector2 change, double factor) => change * (float)factor;
    public override float Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
    public override Vector2 Snap(Vector2 value) => new(MathF.Round(value.x), MathF.Round(value.y));
}

/// <summary>Not sealed: rotation, jump, punch, shake and path tweens move a Vector3 in their own way.</summary>
internal class Vector3Track : ValueTrack<Vector3>
{
    public static readonly Vector3Track Instance = new();

    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.LerpUnclamped(from, to, t);
    public override Vector3 Add(Vector3 value, Vector3 change) => value + change;
    public override Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public override Vector3 Repeat(Vector3 change, double factor) => change * (float)factor;
    public override float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
    public override Vector3 Snap(Vector3 value) => new(MathF.Round(value.x), MathF.Round(value.y), MathF.Round(value.z));
}

internal sealed class Vector4Track : ValueTrack<Vector4>
{
    public static readonly Vector4Track Instance = new();

    public override Vector4 Lerp(Vector4 from, Vector4 to, float t) => Vector4.LerpUnclamped(from, to, t);
    public override Vector4 Add(Vector4 value, Vector4 change) => value + change;
    public override Vector4 Difference(Vector4 from, Vector4 to) => to - from;
    public override Vector4 Repeat(Vector4 change, double factor) => change * (float)factor;
    public override float Distance(Vector4 from, Vector4 to) => Vector4.Distance(from, to);
    public override Vector4 Snap(Vector4 value) =>
        new(MathF.Round(value.x), MathF.Round(value.y), MathF.Round(value.z), MathF.Round(value.w));
}

internal sealed class ColorTrack : ValueTrack<Color>
{
    public static readonly ColorTrack Instance = new();

    public override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
    public override Color Add(Color value, Color change) => value + change;
    public override Color Difference(Color from, Color to) => to - from;
    public override Color Repeat(Color change, double factor) => change * (float)factor;
    public override float Distance(Color from, Color to) => Vector4.Distance(from, to);
}

internal sealed class RectTrack : ValueTrack<Rect>
{
    public static readonly RectTrack Instance = new();

    public override Rect Lerp(Rect from, Rect to, float t) => new(
        from.x + (to.x - from.x) * t,
        from.y + (to.y - from.y) * t,
        from.width + (to.width - from.width) * t,
        from.height + (to.height - from.height) * t);

    public override Rect Add(Rect value, Rect change) =>
        new(value.x + change.x, value.y + change.y, value.width + change.width, value.height + change.height);

    public override Rect Difference(Rect from, Rect to) =>
        new(to.x - from.x, to.y - from.y, to.width - from.width, to.height - from.height);

    public override Rect Repeat(Rect change, double factor) => Lerp(Rect.zero, change, (float)factor);

    public override float Distance(Rect from, Rect to) =>
        Vector4.Distance(new Vector4(from.x, from.y, from.width, from.height), new Vector4(to.x, to.y, to.width, to.height));

    public override Rect Snap(Rect value) =>
        new(MathF.Round(value.x), MathF.Round(value.y), MathF.Round(value.width), MathF.Round(value.height));
}

/// <summary>Rotations turn along the shorter arc; changes are turns applied on the world side.</summary>
internal sealed class QuaternionTrack : ValueTrack<Quaternion>
{
    public static readonly QuaternionTrack Instance = new();

    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.SlerpUnclamped(from, to, t);
    public override Quaternion Add(Quaternion value, Quaternion change) => (change * value).normalized;
    public override Quaternion Difference(Quaternion from, Quaternion to) => (to * Quaternion.Inverse(from)).normalized;

    public override Quaternion Repeat(Quaternion change, double factor)
    {
        change.ToAngleAxis(out float angle, out Vector3 axis);
        return Quaternion.AngleAxis((float)(angle * factor), axis);
    }

    public override float Distance(Quaternion from, Quaternion to) => Quaternion.Angle(from, to);

    public override void Prepare(ref Quaternion from, ref Quaternion to)
    {
        // q and -q are the same rotation; picking the one on from's side makes the turn the short way round.
        if (Quaternion.Dot(from, to) < 0f) to = new Quaternion(-to.x, -to.y, -to.z, -to.w);
    }
}
