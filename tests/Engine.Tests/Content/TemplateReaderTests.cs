/*
 * Pins down how TemplateReader turns JSON into a tree of ObjectTemplate values, which inputs it
 * refuses, and how TemplateWriter turns the tree back into text. Nothing here builds scene
 * objects, so a component type such as "T" needs no class behind it. The file name passed to Read
 * serves as a label that comes back in locations and error messages. Two tests use very large
 * inputs, where work that grows with the square of the size would show as an extremely slow run.
 */
using Engine.Content.Templates;

namespace Engine.Tests.Content;

public class TemplateReaderTests
{
    [Fact]
    public void A_template_reads_into_its_tree_with_components_in_order()
    {
        var root = TemplateReader.Read(BundleFixtures.TemplateJson, "test.json");

        Assert.Equal(("root", "Interactable", true), (root.Id, root.Name, root.Active));
        Assert.Equal("Interactable", Assert.Single(root.Components).Type);
        Assert.Equal(["Sun", "Shape"], root.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(50, -30, 0), root.Children[0].Rotation);
        Assert.Equal(new Vector3(0, 0.5f, 2), root.Children[1].Position);
        Assert.Equal(Vector3.one, root.Children[1].Scale);
        // Line and column count from 1 and depend on the layout of the fixture text, so adding a
        // line above the first child or indenting it differently breaks this check.
        Assert.Equal(new SourceLocation("test.json", 5, 5), root.Children[0].Location);
    }

    [Fact]
    public void The_three_kinds_of_reference_are_found_wherever_they_are_nested()
    {
        // The references sit at three depths: directly in a field, in a list, and in an object
        // inside that list.
        var root = TemplateReader.Read("""
            { "id": "a", "name": "A", "components": [ { "type": "T", "id": "t", "fields": {
                "one": { "$ref": "b" },
                "list": [ { "$template": "Coin" }, { "nested": { "$asset": "Beep" } } ] } } ],
              "children": [ { "id": "b", "name": "B" } ] }
            """, "refs.json");

        var found = TemplateReferences.In(root).Select(r => r.Reference);

        // The comparison is ordered, so references must come out in the order they stand in the
        // JSON.
        Assert.Equal([
            new TemplateReference(ReferenceKind.InTree, "b"),
            new TemplateReference(ReferenceKind.Template, "Coin"),
            new TemplateReference(ReferenceKind.Asset, "Beep")], found);
    }

    [Fact]
    public void Writing_and_reading_again_gives_the_same_text()
    {
        var once = TemplateWriter.Write(TemplateReader.Read(BundleFixtures.TemplateJson, "a.json"));
        var twice = TemplateWriter.Write(TemplateReader.Read(once, "b.json"));

        // The first output is compared with the second and not with the fixture, because writing
        // settles the layout and drops defaults; only from then on must the text stay the same.
        Assert.Equal(once, twice);
        Assert.Contains("\"intensity\": 1.5", once);
        Assert.DoesNotContain("\"active\"", once);
    }

    [Fact]
    public void Values_at_their_defaults_are_left_out_and_others_kept()
    {
        var template = new ObjectTemplate { Name = "N", Active = false, Layer = 5, Tag = "Player", Scale = new Vector3(0.1f, 1, 1) };

        var text = TemplateWriter.Write(template);
        var back = TemplateReader.Read(text, "x.json");

        Assert.DoesNotContain("position", text);
        // The comma directly after 0.1 proves the float is written in its short form; widened to
        // double it would read 0.10000000149011612.
        Assert.Contains("0.1,", text);
        Assert.Equal((false, 5, "Player", new Vector3(0.1f, 1, 1)), (back.Active, back.Layer, back.Tag, back.Scale));
    }

