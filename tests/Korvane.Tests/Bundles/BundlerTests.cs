/*
 * Runs the bundler as a child process over the samples or over altered copies of them, then checks
 * the packed files or the exit code and error text. Successful output lies under
 * bundles/company/game in the content root, with the bundle in a file named Android and its
 * metadata beside it; tests load it through ContentBundle or read a raw template with
 * PackedTemplate. Fault tests mostly copy the spinner sample with SpinnerWith, plant one fault,
 * call bundler.Pack and look for the file, line and message in the result's Errors. The
 * BundlerTool is shared by the collection, while each test case has its own scratch folder,
 * deleted in Dispose.
 */
using System.IO.Compression;
using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Content.Templates;

namespace Korvane.Tests.Bundles;

/// <summary>
/// Joins the collection whose fixture supplies the one BundlerTool; xUnit does not run tests of the
/// same collection in parallel.
/// </summary>
[Collection(BundlerCollection.Name)]
public sealed class BundlerTests(BundlerTool bundler) : IDisposable
{
    /// <summary>
    /// xUnit creates the class per test case, so fixed names below this folder, such as "source"
    /// and "content", never collide between tests.
    /// </summary>
    readonly string scratch = Directory.CreateTempSubdirectory("bundler-tests").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void One_command_packs_every_sample_into_the_hosts_layout()
    {
        // PackSamples creates a new content root and throws if packing fails. The folder belongs
        // to the caller, hence the delete in the finally block.
        string content = bundler.PackSamples();
        try
        {
            foreach (string sample in Directory.GetDirectories(BundlerTool.SamplesFolder))
            {
                // A sample's scene.json may hold comments and trailing commas, which the default
                // parser options reject.
                var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(sample, "scene.json")),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement;
                // The output path comes from the company and game named inside scene.json, not
                // from the name of the sample's folder.
                string game = Path.Combine(content, "bundles", scene.GetProperty("company").GetString()!, scene.GetProperty("game").GetString()!);
                string bundlePath = Path.Combine(game, "Android");

                Assert.Equal("Interactable", Assert.IsType<SceneObject>(ContentBundle.LoadFromFile(bundlePath).LoadAsset("Interactable")).name);
                var root = PackedTemplate(bundlePath, "Interactable");
                Assert.Equal(("Interactable", "Interactable"), (root.Name, root.Components[0].Type));
                // Taken as the number's raw text and compared with the raw text in info.json, so
                // no numeric conversion can hide a difference in digits.
                var embeddedId = root.Components[0].Fields.Single(f => f.Key == "info").Value["id"]!.NumberText;

                var info = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "metadata", "info.json"))).RootElement;
                Assert.Equal(embeddedId, info.GetProperty("id").GetRawText());
                // The dictionary is written as a list of Key and Value pairs; its single entry
                // must have key 1 and the exact byte length of the bundle file.
                var size = Assert.Single(info.GetProperty("sizeDict").GetProperty("_serializedList").EnumerateArray());
                Assert.Equal((1, new FileInfo(bundlePath).Length), (size.GetProperty("Key").GetInt32(), size.GetProperty("Value").GetInt64()));
                Assert.Equal(File.ReadAllBytes(Path.Combine(sample, "metadata", "thumbnail.png")), File.ReadAllBytes(Path.Combine(game, "metadata", "thumbnail.png")));

                // Downloadables are optional. Each one gets its own folder inside the game's
                // folder, with a bundle whose main asset has the downloadable's name.
                if (scene.TryGetProperty("downloadables", out var downloadables))
                    foreach (var child in downloadables.EnumerateObject())
                    {
                        var childBundle = ContentBundle.LoadFromFile(Path.Combine(game, child.Name, "Android"));
                        Assert.Equal(child.Name, Assert.IsType<SceneObject>(childBundle.LoadAsset(child.Name)).name);
                    }
            }
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_bundle_holds_the_files_its_objects_reference_and_a_child_bundle_its_own()
    {
        string content = bundler.PackSamples();
        try
        {
            string game = Path.Combine(content, "bundles", "samples", "gift-box");
            var main = ContentBundle.LoadFromFile(Path.Combine(game, "Android"));
            var child = ContentBundle.LoadFromFile(Path.Combine(game, "Confetti", "Android"));

            // Box appears in both lists because each bundle carries what its own objects
            // reference, even when the other bundle holds it too.
            Assert.Equal(["Box", "GiftBox", "Interactable"], main.GetAllAssetNames().Order(StringComparer.Ordinal));
            Assert.Equal(["Box", "Confetti", "ConfettiPiece"], child.GetAllAssetNames().Order(StringComparer.Ordinal));
            Assert.Contains("LoadAsset", ((TextAsset)main.LoadAsset("GiftBox")!).text);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_bundle_carries_the_interactables_network_templates_with_their_replicated_variables()
    {
        // Registers the types in the test process, which loads the bundle further down; the
        // bundler runs in a process of its own and is not affected by this call.
        Korvane.Runtime.InteractableDownloader.RegisterContentTypes();
        const string token = """
            "templates": { "Token": { "name": "Token", "components": [
              { "type": "NetObject" },
              { "type": "KorvaneMonoChild", "fields": { "IsNetworkObject": true, "prefabRefID": 3 } },
              { "type": "KorvaneNetworkBehaviour", "fields": { "visibilityDistance": 12, "networkInspectorVariables": [
                { "key": "score", "valueType": "Number", "writePerm": "Owner", "variable": { "$type": "FloatVariable", "value": 4 } } ] } } ] } },
              "interactable": {
            """;
        // The inserted text ends by opening "interactable" again, so the line it replaces is
        // restored and the JSON stays well formed.
        string source = SpinnerWith("\"interactable\": {", token);
        // Unlike SpinnerWith, this replacement does not check that its text was found; if the
        // sample's wording changes, the test fails later, where it expects one network prefab.
        File.WriteAllText(Path.Combine(source, "scene.json"), File.ReadAllText(Path.Combine(source, "scene.json")).Replace(
            "\"interactableName\": \"Spinner\",",
            "\"interactableName\": \"Spinner\", \"_networkPrefabsList\": [{ \"$template\": \"Token\" }], \"playerNetworkPrefab\": { \"$template\": \"Token\" },"));
        string content = Path.Combine(scratch, "content");

        var result = bundler.Pack(content, source);
        // Passes the bundler's own error text as the failure message, which a plain comparison of
        // exit codes would not show.
        Assert.True(result.ExitCode == 0, result.Errors);
        var bundle = ContentBundle.LoadFromFile(Path.Combine(content, "bundles", "samples", "spinner", "Android"));
        var interactable = Assert.IsType<SceneObject>(bundle.LoadAsset("Interactable")).GetComponent<Interactable>()!;

        var entry = Assert.Single(interactable.NetworkPrefabsList!);
        // Both "$template" references to Token must resolve to one shared object, not to two equal
        // copies.
        Assert.Same(interactable.playerNetworkPrefab, entry.Template);
        // The ID is computed from two names, here the interactable's and the template's, so the
        // expected value needs no number written into the test.
        Assert.Equal(Engine.Net.NetTemplate.StableId("Spinner", "Token"), entry.Id);
        // The dictionary is keyed by the prefabRefID set in the template's KorvaneMonoChild, which
        // is 3 here.
        Assert.Same(entry.Template, interactable.NetworkPrefabDict[3]);
        Assert.True(entry.Template.GetComponent<KorvaneMonoChild>()!.IsNetworkObject);
        var behaviour = entry.Template.GetComponent<Korvane.Multiplayer.KorvaneNetworkBehaviour>()!;
        var variable = Assert.Single(behaviour.networkInspectorVariables);
        // The 4 in the JSON must arrive as a float: the value is compared boxed, and a boxed int 4
        // does not equal a boxed 4f.
        Assert.Equal((12f, "score", Engine.Net.NetWritePermission.Owner, (object?)4f), (behaviour.visibilityDistance, variable.key, variable.writePerm, variable.variable!.GetValue()));
    }

    /// <summary>A template as it was packed, read straight from the bundle's payload.</summary>
    static ObjectTemplate PackedTemplate(string bundlePath, string name)
    {
        var file = File.ReadAllBytes(bundlePath);
        // Unpack gives the range of the payload within the file, and that slice is a zip archive
        // with one JSON entry per template.
        using var zip = new ZipArchive(new MemoryStream(file[BundleFile.Unpack(file, BundleLimits.Default)]));
        using var reader = new StreamReader(zip.GetEntry($"templates/{name}.json")!.Open());
        return TemplateReader.Read(reader.ReadToEnd(), name);
    }

    /// <summary>A copy of the spinner sample whose scene.json has one line changed.</summary>
    string SpinnerWith(string find, string replace)
    {
        // The target folder is fixed and CopyFolder does not overwrite, so a test can call this
        // only once. Passing the same text twice gives an unchanged copy.
        string source = Path.Combine(scratch, "source");
        CopyFolder(Path.Combine(BundlerTool.SamplesFolder, "spinner"), source);
        string scenePath = Path.Combine(source, "scene.json");
        string scene = File.ReadAllText(scenePath);
        // Without this check a reworded sample would be copied unaltered, and the test would run
        // without its fault.
        Assert.Contains(find, scene);
        File.WriteAllText(scenePath, scene.Replace(find, replace));
        return source;
    }

    /// <summary>
    /// Gives the number, counted from 1, of the first line holding the text, and throws if no line
    /// does. Call it after the edit, since the text is usually the faulty one.
    /// </summary>
    static int LineOf(string source, string text) =>
        File.ReadAllLines(Path.Combine(source, "scene.json")).Select((line, i) => (line, i)).First(p => p.line.Contains(text)).i + 1;

    /// <summary>
    /// Each row plants one fault. The third value marks where the report must point, which need not
    /// be the edited text: a wrong first component is reported on the line that opens
    /// "interactable". The game name becomes a folder in the output path, so "../spinner" and
    /// "acme/spinner" must both be refused.
    /// </summary>
    public static TheoryData<string, string, string, string> SceneFaults => new()
    {
        // find, replace, the text on the faulty line, what the message says
        { "\"children\": [", "\"chidlren\": [", "chidlren", "unknown object key \"chidlren\"" },
        { "{ \"$asset\": \"Spinner\" }", "{ \"$asset\": \"Spiner\" }", "Spiner", "no file of scripts/" },
        { "\"name\": \"Gem\", \"position\": [0, 0.6, 0],", "\"name\": \"Gem\", \"position\": [0, 0.6],", "\"Gem\"", "3 numbers" },
        { "\"sceneLight\": { \"$ref\": \"sun\" }", "\"sceneLight\": { \"$ref\": \"moon\" }", "moon", "no id in this template" },
        { "\"game\": \"spinner\"", "\"game\": \"../spinner\"", "../spinner", "starts with '.'" },
        { "\"game\": \"spinner\"", "\"game\": \"acme/spinner\"", "acme/spinner", "contains '/'" },
        { "\"fieldOfView\": 60,", "\"fieldOfView\": 60", "fieldOfView", "invalid after a value" },
        { "{ \"type\": \"Interactable\", \"fields\": {", "{ \"type\": \"Camera\", \"fields\": {", "\"interactable\": {", "first component" },
    };

    [Theory]
    [MemberData(nameof(SceneFaults))]
    public void A_bad_scene_file_is_reported_with_its_line_and_nothing_is_written(string find, string replace, string faultyLine, string message)
    {
        string source = SpinnerWith(find, replace);
        string content = Path.Combine(scratch, "content");

        var result = bundler.Pack(content, source);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"{Path.Combine(source, "scene.json")}:{LineOf(source, faultyLine)}:", result.Errors);
        Assert.Contains(message, result.Errors);
        // The test never creates this folder, so its absence shows that the bundler found the
        // fault before writing anything, even the content root.
        Assert.False(Directory.Exists(content));
    }

    /// <summary>
    /// The first row sends a transition to a state that does not exist, the second names a clip
    /// that does not exist; both must be found by checking names across the file, as the JSON
    /// itself stays valid.
    /// </summary>
    [Theory]
    [InlineData("controllers/Figure_Moves.controller", "\"to\": \"Walk\"", "\"to\": \"Run\"", "\"Run\"", "which is not a state")]
    [InlineData("controllers/Figure_Moves.controller", "\"clip\": \"Idle\"", "\"clip\": \"Sleep\"", "Sleep", "has no clip named \"Sleep\"")]
    public void A_bad_controller_is_reported_with_its_file_and_line(string file, string find, string replace, string faultyLine, string message)
    {
        string source = Path.Combine(scratch, "walker");
        CopyFolder(Path.Combine(BundlerTool.SamplesFolder, "walker"), source);
        string path = Path.Combine(source, file);
        string text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        var result = bundler.Pack(Path.Combine(scratch, "content"), source);

        Assert.Equal(1, result.ExitCode);
        // LineOf reads only scene.json, so the line is looked up here, in the controller as
        // edited.
        int line = File.ReadAllLines(path).Select((l, i) => (l, i)).First(p => p.l.Contains(faultyLine)).i + 1;
        Assert.Contains($"{path}:{line}:", result.Errors);
        Assert.Contains(message, result.Errors);
    }

    /// <summary>
    /// Each row adds or overwrites one file in a good copy of the spinner. Asset names are shared
    /// between kinds of file: scripts/Gem.lua would be called Gem, which the mesh already is.
    /// </summary>
    public static TheoryData<string, string, string> FolderFaults => new()
    {
        // a file to write (relative to the source folder), its text, what the message says
        { "metadata/info.json", "{ \"version\": \"1.0.0\" }", "\"id\" is missing" },
        { "metadata/thumbnail.png", "not an image", "not a PNG" },
        { "scripts/Gem.lua", "-- clashes with the mesh", "already used" },
        { "scripts/notes.md", "a stray file", "scripts/ takes" },
        { "textures/my picture.png", "x", "contains ' '" },
    };

    [Theory]
    [MemberData(nameof(FolderFaults))]
    public void A_bad_file_in_the_folder_is_reported_by_name(string file, string text, string message)
    {
        // Finds and replaces the same text, so the copy stays as the sample is and the file
        // written below is its only fault.
        string source = SpinnerWith("\"company\"", "\"company\"");
        // The sample may lack the folder, as with textures; for one that exists the call does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, file))!);
        File.WriteAllText(Path.Combine(source, file), text);

        var result = bundler.Pack(Path.Combine(scratch, "content"), source);

        Assert.Equal(1, result.ExitCode);
        // These faults concern whole files, so only the file name is checked, not a line number.
        Assert.Contains(Path.GetFileName(file), result.Errors);
        Assert.Contains(message, result.Errors);
    }

    [Theory]
    [InlineData("function Update()\n  speed = = 1\nend\n", 2, "unexpected symbol")]
    [InlineData("-- never closed\nfunction TouchBegin(touch)\n  if touch then\nend\n", 5, "'end' expected")]
    public void A_script_that_does_not_compile_is_reported_with_its_line_and_nothing_is_written(string script, int line, string message)
    {
        string source = SpinnerWith("\"company\"", "\"company\"");
        string path = Path.Combine(source, "scripts", "Spinner.lua");
        File.WriteAllText(path, script);
        string content = Path.Combine(scratch, "content");

        var result = bundler.Pack(content, source);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"error: {path}:{line}: ", result.Errors);
        Assert.Contains(message, result.Errors);
        Assert.False(Directory.Exists(content));
    }

    /// <summary>
    /// A downloadable's folder would sit beside the game's Android file and metadata folder, so
    /// those names would clash with them; "debug" is refused in the same way.
    /// </summary>
    [Theory]
    [InlineData("metadata")]
    [InlineData("Android")]
    [InlineData("debug")]
    public void A_downloadable_cannot_take_a_name_the_host_uses(string name)
    {
        // Puts the downloadables block before "interactable" and then opens that key again;
        // doubled braces stand for single ones in an interpolated string.
        string source = SpinnerWith("\"interactable\": {", $"\"downloadables\": {{ \"{name}\": {{ \"name\": \"X\" }} }},\n  \"interactable\": {{");

        var result = bundler.Pack(Path.Combine(scratch, "content"), source);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"scene.json:{LineOf(source, "downloadables")}:", result.Errors);
        Assert.Contains("the content host uses that name", result.Errors);
    }

    [Fact]
    public void A_failing_folder_keeps_its_previous_output_and_the_others_are_still_packed()
    {
        string content = Path.Combine(scratch, "content");
        string source = SpinnerWith("\"company\"", "\"company\"");
        // The first run has to succeed, otherwise there is no earlier bundle to compare with.
        Assert.Equal(0, bundler.Pack(content, source).ExitCode);
        string bundlePath = Path.Combine(content, "bundles", "samples", "spinner", "Android");
        var before = File.ReadAllBytes(bundlePath);
        // Cuts the JSON off in the middle, so the second run over the same content root must fail
        // for this folder.
        File.WriteAllText(Path.Combine(source, "scene.json"), "{ \"company\": ");

        // The broken folder comes first, so a packed tap-rush shows that the run went on after the
        // failure, although the exit code is still 1.
        var result = bundler.Pack(content, source, Path.Combine(BundlerTool.SamplesFolder, "tap-rush"));

        Assert.Equal(1, result.ExitCode);
        Assert.Equal(before, File.ReadAllBytes(bundlePath));
        Assert.True(File.Exists(Path.Combine(content, "bundles", "samples", "tap-rush", "Android")));
    }

    [Fact]
    public void A_file_nothing_references_is_left_out_with_a_warning()
    {
        string source = SpinnerWith("\"company\"", "\"company\"");
        Directory.CreateDirectory(Path.Combine(source, "textures"));
        // Copies a real PNG, so the file passes the image check and is left out only because
        // nothing refers to it.
        File.WriteAllBytes(Path.Combine(source, "textures", "unused.png"), File.ReadAllBytes(Path.Combine(source, "metadata", "thumbnail.png")));
        string content = Path.Combine(scratch, "content");

        var result = bundler.Pack(content, source);

        Assert.Equal(0, result.ExitCode);
        // The warning appears in the same Errors text as real errors, so the exit code of 0 is
        // what tells them apart.
        Assert.Contains("unused.png: no object references this file", result.Errors);
        Assert.False(ContentBundle.LoadFromFile(Path.Combine(content, "bundles", "samples", "spinner", "Android")).Contains("unused"));
    }

    static void CopyFolder(string from, string to)
    {
        // Walks the files only, so empty folders are not copied. File.Copy throws if the target
        // already exists, so the destination must not yet hold these files.
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
