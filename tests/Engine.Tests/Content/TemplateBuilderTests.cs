/*
 * Covers the path from template JSON to a built object tree. Templates.Build registers the probe
 * component types, reads the JSON, runs TemplateBuilder and returns the root with a list of
 * problems. A bad value, type or reference adds a problem and leaves that piece out while the rest
 * is still built. The probes hold a field of each shape a template can set, so most tests write
 * one JSON fragment and inspect the probe afterwards.
 */
using Engine.Content;
using Engine.Content.Templates;
using Engine.Hosting;

namespace Engine.Tests.Content;

public class TemplateBuilderTests
{
    [Fact]
    public void A_template_becomes_a_tree_outside_the_scene_that_never_wakes()
    {
        var (root, problems) = Templates.Build("""
            { "name": "Root", "layer": 4, "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [ { "type": "PlainProbe" }, { "type": "AuthoredProbe", "enabled": false } ],
              "children": [ { "name": "A", "active": false }, { "name": "B", "children": [ { "name": "B1" } ] } ] }
            """);

        Assert.Empty(problems);
        Assert.True(root.IsTemplate);
        Assert.Equal((4, "Player"), (root.layer, root.tag));
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        // Compared to three decimals because the angle is read back from a stored rotation and may
        // differ slightly from 90.
        Assert.Equal(90f, root.transform.localEulerAngles.y, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.transform.localScale);
        // The Transform comes first without being listed; the others follow in template order.
        Assert.Equal([typeof(Transform), typeof(PlainProbe), typeof(AuthoredProbe)], root.GetComponents<Component>().Select(c => c.GetType()));
        Assert.False(Templates.ProbeOf(root).enabled);
        // Awake sets this flag, so false shows that building the template did not run it.
        Assert.False(Templates.ProbeOf(root).woke);
        Assert.Equal(["A", "B"], new[] { Templates.Child(root, 0).name, Templates.Child(root, 1).name });
        Assert.False(Templates.Child(root, 0).activeSelf);
        Assert.Equal("B1", Templates.Child(root, 1).transform.GetChild(0).name);
    }

