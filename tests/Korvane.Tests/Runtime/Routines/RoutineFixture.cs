using System.Collections;
using Engine;
using Engine.Hosting;
using Korvane.API;

namespace Korvane.Tests.Runtime.Routines;

/// <summary>A headless loop with one scheduler on a plain owner, and a trace of what routines did in which frame.</summary>
internal sealed class RoutineFixture : IDisposable
{
    sealed class Owner : Behaviour;

    public RoutineFixture(double frameDelta = 0.125)
    {
        Host = new HeadlessHost { FrameDelta = frameDelta };
        OwnerObject = new SceneObject("owner");
        Scheduler = new KorvaneCoroutineManager(OwnerObject.AddComponent<Owner>());
    }

    public HeadlessHost Host { get; }
    public SceneObject OwnerObject { get; }
    public KorvaneCoroutineManager Scheduler { get; }
    public List<string> Trace { get; } = [];
    public LogCapture Log { get; } = Engine.Log.Record();

    public void Note(string what) => Trace.Add($"{what}@{Time.frameCount}");

    /// <summary>Yields each value in turn and notes the frame it went on in, as "name@frame".</summary>
    public IEnumerator Yielding(string name, params Func<object?>[] yields)
    {
        Note(name);
        foreach (var makeWait in yields)
        {
            yield return makeWait();
            Note(name);
        }
    }

    public KorvaneCoroutine Start(string name, params Func<object?>[] yields) => Scheduler.StartCoroutine(Yielding(name, yields));

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
