using Engine.Content;
using Engine.Content.Serialization;
using Engine.Content.Templates;

namespace Engine.Tests.Content;

public enum ProbeMood { Calm, Wild }

/// <summary>A plain record held by a field.</summary>
public class ProbeSpark
{
    public float size = 1f;
    public string? label;
}

/// <summary>A kind of <see cref="ProbeSpark"/>, written with "$type" where a spark is expected.</summary>
public class BrightProbeSpark : ProbeSpark
{
    public Color glow;
}

/// <summary>A struct that is not only numbers, so it is written as an object.</summary>
public struct ProbePair
{
    public Vector3 at;
    public int count;
}

/// <summary>A behaviour with one authored field of each shape a template can set.</summary>
public sealed class AuthoredProbe : Behaviour
{
    public int count;
    public float speed;
    public double precise;
    public bool flag;
    public string? text;
    public ProbeMood mood;
    public ulong big;
    public Vector3 offset;
    public Color tint;
    public Quaternion turn;
    public Color32 shade;
    public int[] steps = [];
    public List<string> words = [];
    public ProbeSpark? spark;
    public List<ProbeSpark> sparks = [];
    public ProbePair pair;
    public SceneObject? target;
    public Transform? targetTransform;
    public AuthoredProbe? buddy;
    public TextAsset? script;
    public SceneObject? prefab;
#pragma warning disable CS0649 // only a template sets it
    [Authored] int secret;
#pragma warning restore CS0649
    [NotAuthored] public int runtimeOnly;
    [NotAuthored] public bool woke;

    public int Secret => secret;

    protected override void Awake() => woke = true;
}

/// <summary>A component that is not a behaviour.</summary>
public sealed class PlainProbe : Component
{
    public float weight;
}

static class Templates
{
    /// <summary>Lets templates name the test components; registering again does nothing.</summary>
    public static void RegisterTypes() => ContentTypes.Register(typeof(Templates).Assembly);

    /// <summary>Builds a template written as JSON and returns it with what was reported.</summary>
    public static (SceneObject Root, List<TemplateProblem> Problems) Build(string json, Func<TemplateReference, object?>? outside = null)
    {
        RegisterTypes();
        var problems = new List<TemplateProblem>();
        return (TemplateBuilder.Build(TemplateReader.Read(json, "t.json"), outside, problems), problems);
    }

    /// <summary>A template of one object carrying one <see cref="AuthoredProbe"/> with these fields.</summary>
    public static string Probe(string fields) => $$"""
        { "id": "root", "name": "Root", "components": [
          { "type": "AuthoredProbe", "id": "probe", "fields": {
        {{fields}}
          } } ],
          "children": [ { "id": "child", "name": "Child", "components": [ { "type": "PlainProbe", "id": "plain" } ] } ] }
        """;

    public static AuthoredProbe ProbeOf(SceneObject root) => root.GetComponent<AuthoredProbe>()!;

    public static SceneObject Child(SceneObject root, int index = 0) => root.transform.GetChild(index).gameObject;
}
