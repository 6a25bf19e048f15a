using Engine;
using Engine.Physics;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>
/// Random selection and a few vector formulas. The selections share one generator and one set of drawn
/// positions, so they are not re-entrant: one must finish before the next begins (the main thread's rule anyway).
/// </summary>
public static class Extensions
{
    static readonly Random random = new();
    static readonly HashSet<int> indices = [];

    /// <summary>min(max(n, 0), count) elements at distinct random positions, in the order drawn.</summary>
    public static List<T> GetRandomElements<T>(IList<T> list, int n)
    {
        var result = new List<T>();
        foreach (var position in DrawPositions(list.Count, n)) result.Add(list[position]);
        return result;
    }

    /// <summary>min(max(n, 0), count) entries chosen at random; enumerating the result yields them in the order drawn.</summary>
    public static OrderedDictionary<TKey, TValue> GetRandomElements<TKey, TValue>(IDictionary<TKey, TValue> dictionary, int n) where TKey : notnull
    {
        var keys = dictionary.Keys.ToList();
        var result = new OrderedDictionary<TKey, TValue>();
        foreach (var position in DrawPositions(keys.Count, n)) result.Add(keys[position], dictionary[keys[position]]);
        return result;
    }

    /// <summary>A uniformly chosen value of the enumeration <typeparamref name="T"/>.</summary>
    public static T GetRandomEnum<T>() where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException("T must be an enumerated type");
        var values = Enum.GetValues(typeof(T));
        return (T)values.GetValue(random.Next(values.Length))!;
    }

    /// <summary>The direction of a swipe; diagonals are not normalised, and taps give zero.</summary>
    public static Vector2 ConverToVector(TouchType direction) => direction switch
    {
        TouchType.Up => new(0, 1),
        TouchType.Down => new(0, -1),
        TouchType.Right => new(1, 0),
        TouchType.Left => new(-1, 0),
        TouchType.UpRight => new(1, 1),
        TouchType.UpLeft => new(-1, 1),
        TouchType.DownRight => new(1, -1),
        TouchType.DownLeft => new(-1, -1),
        _ => Vector2.zero,
    };

    /// <summary>The point of <paramref name="ray1"/>'s line nearest to <paramref name="ray2"/>'s line; zero for parallel lines.</summary>
    public static Vector3 GetIntersectionWithRay(Ray ray1, Ray ray2)
    {
        var d1 = ray1.direction;
        var d2 = ray2.direction;
        var normal = Vector3.Cross(d1, d2);
        float squared = Vector3.Dot(normal, normal);
        if (squared < 0.0001f) return Vector3.zero;
        float t = Vector3.Dot(Vector3.Cross(ray2.origin - ray1.origin, d2), normal) / squared;
        return ray1.origin + d1 * t;
    }

    /// <summary>The mirror image of <paramref name="point"/> through <paramref name="referencePoint"/>.</summary>
    public static Vector3 CalculateSymmetryPoint(Vector3 point, Vector3 referencePoint) => 2f * referencePoint - point;

    /// <summary>
    /// The launch velocity that reaches <paramref name="target"/> after <paramref name="flightTime"/> seconds under
    /// the physics engine's gravity times <paramref name="gravityMultiplier"/>. The body launched is not read.
    /// </summary>
    public static Vector3 CalculateTrajectoryVelocity(Rigidbody? rb, Vector3 origin, Vector3 target, float gravityMultiplier, float flightTime)
    {
        var gravity = Physics.gravity;
        return new(
            (target.x - origin.x) / flightTime,
            (target.y - origin.y - 0.5f * gravityMultiplier * gravity.y * flightTime * flightTime) / flightTime,
            (target.z - origin.z) / flightTime);
    }

    public static Vector3 Clamp(Vector3 value, Vector3 min, Vector3 max) =>
        new(Clamp(value.x, min.x, max.x), Clamp(value.y, min.y, max.y), Clamp(value.z, min.z, max.z));

    public static Vector2 Clamp(Vector2 value, Vector2 min, Vector2 max) =>
        new(Clamp(value.x, min.x, max.x), Clamp(value.y, min.y, max.y));

    /// <summary>Every component between its bounds, both included.</summary>
    public static bool IsInBound(Vector3 value, Vector3 min, Vector3 max) =>
        Within(value.x, min.x, max.x) && Within(value.y, min.y, max.y) && Within(value.z, min.z, max.z);

    public static bool IsInBound(Vector2 value, Vector2 min, Vector2 max) =>
        Within(value.x, min.x, max.x) && Within(value.y, min.y, max.y);

    static IEnumerable<int> DrawPositions(int count, int n)
    {
        int wanted = Math.Clamp(n, 0, count);
        indices.Clear();
        while (indices.Count < wanted)
        {
            int position = random.Next(count);
            if (indices.Add(position)) yield return position;
        }
    }

    static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    static bool Within(float value, float min, float max) => value >= min && value <= max;
}
