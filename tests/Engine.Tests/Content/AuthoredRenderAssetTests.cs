/*
 * Builds small content bundles in memory, loads the "Shapes" tree from them and checks the meshes,
 * materials and textures that end up on its objects. ShapesBundle makes the bundle, with one asset
 * swapped for a test that needs it; Load returns the tree with the log entries made meanwhile;
 * Child, RendererOf and MeshOf look into the tree. The same helpers serve round trips through the
 * template writer, sharing between instances, and input that does not fit. In that last group the
 * rule is that a bad part is logged and the rest of the tree still loads.
 */
using System.Text;
using Engine.Content;
using Engine.Content.Serialization;
using Engine.Content.Templates;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Rendering;

namespace Engine.Tests.Content;

public class AuthoredRenderAssetTests
{
    /// <summary>A built-in cube with a material in place, an OBJ model twice with one material file, and a glTF model.</summary>
    const string ShapesJson = """
        { "name": "Shapes", "children": [
            { "name": "Cube", "components": [
                { "type": "MeshFilter", "fields": { "mesh": { "$builtin": "Cube" } } },
                { "type": "MeshRenderer", "fields": { "sortingOrder": 2, "materials": [ {
                    "name": "Brick", "shader": "Unlit/Texture", "color": [1, 0.5, 0, 1],
                    "mainTexture": { "$asset": "checker" }, "mainTextureScale": [2, 3], "mainTextureOffset": [0.5, 0],
                    "renderQueue": 2450, "keywords": ["_GLOW", "_DETAIL"],
                    "floats": { "_Glossiness": 0.75 }, "colors": { "_EmissionColor": [0, 0, 1, 1] }, "vectors": { "_Wind": [1, 2, 3, 4] },
                    "textures": { "_DetailTex": { "texture": { "$asset": "checker" }, "scale": [4, 4] } } } ] } } ] },
            { "name": "Box", "components": [
                { "type": "MeshFilter", "fields": { "sharedMesh": { "$asset": "Box" } } },
                { "type": "MeshRenderer", "fields": { "sharedMaterials": [ { "$asset": "Paint" } ] } } ] },
            { "name": "Box 2", "components": [
                { "type": "MeshFilter", "fields": { "mesh": { "$asset": "Box" } } },
                { "type": "MeshRenderer", "fields": { "materials": [ { "$asset": "Paint" } ] } } ] },
            { "name": "Triangle", "components": [
                { "type": "MeshFilter", "fields": { "mesh": { "$asset": "Tri" } } },
                { "type": "MeshRenderer", "fields": { "materials": [ { } ] } } ] } ] }
        """;

    /// <summary>
    /// Uses the same checker texture as the Brick material, so a test can see whether both get one
    /// texture object.
    /// </summary>
    const string PaintJson = """{ "shader": "Standard", "color": [0, 1, 0, 1], "mainTexture": { "$asset": "checker" } }""";

    /// <summary>
    /// The asset names must match the "$asset" names in the template, and the extension passed with
    /// the bytes tells an image, a material and the two model formats apart. A test replaces one
    /// argument and keeps the others valid, so a problem can be traced to what it replaced.
    /// </summary>
    static BundleWriter ShapesBundle(string template = ShapesJson, string paint = PaintJson, string box = ModelFixtures.BoxObj)
    {
        var writer = new BundleWriter();
        writer.AddTemplate("Shapes", TemplateReader.Read(template, "shapes.json"));
        writer.Add("checker", "png", BundleFixtures.Png);
        writer.Add("Paint", "mat", Encoding.UTF8.GetBytes(paint));
        writer.Add("Box", "obj", Encoding.ASCII.GetBytes(box));
        writer.Add("Tri", "glb", ModelFixtures.Glb(ModelFixtures.TriangleGltfJson, ModelFixtures.TriangleBuffer()));
        return writer;
    }

    /// <summary>Loads a template of a bundle and returns it with what loading logged.</summary>
    static (SceneObject Root, List<LogEntry> Warnings) Load(ContentBundle bundle)
    {
        var warnings = new List<LogEntry>();
        // The listener is removed once the return value has been worked out, so the list holds
        // what was logged during this load. An earlier LoadAsset call on the same bundle adds
        // nothing to it.
        using (Log.AddListener(warnings.Add))
            return ((SceneObject)bundle.LoadAsset("Shapes")!, warnings);
    }

