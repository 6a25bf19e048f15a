using System.Collections;
using Engine;

namespace KorvaneHub.Utility;

/// <summary>A host for the routines of objects that are not components; the latest one created is the host.</summary>
public sealed class StaticCoroutines : Behaviour
{
    static StaticCoroutines? s_instance;

    static StaticCoroutines() => ProcessState.Register(typeof(StaticCoroutines), () => s_instance = null);

    public static Coroutine Start(IEnumerator routine) => Host.StartCoroutine(routine);

    public static void Stop(Coroutine routine) => Host.StopCoroutine(routine);

    static StaticCoroutines Host => s_instance is { IsDestroyed: false } host
        ? host
        : throw new InvalidOperationException("There is no StaticCoroutines component in the scene.");

    protected override void Awake() => s_instance = this;
}
