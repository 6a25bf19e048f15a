using System.Collections;
using Engine;
using Engine.Lua;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>
/// What scripts may see. <see cref="LuaCallHost"/> lists the types whose public members scripts call,
/// <see cref="BlackList"/> the public members they must not, <see cref="HostCallLua"/> the callable types a
/// script function stands in for; <see cref="Registry"/>, made from them once, is what every interactable's
/// Lua state is opened with. A value of any other type reaches scripts as an opaque handle with no members.
/// </summary>
public static class LuaConfig
{
    /// <summary>Callable types a script function (or table) may be passed as. The texture, sprite and routine entries are not callable; they stand here as they always have.</summary>
    public static IReadOnlyList<Type> HostCallLua { get; } =
    [
        typeof(Action<float>),
        typeof(IEnumerator),
        typeof(Texture),
        typeof(Texture2D),
        typeof(Engine.Rendering.Sprite),
        typeof(Coroutine),
        typeof(Func<bool>),
        typeof(Action<object, object>),
    ];

    /// <summary>
    /// The types scripts use by name. Left out on purpose: the engine's global physics and render settings
    /// (<see cref="Physics"/>, <see cref="RenderSettings"/>), because every interactable shares them, so
    /// one script could change gravity, collisions, fog or ambient light for all the others. Scripts set
    /// their own fog and ambient light through their camera's <see cref="EnvironmentLighting"/>, and query
    /// physics through "_env", confined to their own layers.
    /// </summary>
    public static IReadOnlyList<Type> LuaCallHost { get; } =
    [
        // Engine values, maths and assets.
        typeof(Vector2),
        typeof(Vector3),
        typeof(Vector4),
        typeof(Quaternion),
        typeof(Color),
        typeof(Mathf),
        typeof(Material),
        typeof(RigidbodyConstraints),
        typeof(ForceMode),
        typeof(Skybox),
        typeof(ObjectVariable),
        typeof(Texture),
        typeof(Texture2D),
        typeof(Engine.Rendering.Sprite),
        typeof(SimulationMode),
        typeof(FogMode),
        typeof(PhysicMaterial),
        typeof(Coroutine),
        typeof(Mesh),
        typeof(AspectRatioFitter),
        typeof(Mask),
        typeof(RigidbodyInterpolation),
        typeof(CharacterJoint),
        typeof(CollisionDetectionMode),
        typeof(Rect),
        typeof(Plane),
        typeof(CursorLockMode),
        typeof(Engine.Animation.AnimatorStateInfo),
        // The scripting API.
        typeof(KorvaneScreen),
        typeof(KorvaneObject),
        typeof(KorvaneScriptLinker),
        typeof(KorvanePrefabObject),
        typeof(KorvaneEnvironment),
        typeof(CommonKorvaneTween),
        typeof(Korvane.API.Time),
        typeof(Korvane.API.Random),
        typeof(KorvaneLogger),
        typeof(EnvironmentLighting),
        typeof(KorvaneLightSettings),
        typeof(KorvaneComponent),
        typeof(KorvaneTransform),
        typeof(KorvaneNetworkObject),
        typeof(KorvaneNetworkTransform),
        .. PhysicsScriptTypes.All,
        .. MediaScriptTypes.All,
        .. RenderingScriptTypes.All,
        .. UiScriptTypes.All,
        .. CameraScriptTypes.All,
        .. NavigationScriptTypes.All,
        typeof(KorvaneInstantiateOperation),
        typeof(GraphicRaycasterTracker),
        typeof(KorvaneEventTrigger),
        // What scripts are handed and make: touches, delayed calls, routine waits and handles.
        typeof(Touch),
        typeof(TouchType),
        typeof(DelayedOperation),
        typeof(Korvane.API.WaitForSeconds),
        typeof(Korvane.API.WaitForSecondsRealtime),
        typeof(Korvane.API.WaitForEndOfFrame),
        typeof(Korvane.API.WaitForFixedUpdate),
        typeof(Korvane.API.WaitUntil),
        typeof(KorvaneCoroutine),
    ];

    /// <summary>
    /// Public members of listed types that scripts must not reach: the engine's own ways to destroy
    /// objects, to step from a component to its object and on through the scene, and to run routines
    /// outside the script's scheduler (scripts do all of that through "_env", "self" and "linker", which
    /// keep the interactable's tree whole and inside its bounds), and settings shared by every interactable.
    /// </summary>
    public static IReadOnlyList<LuaDeniedMember> BlackList { get; } =
    [
        new(typeof(EngineObject).FullName!, nameof(EngineObject.Destroy)),
        new(typeof(EngineObject).FullName!, nameof(EngineObject.DestroyImmediate)),
        new(typeof(Engine.Component).FullName!, nameof(Engine.Component.gameObject)),
        new(typeof(Engine.Component).FullName!, nameof(Engine.Component.transform)),
        new(typeof(Behaviour).FullName!, nameof(Behaviour.StartCoroutine)),
        new(typeof(Behaviour).FullName!, nameof(Behaviour.StopCoroutine)),
        new(typeof(Behaviour).FullName!, nameof(Behaviour.StopAllCoroutines)),
        new(typeof(KorvaneLightSettings).FullName!, nameof(KorvaneLightSettings.LightLimit)),
        new(typeof(KorvaneLightSettings).FullName!, nameof(KorvaneLightSettings.interactable)),
        // The match is the session's, set by whoever connected it: a script that moved it would announce its
        // players' joins and leaves in another match.
        new(typeof(KorvaneEnvironment).FullName!, "set_" + nameof(KorvaneEnvironment.MatchID)),
    ];

    static readonly Lazy<LuaTypeRegistry> registry = new(() => new LuaTypeRegistry(LuaCallHost, BlackList));

    /// <summary>The registrations every interactable's Lua state is opened with; made on first use and shared.</summary>
    public static LuaTypeRegistry Registry => registry.Value;
}