    /// <summary>
    /// The name must exist: the null-forgiving operator checks nothing at run time, so a wrong name
    /// ends in a null reference exception here.
    /// </summary>
    static SceneObject Child(SceneObject root, string name) => root.transform.Find(name)!.gameObject;

    static MeshRenderer RendererOf(SceneObject root, string name) => Child(root, name).GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Reads sharedMesh because asking for mesh can give the filter a copy of its own, which would
    /// break the identity checks.
    /// </summary>
    static Mesh? MeshOf(SceneObject root, string name) => Child(root, name).GetComponent<MeshFilter>()!.sharedMesh;

    [Fact]
    public void Meshes_materials_and_textures_written_in_a_bundle_load_onto_their_renderers()
    {
        var bundle = ContentBundle.LoadFromMemory(ShapesBundle().ToBytes());

        var (root, warnings) = Load(bundle);

        Assert.Empty(warnings);
        // "$builtin" must give the very mesh that PrimitiveMeshes hands out, not an equal copy.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Cube), MeshOf(root, "Cube"));
        var brick = Assert.Single(RendererOf(root, "Cube").sharedMaterials);
        Assert.Equal(("Brick", Shader.UnlitTexture, new Color(1, 0.5f, 0, 1)), (brick.name, brick.shader, brick.color));
        var checker = Assert.IsType<Texture2D>(brick.mainTexture);
        // The first two pixels show that the image was really decoded and not replaced by a blank
        // texture.
        Assert.Equal((Color.red, Color.blue), (checker.GetPixel(0, 0), checker.GetPixel(1, 0)));
        Assert.Equal((new Vector2(2, 3), new Vector2(0.5f, 0)), (brick.mainTextureScale, brick.mainTextureOffset));
        Assert.Equal((2450, 0.75f, Color.blue), (brick.renderQueue, brick.GetFloat("_Glossiness"), brick.GetColor("_EmissionColor")));
        Assert.Equal(new Vector4(1, 2, 3, 4), brick.GetVector("_Wind"));
        // The detail texture is the same object as the main one but has its own scale, so scale
        // belongs to the texture property and not to the texture.
        Assert.Equal((checker, new Vector2(4, 4)), (brick.GetTexture("_DetailTex"), brick.GetTextureScale("_DetailTex")));
        // Keywords come back sorted, although the template lists "_GLOW" first.
        Assert.Equal(["_DETAIL", "_GLOW"], brick.shaderKeywords);
        Assert.Equal(2, RendererOf(root, "Cube").sortingOrder);

        var box = MeshOf(root, "Box")!;
        // A box has 8 corners and 6 faces of 2 triangles, so 6 * 2 * 3 = 36 indices. The mesh
        // takes the asset's name.
        Assert.Equal((8, 36, "Box"), (box.vertexCount, box.indexCount, box.name));
        // "Box" is written with "sharedMesh" and "sharedMaterials", "Box 2" with "mesh" and
        // "materials". Both spellings must lead to the same shared objects.
        Assert.Same(box, MeshOf(root, "Box 2"));
        var paint = RendererOf(root, "Box").sharedMaterial!;
        Assert.Same(paint, RendererOf(root, "Box 2").sharedMaterial);
        Assert.Equal(("Paint", Color.green), (paint.name, paint.color));
        // A texture named from the template and from a material file is loaded once for the
        // bundle.
        Assert.Same(checker, paint.mainTexture);

        Assert.Equal(3, MeshOf(root, "Triangle")!.vertexCount);
        // The triangle's material is an empty object, which still makes a material with the
        // Standard shader in white.
        Assert.Equal((Shader.Standard, Color.white), (RendererOf(root, "Triangle").sharedMaterial!.shader, RendererOf(root, "Triangle").sharedMaterial!.color));
    }

    /// <summary>Names the bundle's assets as the bundle names them, as a tool writing a tree back does.</summary>
    static Func<object, TemplateReference?> NamesOf(ContentBundle bundle)
    {
        // Works because LoadAsset returns the same object each time for a name, so the objects in
        // a loaded tree are themselves the keys. Keys are compared by reference, since two assets
        // with equal contents are still different assets. The template is left out because it is
        // the tree being written, not something the tree refers to.
        var names = bundle.GetAllAssetNames().Where(n => bundle.KindOf(n) != AssetKind.Template)
            .ToDictionary(n => bundle.LoadAsset(n)!, n => n, ReferenceEqualityComparer.Instance);
        // Null means the value is no asset of this bundle. The Brick material gets null and is
        // therefore written in place with its values.
        return value => names.TryGetValue(value, out var name) ? new TemplateReference(ReferenceKind.Asset, name) : null;
    }

