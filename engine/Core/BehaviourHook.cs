/*
 * Works out by reflection which loop-driven hooks a behaviour type overrides. Behaviour's
 * constructor passes its runtime type to HookOverrides.Of and keeps the flags; the inheritance
 * chain is searched on a cache miss, and later instances reuse the answer.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The hooks a behaviour can receive; the loop calls them through <see cref="Behaviour.Invoke"/>.</summary>
internal enum BehaviourHook
{
    Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, OnApplicationPause, OnApplicationQuit,
}

/// <summary>The per-frame and notice hooks a behaviour type overrides, so that the loop calls only those.</summary>
[Flags]
internal enum OverriddenHooks
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
    ApplicationPause = 16,
    ApplicationQuit = 32,
}

internal static class HookOverrides
{
    static readonly ConcurrentDictionary<Type, OverriddenHooks> cache = new();

    static readonly (OverriddenHooks flag, MethodInfo method)[] candidates =
    [
        (OverriddenHooks.Start, Hook("Start")),
        (OverriddenHooks.Update, Hook("Update")),
        (OverriddenHooks.FixedUpdate, Hook("FixedUpdate")),
        (OverriddenHooks.LateUpdate, Hook("LateUpdate")),
        (OverriddenHooks.ApplicationPause, Hook("OnApplicationPause")),
        (OverriddenHooks.ApplicationQuit, Hook("OnApplicationQuit")),
    ];

    /// <summary>
    /// The name must match a non-public method declared on Behaviour itself; otherwise this yields
    /// null and the flag is never set.
    /// </summary>
    static MethodInfo Hook(string name) =>
        typeof(Behaviour).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)!;

    public static OverriddenHooks Of(Type type) => cache.GetOrAdd(type, Find);

    static OverriddenHooks Find(Type type)
    {
        var found = OverriddenHooks.None;
        // Each level lists only its own methods, so overrides in intermediate classes count too.
        // GetBaseDefinition traces an override back to Behaviour's declaration. With Start
        // overridden in a base class and Update in the derived one, the result is 1 | 2 = 3.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                foreach (var (flag, hook) in candidates)
                    if (method.GetBaseDefinition() == hook) found |= flag;
        return found;
    }
}
