/*
 * Checks the way back from live scene objects to template text, and how templates in a bundle find
 * each other and their assets. The first tests build a tree through the Templates helper, capture
 * it with TemplateCapture and inspect either the captured template or the text TemplateWriter
 * makes of it. The bundle tests register their types, pack templates and text with BundleWriter,
 * and load them from memory. Capture collects what it cannot express in a problem list, while
 * bundle loading reports through Log, so those tests listen while LoadAsset runs.
 */
using Engine.Content;
using Engine.Content.Serialization;
using Engine.Content.Templates;

namespace Engine.Tests.Content;

public class TemplateCaptureTests
{
    /// <summary>
    /// Holds the inside of a fields object without its braces. The number for "big" is
    /// ulong.MaxValue, which a double cannot hold exactly, so a reader or writer passing it through
    /// double would break the round trip.
    /// </summary>
    const string Rich = """
        "count": 3, "speed": 0.1, "flag": true, "text": "hi", "mood": "Wild", "big": 18446744073709551615,
        "offset": [1, 2, 3], "tint": [0.2, 0.4, 0.6, 1], "shade": [1, 2, 3, 4], "steps": [5, 6], "words": ["x"],
        "spark": { "$type": "BrightProbeSpark", "size": 2, "glow": [1, 0, 0, 1] }, "pair": { "at": [0, 1, 0], "count": 9 },
        "target": { "$ref": "child" }, "buddy": { "$ref": "probe" }, "secret": 11
        """;

    /// <summary>
    /// Fails the calling test when capture reports any problem, so the text returned always stands
    /// for a complete capture. Trees that point outside themselves need the outside callback to
    /// name those objects.
    /// </summary>
    static string CaptureText(SceneObject root, Func<object, TemplateReference?>? outside = null)
    {
        var problems = new List<TemplateProblem>();
        var text = TemplateWriter.Write(TemplateCapture.Capture(root, outside, problems));
        Assert.Empty(problems);
        return text;
    }

    [Fact]
    public void A_built_tree_written_back_builds_the_same_tree_again()
    {
        var (first, _) = Templates.Build(Templates.Probe(Rich));
        string written = CaptureText(first);

        var (second, problems) = Templates.Build(written);

        Assert.Empty(problems);
        // Equal texts alone would not reveal a field dropped by both captures, which is why the
        // lines below also compare the second tree with literal values.
        Assert.Equal(written, CaptureText(second));
        var probe = Templates.ProbeOf(second);
        Assert.Equal((3, 0.1f, ProbeMood.Wild, ulong.MaxValue, 11), (probe.count, probe.speed, probe.mood, probe.big, probe.Secret));
        Assert.Equal(new Color32(1, 2, 3, 4), probe.shade);
        Assert.Equal(Color.red, Assert.IsType<BrightProbeSpark>(probe.spark).glow);
        Assert.Same(Templates.Child(second), probe.target);
        // The component refers to itself here, so the reference must lead to the new component and
        // not to the one in the first tree.
        Assert.Same(probe, probe.buddy);
    }

    [Fact]
    public void Only_referenced_objects_get_ids_and_equal_names_get_distinct_ones()
    {
        var (root, _) = Templates.Build("""
            { "name": "Root", "children": [
                { "id": "a", "name": "Twin" }, { "id": "b", "name": "Twin" }, { "name": "Unused" } ],
              "components": [ { "type": "AuthoredProbe", "fields": { "target": { "$ref": "a" }, "targetTransform": { "$ref": "b" } } } ] }
            """);

        var captured = TemplateCapture.Capture(root, null, []);

        // Ids come from object names, not from the "a" and "b" of the source: the first Twin gets
        // "Twin", the second "Twin-2", and Root and Unused, which nothing refers to, stay null.
        Assert.Equal([null, "Twin", "Twin-2", null], captured.SelfAndDescendants().Select(o => o.Id));
        Assert.Null(captured.Components[0].Id);
    }

