/*
 * Supplies the C# types that the Lua tests expose to scripts, together with the registry that
 * exposes them. Members are shaped to exercise one bridging case each: overloads, defaults,
 * params, delegates, events, read-only members and getters that throw. LuaTestRegistry.Instance
 * lists four of the types and denies one overload. Hidden and Hero are left off that list, so a
 * test can hand scripts an object whose own type is not registered.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>Small stand-ins for the engine's exposed types: a value type, a class, an enum and a static class.</summary>
public struct Vec3(float x, float y, float z)
{
    /// <summary>
    /// The initializer on the right reads the constructor parameter; inside the members the same
    /// name means the field.
    /// </summary>
    public float x = x;
    public float y = y;
    public float z = z;

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>
    /// Changes the struct in place, so the effect is lost when it is called on a copy.
    /// </summary>
    public void Scale(float factor)
    {
        x *= factor;
        y *= factor;
        z *= factor;
    }

    public static Vec3 zero => default;
    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator *(Vec3 a, float k) => new(a.x * k, a.y * k, a.z * k);
    /// <summary>
    /// Covers the number on the left and reuses the operator above, so both orders give the same
    /// result.
    /// </summary>
    public static Vec3 operator *(float k, Vec3 a) => a * k;
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}

/// <summary>
/// No name has the value 0, so default(Shape) is not a named shape; Actor.shape is therefore set to
/// Box explicitly.
/// </summary>
public enum Shape { Box = 1, Sphere = 2, Capsule = 4 }

public static class Numbers
{
    /// <summary>
    /// System.Math is written out because a bare Math would mean the Engine.Tests.Math namespace
    /// here. The default range is 0 to 1, so Clamp(3) gives 1.
    /// </summary>
    public static float Clamp(float value, float min = 0, float max = 1) => System.Math.Clamp(value, min, max);
    public static int Sum(params int[] values) => values.Sum();
    /// <summary>
    /// The prefix in the result tells which of the three overloads was picked, for example "int 5"
    /// against "float 5".
    /// </summary>
    public static string Describe(int value) => "int " + value;
    public static string Describe(float value) => "float " + value;
    public static string Describe(string value) => "text " + value;
    public static float Scale { get; set; } = 1;
    public static int BrokenStatic => throw new InvalidOperationException("broken static getter");
    public const int Answer = 42;
}

/// <summary>A class a script can call: methods with overloads, defaults and params, properties, fields and events.</summary>
public class Actor
{
    public Actor() : this("actor") { }
    public Actor(string name) => Name = name;

    public string Name { get; set; }
    public Vec3 position { get; set; }
    public int hits;
    public readonly int id = 7;
    public Shape shape = Shape.Box;
    public Actor? partner;
    /// <summary>
    /// Scripts can read the 3, but the private setter keeps them from writing it, as with the
    /// readonly id.
    /// </summary>
    public int Secret { get; private set; } = 3;
    /// <summary>
    /// Its type is not in the registry, so scripts get a handle they cannot index.
    /// </summary>
    public Hidden Unlisted { get; } = new();
    public int Broken => throw new InvalidOperationException("broken getter");

    /// <summary>
    /// A plain delegate field, which can be replaced as a whole, unlike the events below, which
    /// outside code can only add to or remove from.
    /// </summary>
    public Action<string>? onMessage;

    public event Action<float>? Damaged;
    public event Action<Actor, string>? Renamed;

    public void SetPosition(float x, float y, float z) => position = new Vec3(x, y, z);
    public float Add(float a, float b = 10) => a + b;
    public string Join(string separator, params string[] parts) => string.Join(separator, parts);
    public int CountAll(List<int> values) => values.Count;
    public List<string> Tags() => ["a", "b"];
    public Dictionary<string, int> Scores() => new() { ["alice"] = 3 };
    public int Total(Dictionary<string, int> scores) => scores.Values.Sum();
    public void Fail() => throw new InvalidOperationException("actor is broken");
    public bool Call(Func<bool> predicate) => predicate();
    public float Apply(Func<float, float> f, float value) => f(value);
    public string Kind(Shape s) => s.ToString();
    public Type Reflect() => GetType();
    public object? Echo(object? value) => value;
    public void Hit(float amount) => Damaged?.Invoke(amount);
    public void Rename(string name)
    {
        Name = name;
        Renamed?.Invoke(this, name);
    }
    /// <summary>
    /// An event without handlers is null, which counts as 0, so a test can see subscriptions come
    /// and go.
    /// </summary>
    public int DamagedHandlers => Damaged?.GetInvocationList().Length ?? 0;
    public void Say(string text) => onMessage?.Invoke(text);
    /// <summary>
    /// Both overloads share one name; only the one taking an int is denied in LuaTestRegistry.
    /// </summary>
    public int Dangerous() => 666;
    public int Dangerous(int value) => value;
}

/// <summary>
/// Derives from a registered type without being registered itself.
/// </summary>
public sealed class Hero : Actor
{
    public int level = 5;
}

/// <summary>A type that is not exposed: scripts only get an opaque handle.</summary>
public sealed class Hidden
{
    public int value = 9;
    public override string ToString() => "hidden secret";
}

public static class LuaTestRegistry
{
    /// <summary>
    /// A denied member is named by type, method and parameter types, so the entry covers
    /// Dangerous(int) and leaves Dangerous() alone. The one instance is shared by the tests that
    /// use these types.
    /// </summary>
    public static readonly LuaTypeRegistry Instance = new(
        [typeof(Vec3), typeof(Shape), typeof(Numbers), typeof(Actor)],
        [new LuaDeniedMember(typeof(Actor).FullName!, nameof(Actor.Dangerous), [typeof(int).FullName!])]);
}