    public static TheoryData<string, int, string> Faults => new()
    {
        { "{\n  \"name\": \"A\",\n  \"children\": [ { \"name\": \"B\" } \n  { \"name\": \"C\" } ]\n}", 4, "" },
        { "{\n  \"name\": \"A\",\n  \"chidlren\": []\n}", 3, "unknown object key \"chidlren\"" },
        { "{\n  \"id\": \"x\", \"name\": \"A\",\n  \"children\": [\n    { \"id\": \"x\", \"name\": \"B\" } ]\n}", 4, "already used at line 2" },
        { "{\n  \"name\": \"A\",\n  \"components\": [ { \"type\": \"T\", \"fields\": {\n    \"target\": { \"$ref\": \"nobody\" } } } ]\n}", 4, "no id in this template" },
        { "{\n  \"name\": \"A\",\n  \"layer\": 32\n}", 3, "from 0 to 31" },
        { "{\n  \"name\": \"A\",\n  \"position\": [1, 2]\n}", 3, "3 numbers" },
        { "{\n  \"active\": true\n}", 1, "\"name\" is missing" },
        { "{\n  \"name\": \"A\",\n  \"name\": \"B\"\n}", 3, "given twice" },
        { "{ \"name\": \"A\", \"components\": [\n  { \"type\": \"T\", \"fields\": { \"s\": { \"$asset\": \"../x\" } } } ] }", 2, "bad asset name" },
        { "{ \"name\": \"A\", \"components\": [\n  { \"type\": \"T\", \"fields\": { \"s\": { \"$assets\": \"x\" } } } ] }", 2, "unknown key \"$assets\"" },
        { "{ \"name\": \"A\", \"components\": [\n  { \"fields\": {} } ] }", 2, "\"type\" is missing" },
        { "{ \"name\": \"A\", \"components\": [\n  { \"type\": \"T\", \"fields\": [] } ] }", 2, "expected an object" },
        { "", 1, "empty" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_with_its_file_and_line(string json, int line, string messagePart)
    {
        // Assert.Throws accepts only this exact type, so plain JSON syntax errors must also
        // surface as SourceFormatException and not as the parser's own exception.
        var error = Assert.Throws<SourceFormatException>(() => TemplateReader.Read(json, "scene.json"));

        Assert.Equal(("scene.json", line), (error.Location.File, error.Location.Line));
        Assert.StartsWith($"scene.json:{line}:", error.Message);
        Assert.Contains(messagePart, error.Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_accepted()
    {
        // One trailing comma ends the array and another the root object, so both places are
        // covered.
        var root = TemplateReader.Read("{\n  // the root\n  \"name\": \"A\",\n  \"children\": [ { \"name\": \"B\" }, ],\n}", "c.json");

        Assert.Equal("B", Assert.Single(root.Children).Name);
    }

    [Fact]
    public void A_large_minified_template_reads_in_one_pass_and_a_late_fault_still_names_its_column()
    {
        // Thousands of children on a single line: a reader that counted columns from the line's
        // start for every value would take minutes here.
        var children = string.Join(",", Enumerable.Range(0, 40_000).Select(i => $"{{\"name\":\"C{i}\",\"tag\":\"é\"}}"));
        string json = $"{{\"name\":\"Root\",\"children\":[{children}]}}";

        var root = TemplateReader.Read(json, "big.json");
        Assert.Equal(40_000, root.Children.Count);

        // Cutting the last two characters removes the closing "]}", which makes room for one more
        // child whose layer is out of range; the brackets are then put back.
        string broken = json[..^2] + ",{\"name\":\"Late\",\"layer\":32}]}";
        var error = Assert.Throws<SourceFormatException>(() => TemplateReader.Read(broken, "big.json"));
        // Columns count characters from 1. Each of the 40,000 children holds an "é", one character
        // but two bytes in UTF-8, so a column counted in bytes would be 40,000 too high.
        int expectedColumn = broken.IndexOf("32}", StringComparison.Ordinal) + 1;
        Assert.Equal(("big.json", 1, expectedColumn), (error.Location.File, error.Location.Line, error.Location.Column));
    }

    [Fact]
    public void An_object_with_very_many_keys_is_checked_for_a_repeated_key_in_one_pass()
    {
        // The keys k0 to k99999 are all different, and the repeat of k99999 comes last. Comparing
        // each key with all earlier ones would take about five billion comparisons.
        var keys = string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"\"k{i}\":{i}"));
        string json = $"{{\"name\":\"A\",\"components\":[{{\"type\":\"T\",\"fields\":{{{keys},\"k99999\":0}}}}]}}";

        var error = Assert.Throws<SourceFormatException>(() => TemplateReader.Read(json, "keys.json"));

        Assert.Contains("\"k99999\" is given twice", error.Message);
    }
}