    [Fact]
    public void A_reference_outside_the_tree_is_named_by_the_caller_or_reported()
    {
        var script = new TextAsset("Spin", "--");
        // This resolver answers any asset request with the same script instance, which lets the
        // capture below recognise it by identity.
        var (root, _) = Templates.Build(Templates.Probe("\"script\": { \"$asset\": \"Spin\" }, \"count\": 1"), _ => script);

        Assert.Contains("\"$asset\": \"Spin\"", CaptureText(root, value => value == script ? new TemplateReference(ReferenceKind.Asset, "Spin") : null));

        var problems = new List<TemplateProblem>();
        var captured = TemplateCapture.Capture(root, null, problems);
        // Without a callback the script field is reported and dropped, but capture carries on:
        // count is still there.
        Assert.Contains("AuthoredProbe.script", Assert.Single(problems).Message);
        Assert.DoesNotContain(captured.Components[0].Fields, f => f.Key == "script");
        Assert.Contains(captured.Components[0].Fields, f => f.Key == "count");
    }

    [Fact]
    public void Templates_and_assets_of_a_bundle_resolve_even_when_templates_point_at_each_other()
    {
        Templates.RegisterTypes();
        var writer = new BundleWriter();
        // A and B name each other as prefab, so loading must cope with a cycle. B also asks for
        // "Spin" as a template although it is stored as text, which has to fail.
        writer.AddTemplate("A", TemplateReader.Read("""{ "name": "A", "components": [ { "type": "AuthoredProbe", "fields": { "prefab": { "$template": "B" }, "script": { "$asset": "Spin" } } } ] }""", "a.json"));
        writer.AddTemplate("B", TemplateReader.Read("""{ "name": "B", "components": [ { "type": "AuthoredProbe", "fields": { "prefab": { "$template": "A" }, "script": { "$template": "Spin" } } } ] }""", "b.json"));
        writer.AddText("Spin", "-- spin");
        var bundle = ContentBundle.LoadFromMemory(writer.ToBytes());
        var warnings = new List<LogEntry>();

        SceneObject a;
        using (Log.AddListener(warnings.Add))
            a = (SceneObject)bundle.LoadAsset("A")!;

        var b = Templates.ProbeOf(a).prefab!;
        Assert.Equal("B", b.name);
        // Following the cycle leads back to the very object LoadAsset returned, not to a second
        // copy of A.
        Assert.Same(a, Templates.ProbeOf(b).prefab);
        Assert.Same(bundle.LoadAsset("Spin"), Templates.ProbeOf(a).script);
        Assert.Null(Templates.ProbeOf(b).script);
        Assert.Contains(warnings, w => w.Level == LogLevel.Warning && w.Message.StartsWith("memory/templates/B.json:") && w.Message.Contains("no template named \"Spin\""));
    }

    [Fact]
    public void An_asset_that_cannot_be_loaded_is_reported_and_the_template_still_loads()
    {
        Templates.RegisterTypes();
        var writer = new BundleWriter();
        writer.AddTemplate("A", TemplateReader.Read("""{ "name": "A", "components": [ { "type": "AuthoredProbe", "fields": { "script": { "$asset": "Huge" }, "count": 2 } } ] }""", "a.json"));
        // The text takes 10,000 bytes against a limit of 5,000, so opening the bundle succeeds and
        // the limit only strikes when A asks for "Huge".
        writer.AddText("Huge", new string('x', 10_000));
        var bundle = ContentBundle.LoadFromMemory(writer.ToBytes(), new BundleLimits { MaxAssetBytes = 5_000 });
        var warnings = new List<LogEntry>();

        SceneObject a;
        using (Log.AddListener(warnings.Add))
            a = (SceneObject)bundle.LoadAsset("A")!;

        // The count field follows the failing script field in the JSON, so its value shows that
        // the remaining fields are still applied.
        Assert.Equal(2, Templates.ProbeOf(a).count);
        Assert.Null(Templates.ProbeOf(a).script);
        Assert.Contains(warnings, w => w.Message.Contains("the asset \"Huge\" cannot be loaded") && w.Message.Contains("limit"));
    }
}
