using Engine;
using Engine.Physics;
using Korvane.Tests.Runtime;

namespace Korvane.Tests.Physics;

/// <summary>
/// Interactables on a headless loop whose frames each run one fixed step of <see cref="Step"/> seconds,
/// with builders for the objects the physics scripts act on and a way to call their scripts' functions.
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    readonly RuntimeFixture runtime = new(frameDelta: Step);

    public PhysicsScene() => Game = NewInteractable("Game");

    /// <summary>The interactable most tests build in; not shown until <see cref="Show"/>.</summary>
    public Interactable Game { get; }

    public RuntimeFixture Runtime => runtime;

    public IEnumerable<string> Errors => runtime.Errors;

    public IEnumerable<string> Warnings => runtime.Log.At(LogLevel.Warning).Select(e => e.Message);

    public Interactable NewInteractable(string name) => runtime.NewInteractable(name);

    /// <summary>An object under <paramref name="parent"/> (the game's root by default) at a world position, on one of its interactable's local layers.</summary>
    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null, int localLayer = 0)
    {
        var obj = runtime.Child(parent ?? Game.gameObject, name);
        obj.transform.position = position;
        obj.AddComponent<KorvaneMonoChild>().Layer = (KorvaneMonoChild.KorvaneLayer)localLayer;
        return obj;
    }

    /// <summary>An object carrying a box collider of <paramref name="size"/>.</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, SceneObject? parent = null, int localLayer = 0, bool trigger = false)
    {
        var box = Object(name, position, parent, localLayer).AddComponent<BoxCollider>();
        box.size = size ?? Vector3.one;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public BoxCollider Floor(SceneObject? parent = null) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), parent);

    public LuaBehaviour Script(SceneObject obj, string code) => runtime.Script(obj, obj.name, code);

    /// <summary>Shows an interactable (the game by default): it takes a layer block when one is free, and its scripts wake.</summary>
    public void Show(Interactable? interactable = null) => (interactable ?? Game).InteractableSetActive(true);

    public void Seconds(float seconds) => runtime.Host.Step((int)MathF.Round(seconds / Step));

    public void Steps(int steps) => runtime.Host.Step(steps);

    /// <summary>The first value a script function returns.</summary>
    public static object? Call(LuaBehaviour host, string function, params object?[] arguments) =>
        host.CallFunction(function, arguments) is [var first, ..] ? first : null;

    public static float Number(LuaBehaviour host, string function, params object?[] arguments) =>
        Convert.ToSingle(Call(host, function, arguments), System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => runtime.Dispose();
}
