using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A headless loop whose frames each run exactly one fixed step of 0.02 s (a fresh run, so with a
/// clean layer table), and small builders for the scenes the physics tests share.
/// </summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public HeadlessHost Host { get; } = new() { FrameDelta = 0.02 };

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Step));

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static BoxCollider Floor(int layer = 0, string name = "floor")
    {
        var floor = new SceneObject(name) { layer = layer };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 40f);
        return box;
    }

    public static Rigidbody Box(Vector3 position, float mass = 1f, int layer = 0, string name = "box", Vector3? size = null)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        obj.AddComponent<BoxCollider>().size = size ?? Vector3.one;
        var body = obj.AddComponent<Rigidbody>();
        body.mass = mass;
        return body;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "ball")
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        obj.AddComponent<SphereCollider>().radius = radius;
        return obj.AddComponent<Rigidbody>();
    }

    /// <summary>A static box with no body, for queries.</summary>
    public static BoxCollider Block(Vector3 position, int layer, string name, bool trigger = false)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        return box;
    }

    public void Dispose() => Host.Dispose();
}