    /// <summary>
    /// The JSON may give an enum by name or by number, so "Wild" and 1 are the same mood. The ulong
    /// row is 2^64 - 1, which a double cannot hold exactly, so it fails if the number passes
    /// through one. The secret field is private and can be set only because it is marked Authored.
    /// </summary>
    public static TheoryData<string, string, object> Values => new()
    {
        { "count", "-7", -7 },
        { "speed", "0.25", 0.25f },
        { "precise", "0.1", 0.1 },
        { "flag", "true", true },
        { "text", "\"hello\"", "hello" },
        { "text", "null", null! },
        { "mood", "\"Wild\"", ProbeMood.Wild },
        { "mood", "1", ProbeMood.Wild },
        { "big", "18446744073709551615", ulong.MaxValue },
        { "offset", "[1, -2, 0.5]", new Vector3(1, -2, 0.5f) },
        { "tint", "[1, 0.5, 0, 1]", new Color(1, 0.5f, 0, 1) },
        { "turn", "[0, 0, 0, 1]", new Quaternion(0, 0, 0, 1) },
        { "shade", "[255, 0, 10, 255]", new Color32(255, 0, 10, 255) },
        { "steps", "[3, 1, 2]", new[] { 3, 1, 2 } },
        { "words", "[\"a\", \"b\"]", new List<string> { "a", "b" } },
        { "secret", "42", 42 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_of_value_reads_from_its_json_form(string field, string json, object expected)
    {
        var (root, problems) = Templates.Build(Templates.Probe($"\"{field}\": {json}"));

        Assert.Empty(problems);
        var probe = Templates.ProbeOf(root);
        // NonPublic is needed for the private field; without it GetField returns null for
        // "secret".
        var actual = typeof(AuthoredProbe).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!.GetValue(probe);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Records_are_objects_of_their_fields_and_type_picks_a_kind()
    {
        // The second spark has no "$type", so it becomes the declared ProbeSpark, with its fields
        // left at their defaults.
        var (root, problems) = Templates.Build(Templates.Probe("""
            "spark": { "size": 3, "label": "big" },
            "sparks": [ { "$type": "BrightProbeSpark", "glow": [0, 1, 0, 1] }, { } ],
            "pair": { "at": [1, 1, 1], "count": 2 }
            """));

        Assert.Empty(problems);
        var probe = Templates.ProbeOf(root);
        Assert.Equal((3f, "big"), (probe.spark!.size, probe.spark.label));
        Assert.Equal(Color.green, Assert.IsType<BrightProbeSpark>(probe.sparks[0]).glow);
        Assert.IsType<ProbeSpark>(probe.sparks[1]);
        Assert.Equal((Vector3.one, 2), (probe.pair.at, probe.pair.count));
    }

    /// <summary>
    /// 99999999999 is above int.MaxValue (2,147,483,647), and 1e60 is above the largest float,
    /// about 3.4e38. AuthoredProbe is a registered type but does not derive from ProbeSpark, so it
    /// is refused there too. The last two fields are public but marked NotAuthored.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "\"count\": 1.5", "whole number" },
        { "\"count\": 99999999999", "whole number" },
        { "\"speed\": 1e60", "out of range" },
        { "\"speed\": \"fast\"", "expected a number" },
        { "\"mood\": \"Sleepy\"", "Calm, Wild" },
        { "\"offset\": [1, 2]", "3 numbers" },
        { "\"steps\": [1, \"two\"]", "expected a number" },
        { "\"flag\": null", "cannot be null" },
        { "\"target\": 5", "expected a reference" },
        { "\"sparks\": [ { \"$type\": \"Nothing\" } ]", "no kind of ProbeSpark called \"Nothing\"" },
        { "\"sparks\": [ { \"$type\": \"AuthoredProbe\" } ]", "no kind of ProbeSpark" },
        { "\"spark\": { \"size\": 2, \"colour\": 1 }", "no authored field \"colour\"" },
        { "\"runtimeOnly\": 3", "no authored field \"runtimeOnly\"" },
        { "\"woke\": true", "no authored field \"woke\"" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_does_not_fit_is_reported_at_its_line_and_the_rest_still_applies(string badField, string message)
    {
        var (root, problems) = Templates.Build(Templates.Probe($"\"text\": \"kept\",\n{badField},\n\"precise\": 2"));

        var problem = Assert.Single(problems);
        Assert.Contains(message, problem.Message);
        Assert.Equal(4, problem.Location.Line);
        var probe = Templates.ProbeOf(root);
        // 0 and Calm are the defaults, so a refused count or mood leaves its field untouched.
        Assert.Equal(("kept", 2.0, 0, ProbeMood.Calm), (probe.text, probe.precise, probe.count, probe.mood));
    }

    [Fact]
    public void Unknown_component_types_are_reported_and_left_out()
    {
        var (root, problems) = Templates.Build("""
            { "name": "Root", "components": [
                { "type": "NoSuchThing", "id": "ghost" },
                { "type": "Transform" },
                { "type": "PlainProbe", "enabled": false },
                { "type": "AuthoredProbe", "fields": { "buddy": { "$ref": "ghost" }, "count": 3 } } ] }
            """);

        // Assert.Collection needs exactly these four problems in this order. The reference is
        // reported last and says its target "was not built", which tells it apart from an id that
        // does not exist.
        Assert.Collection(problems,
            p => Assert.Contains("unknown component type \"NoSuchThing\"", p.Message),
            p => Assert.Contains("has its Transform already", p.Message),
            p => Assert.Contains("cannot be disabled", p.Message),
            p => Assert.Contains("\"ghost\" was not built", p.Message));
        // The failed "buddy" reference does not stop "count" in the same component. PlainProbe is
        // kept as well: it is not a Behaviour, so only its "enabled" setting is refused.
        Assert.Equal(3, Templates.ProbeOf(root).count);
        Assert.NotNull(root.GetComponent<PlainProbe>());
    }

    [Fact]
    public void In_tree_references_fit_the_field_they_are_given_to()
    {
        // The field's type decides what a reference yields. A component id given to a SceneObject
        // field yields the object that carries it, and an object id given to a Transform or
        // component field yields that component on the object.
        var (root, problems) = Templates.Build(Templates.Probe("""
            "target": { "$ref": "plain" },
            "targetTransform": { "$ref": "child" },
            "buddy": { "$ref": "root" }
            """));

        Assert.Empty(problems);
        var probe = Templates.ProbeOf(root);
        var child = Templates.Child(root);
        Assert.Same(child, probe.target);
        Assert.Same(child.transform, probe.targetTransform);
        Assert.Same(probe, probe.buddy);
    }

    [Fact]
    public void A_reference_to_an_object_without_the_wanted_component_is_reported()
    {
        // The child carries only a PlainProbe, so the id is found but nothing on it fits the
        // field.
        var (_, problems) = Templates.Build(Templates.Probe("\"buddy\": { \"$ref\": \"child\" }"));

        Assert.Contains("\"child\" has no AuthoredProbe", Assert.Single(problems).Message);
    }

    [Fact]
    public void Outside_references_are_asked_of_the_caller_and_must_fit_the_field()
    {
        var script = new TextAsset("Spin", "-- spin");
        // Null from this resolver means not found and becomes a problem. A found object is still
        // checked against the field, so the same script fits "script" but is refused for "target".
        object? Outside(TemplateReference r) => r.Target == "Spin" ? script : null;

        var (root, problems) = Templates.Build(Templates.Probe("""
            "script": { "$asset": "Spin" },
            "prefab": { "$template": "Missing" },
            "target": { "$asset": "Spin" }
            """), Outside);

        Assert.Same(script, Templates.ProbeOf(root).script);
        Assert.Collection(problems,
            p => Assert.Contains("no template named \"Missing\"", p.Message),
            p => Assert.Contains("is a TextAsset, not a SceneObject", p.Message));
    }

    [Fact]
    public void A_built_template_instantiates_with_its_references_pointing_into_the_copy()
    {
        using var host = new HeadlessHost();
        var (template, _) = Templates.Build(Templates.Probe("\"target\": { \"$ref\": \"child\" }, \"count\": 5"));

        var copy = SceneObject.Instantiate(template);

        var probe = Templates.ProbeOf(copy);
        // The reference must lead to the copy's own child. If it still led to the template's
        // child, a copy would act on the shared template.
        Assert.Same(Templates.Child(copy), probe.target);
        Assert.Equal(5, probe.count);
        // Instantiate wakes the copy at once, with no frame run in between, while the template it
        // came from stays asleep.
        Assert.True(probe.woke);
        Assert.False(Templates.ProbeOf(template).woke);
    }
}