    [Fact]
    public void A_loaded_tree_written_back_keeps_built_in_meshes_asset_names_and_materials_in_place()
    {
        var bundle = ContentBundle.LoadFromMemory(ShapesBundle().ToBytes());
        var (root, _) = Load(bundle);
        var problems = new List<TemplateProblem>();

        // Capture turns the live tree into template data, asks NamesOf for references and adds
        // what it can't express to problems; Write then makes the text.
        string written = TemplateWriter.Write(TemplateCapture.Capture(root, NamesOf(bundle), problems));

        Assert.Empty(problems);
        Assert.Contains("\"$builtin\": \"Cube\"", written);
        Assert.Contains("\"$asset\": \"Paint\"", written);
        // The written text takes the place of the template, while the other assets stay the same,
        // so its "$asset" names can be resolved again.
        var again = ContentBundle.LoadFromMemory(ShapesBundle(template: written).ToBytes());
        var (copy, warnings) = Load(again);
        Assert.Empty(warnings);
        // Writing the copy must give the same text again. The names are collected anew from the
        // second bundle, because its assets are different objects from those of the first.
        Assert.Equal(written, TemplateWriter.Write(TemplateCapture.Capture(copy, NamesOf(again), problems)));
        // Values are also checked directly: one lost in the first write would be missing from both
        // texts, and these would still be equal.
        var brick = RendererOf(copy, "Cube").sharedMaterial!;
        Assert.Equal((2450, new Vector2(0.5f, 0), new Vector4(1, 2, 3, 4)), (brick.renderQueue, brick.mainTextureOffset, brick.GetVector("_Wind")));
        Assert.Equal(new Vector2(4, 4), brick.GetTextureScale("_DetailTex"));
    }

    [Fact]
    public void Copies_share_the_mesh_and_material_assets_until_one_asks_for_its_own()
    {
        using var host = new HeadlessHost();
        var (template, _) = Load(ContentBundle.LoadFromMemory(ShapesBundle().ToBytes()));
        var paint = RendererOf(template, "Box").sharedMaterial!;
        var box = MeshOf(template, "Box")!;

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);

