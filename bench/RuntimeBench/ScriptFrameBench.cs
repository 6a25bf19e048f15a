using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Korvane;

namespace RuntimeBench;

/// <summary>
/// An interactable whose scripts each define an empty Update. <see cref="Frame"/> is one headless frame
/// of the loop; its row with no scripts is the bare loop, so (mean with N − mean with none) / N is the
/// cost of one script call in a frame. <see cref="Walk"/> is the per-frame walk alone (N calls), the same
/// calls without the rest of the frame. The camera is off: drawing is the renderer's cost, not the scripts'.
/// </summary>
[MemoryDiagnoser]
public class ScriptFrameBench
{
    HeadlessHost? host;
    IKorvaneUpdatable[] participants = [];

    [Params(0, 100, 1000)]
    public int Scripts { get; set; }

    [GlobalSetup]
    public void Wake()
    {
        host = new HeadlessHost();
        var root = new SceneObject("Bench");
        root.SetActive(false);
        var interactable = root.AddComponent<Interactable>();
        interactable.interactableName = "Bench";
        interactable.streamingEnabled = false;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.SetParent(root.transform);
        camera.enabled = false;
        var script = new TextAsset("Empty", "function Update() end");
        var hosts = new List<IKorvaneUpdatable>();
        for (int i = 0; i < Scripts; i++)
        {
            var obj = new SceneObject("Script " + i);
            obj.transform.SetParent(root.transform);
            var scriptHost = obj.AddComponent<LuaBehaviour>();
            scriptHost.luaScript = script;
            hosts.Add(scriptHost);
        }
        participants = [.. hosts];
        interactable.InteractableSetActive(true);
        host.Step(10);
    }

    [Benchmark]
    public void Frame() => host!.Step();

    [Benchmark]
    public void Walk()
    {
        foreach (var participant in participants) participant.OnUpdate();
    }

    [GlobalCleanup]
    public void Close() => host?.Dispose();
}
