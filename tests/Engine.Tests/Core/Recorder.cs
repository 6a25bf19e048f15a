using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes "object.hook" for each hook it receives into a list the test shares between recorders.</summary>
public class Recorder : Behaviour
{
    public List<string> events = [];

    /// <summary>Runs inside the named hook, after it is recorded, to change the world from there.</summary>
    public Dictionary<string, Action> during = [];

    void Record(string hook)
    {
        events.Add($"{gameObject.name}.{hook}");
        if (during.TryGetValue(hook, out var action)) action();
    }

    protected override void Awake() => Record("Awake");
    protected override void OnEnable() => Record("OnEnable");
    protected override void Start() => Record("Start");
    protected override void Update() => Record("Update");
    protected override void FixedUpdate() => Record("FixedUpdate");
    protected override void LateUpdate() => Record("LateUpdate");
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Record($"OnApplicationPause({paused})");
    protected override void OnApplicationQuit() => Record("OnApplicationQuit");
}

public static class Trees
{
    /// <summary>Adds a child under <paramref name="parent"/> with a recorder writing into <paramref name="events"/>.</summary>
    public static SceneObject Child(SceneObject parent, string name, List<string> events)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().events = events;
        return child;
    }

    /// <summary>The records of one object or hook kind, for reading a long sequence piece by piece.</summary>
    public static string[] Of(this List<string> events, string hook) => events.Where(e => e.EndsWith("." + hook)).ToArray();
}