        foreach (var copy in new[] { first, second })
        {
            Assert.Same(box, MeshOf(copy, "Box"));
            Assert.Same(paint, RendererOf(copy, "Box").sharedMaterial);
            // A material written in place belongs to the template's renderer, yet copies share it
            // just as they share an asset.
            Assert.Same(RendererOf(template, "Cube").sharedMaterial, RendererOf(copy, "Cube").sharedMaterial);
        }
        // Reading material, unlike sharedMaterial, gives this renderer its own copy, so turning it
        // red must not reach the asset.
        RendererOf(first, "Box").material!.color = Color.red;
        // The same goes for mesh: emptying the vertices of the copy leaves the shared box with its
        // 8.
        Child(first, "Box").GetComponent<MeshFilter>()!.mesh!.vertices = [];
        Assert.Equal(Color.green, paint.color);
        Assert.Same(paint, RendererOf(second, "Box").sharedMaterial);
        Assert.Equal(8, box.vertexCount);
        Assert.Same(box, MeshOf(second, "Box"));
    }

    [Fact]
    public void A_world_text_is_authored_under_its_property_names()
    {
        // Enum values are written by name and the colour as four numbers. The sizes must come back
        // as exactly the float values, since the tuple is compared without a tolerance.
        var (root, problems) = Templates.Build("""
            { "name": "Label", "components": [ { "type": "TextMesh", "fields": {
                "text": "Tap", "fontSize": 48, "characterSize": 0.05, "lineSpacing": 2,
                "anchor": "MiddleCenter", "alignment": "Center", "color": [1, 0, 0, 1] } } ] }
            """);

        Assert.Empty(problems);
        var text = root.GetComponent<TextMesh>()!;
        Assert.Equal(("Tap", 48, 0.05f, 2f), (text.text, text.fontSize, text.characterSize, text.lineSpacing));
        Assert.Equal((TextAnchor.MiddleCenter, TextAlignment.Center, Color.red), (text.anchor, text.alignment, text.color));
    }

    /// <summary>
    /// The "_Kept" value marks a material that should still be made: it stands beside the bad key,
    /// so finding it proves that reading went on. Entries that are null or a plain number have no
    /// such mark, because no material can come of them. When one field is given under two names,
    /// the second is the one reported.
    /// </summary>
    public static TheoryData<string, string, string> BadFields => new()
    {
        // the mesh filter's fields, the renderer's fields besides "sortingOrder": 7, what the one problem says
        { "\"mesh\": { \"$builtin\": \"Cub\" }", "", "no built-in asset named \"Cub\"; the built-in meshes are Sphere, Capsule, Cylinder, Cube, Plane, Quad" },
        { "\"mesh\": { \"$asset\": \"checker\" }", "", "\"checker\" is a Texture2D, not a Mesh" },
        { "\"mesh\": { \"$builtin\": \"Cube\" }, \"sharedMesh\": { \"$builtin\": \"Quad\" }", "", "MeshFilter.sharedMesh: the field is already given as \"mesh\"" },
        { "", "\"materials\": null", "a Material[] cannot be null" },
        { "", "\"materials\": [ null ]", "a Material cannot be null" },
        { "", "\"materials\": [ 5 ]", "expected a material: an object of its values, or a reference" },
        { "", "\"materials\": [ { \"shader\": \"Fancy\", \"floats\": { \"_Kept\": 1 } } ]", "Material.shader: there is no built-in shader named \"Fancy\"" },
        { "", "\"materials\": [ { \"colour\": [1, 0, 0, 1], \"floats\": { \"_Kept\": 1 } } ]", "Material.colour: a material has no key \"colour\"" },
        { "", "\"materials\": [ { \"renderQueue\": 9000, \"floats\": { \"_Kept\": 1 } } ]", "Material.renderQueue: 9000 is not a render queue" },
        { "", "\"materials\": [ { \"color\": [1, 0], \"floats\": { \"_Kept\": 1 } } ]", "Material.color: expected a list of 4 numbers" },
        { "", "\"materials\": [ { \"floats\": { \"_A\": \"x\", \"_Kept\": 1 } } ]", "Material.floats._A: expected a number" },
        { "", "\"materials\": [ { \"keywords\": [\"_A\", null], \"floats\": { \"_Kept\": 1 } } ]", "Material.keywords: a keyword cannot be null" },
        { "", "\"materials\": [ { \"mainTexture\": { \"$asset\": \"Box\" }, \"floats\": { \"_Kept\": 1 } } ]", "Material.mainTexture: \"Box\" is a Mesh, not a Texture" },
        { "", "\"materials\": [ { \"textures\": { \"_T\": { \"image\": null } }, \"floats\": { \"_Kept\": 1 } } ]", "Material.textures._T: a texture property has no key \"image\"" },
    };

    /// <summary>Everything else still applies: the renderer's sorting order, and the rest of a material that is made.</summary>
    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_mesh_or_material_that_does_not_fit_is_reported_and_the_rest_applies(string filterFields, string rendererFields, string message)
    {
        // With two dollar signs, double braces insert a value and single ones stay JSON. The comma
        // is added only when there are renderer fields, as a trailing one would spoil the JSON and
        // hide the problem under test.
        string template = $$"""
            { "name": "Shapes", "components": [
              { "type": "MeshFilter", "fields": { {{filterFields}} } },
              { "type": "MeshRenderer", "fields": { "sortingOrder": 7 {{(rendererFields.Length > 0 ? ", " + rendererFields : "")}} } } ] }
            """;
        var bundle = ContentBundle.LoadFromMemory(ShapesBundle(template: template).ToBytes());

        var (root, warnings) = Load(bundle);

        // Single also demands that one mistake gives one log entry, with no follow-up messages.
        Assert.Contains(message, Assert.Single(warnings).Message);
        var renderer = root.GetComponent<MeshRenderer>()!;
        Assert.Equal(7, renderer.sortingOrder);
        // This holds for an empty list too, which covers the cases where no material is made or
        // none was written.
        Assert.All(renderer.sharedMaterials, m => Assert.Equal(1f, m.GetFloat("_Kept")));
    }

    /// <summary>
    /// A file that is an object still loads without the texture it could not get, and its green
    /// colour shows that the other keys were read. Broken JSON or a list gives no material at all.
    /// In the first case Paint names itself, and loading has to notice this instead of going round
    /// for ever.
    /// </summary>
    public static TheoryData<string, bool, string> BadMaterialFiles => new()
    {
        // the material file, whether it still loads, what the problem says
        { """{ "mainTexture": { "$asset": "Paint" }, "color": [0, 1, 0, 1] }""", true, "Material.mainTexture: the asset \"Paint\" cannot be loaded: the asset 'Paint' refers to itself" },
        { """{ "mainTexture": { "$ref": "Cube" }, "color": [0, 1, 0, 1] }""", true, "\"$ref\" points into an object tree, and there is none here" },
        { """{ "mainTexture": { "$template": "Shapes" }, "color": [0, 1, 0, 1] }""", true, "Material.mainTexture: \"Shapes\" is a SceneObject, not a Texture" },
        { """{ "color": [1, 0, 0, 1] """, false, "the material 'memory/materials/Paint.mat' cannot be read" },
        { """[ 1, 2 ]""", false, "expected a material" },
    };

    [Theory]
    [MemberData(nameof(BadMaterialFiles))]
    public void A_material_file_that_does_not_fit_is_reported_and_what_can_be_read_is_shared(string paint, bool loads, string message)
    {
        var bundle = ContentBundle.LoadFromMemory(ShapesBundle(paint: paint).ToBytes());

        var (root, warnings) = Load(bundle);

        // Looks for the message among the entries instead of demanding a single one, as two
        // renderers name the same file.
        Assert.Contains(warnings, w => w.Message.Contains(message));
        var materials = RendererOf(root, "Box").sharedMaterials;
        if (loads)
            Assert.Equal((Color.green, "Paint"), (Assert.Single(materials).color, materials[0].name));
        else
            Assert.Empty(materials);
        // Both renderers must end up alike, with the same material or with none.
        Assert.Equal(materials, RendererOf(root, "Box 2").sharedMaterials);
    }

    /// <summary>
    /// OBJ positions count from 1, and negative numbers count back from the latest, so -7 with one
    /// position listed points before the start. The last file has two positions but one face with
    /// 200,000 corners, which would split into 199,998 triangles, so the triangle limit has to stop
    /// it rather than the vertex limit.
    /// </summary>
    public static TheoryData<string, string> HostileModels => new()
    {
        // the model file, what the message says
        { "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3 4", "line 4: the face names position 4, but 3 are listed before it" },
        { "v 0 0 0\nf 1 1 -7", "position -7" },
        { string.Concat(Enumerable.Repeat("v 0 0 0\n", 100)) + "f 1 2 3", "more than 64 positions" },
        { "v 0 0 0\nv 1 0 0\nf " + string.Concat(Enumerable.Repeat("1 2 ", 100_000)), "more than 64 triangles" },
    };

    [Theory]
    [MemberData(nameof(HostileModels))]
    public void A_hostile_model_fails_to_load_cleanly_and_the_tree_naming_it_still_loads(string box, string message)
    {
        // Limits of 64 let short files go over them, while the valid triangle model, with 3
        // vertices, stays well within.
        var limits = new BundleLimits { Models = new ModelLimits { MaxVertices = 64, MaxTriangles = 64, MaxRecords = 64 } };
        var bundle = ContentBundle.LoadFromMemory(ShapesBundle(box: box).ToBytes(), limits);

        // Asking for the model directly throws, whereas the tree that names it reports the same
        // failure as a warning and goes on.
        var fault = Assert.Throws<BundleLoadException>(() => bundle.LoadAsset("Box"));
        var (root, warnings) = Load(bundle);

        Assert.Equal(BundleError.Malformed, fault.Error);
        Assert.StartsWith("the model 'memory/models/Box.obj' cannot be read: line ", fault.Message);
        Assert.Contains(message, fault.Message);
        // One warning for each of the two objects that name the model, both carrying the reason,
        // even though the model had already failed once before.
        Assert.Equal(2, warnings.Count(w => w.Message.Contains("the asset \"Box\" cannot be loaded") && w.Message.Contains(message)));
        Assert.Null(MeshOf(root, "Box"));
        // The failed mesh doesn't affect its neighbours: both renderers still share one material.
        Assert.Same(RendererOf(root, "Box").sharedMaterial, RendererOf(root, "Box 2").sharedMaterial);
    }
}
