using Engine;
using Engine.Hosting;

namespace Engine.Tests.TimeAndRoutines;

/// <summary>
/// Marks where in the frame the loop is, so a routine can record "frame:phase" when it resumes: a
/// resumption in the routine phase sees "update", one after a fixed step sees "fixed" and one at the
/// end of the frame sees "render".
/// </summary>
public sealed class PhaseProbe : Behaviour
{
    public string phase = "between frames";

    public static PhaseProbe Install(HeadlessHost host)
    {
        var probe = new SceneObject("probe").AddComponent<PhaseProbe>();
        host.Loop.AddHook(FrameHook.Input, () => probe.phase = "input");
        host.Loop.AddHook(FrameHook.PhysicsCallbacks, () => probe.phase = "fixed");
        host.Loop.AddHook(FrameHook.Animation, () => probe.phase = "animation");
        host.Loop.AddHook(FrameHook.RenderOverlay, () => probe.phase = "render");
        return probe;
    }

    public string Now => $"{Time.frameCount}:{phase}";

    protected override void Update() => phase = "update";
}

/// <summary>A behaviour with no hooks of its own, to run routines on.</summary>
public sealed class Runner : Behaviour;
