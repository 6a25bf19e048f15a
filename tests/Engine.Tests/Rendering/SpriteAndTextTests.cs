/*
 * Checks what text, sprites, skyboxes and model files turn into. A TextMesh fills the MeshFilter
 * and MeshRenderer on its own object, and these can be read as soon as the text is set, with no
 * frame stepped. The tinted sprite and the skybox tests instead add a camera, step the host and
 * read the draws and passes the fixture's device recorded, in frame order. Sprite geometry and
 * refused input are checked straight on Sprite, and model files on ModelFiles.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteAndTextTests
{
    /// <summary>
    /// Spaces and line breaks add no quad. The emoji takes two chars in a C# string but must still
    /// give one quad, so the text cannot be walked char by char.
    /// </summary>
    [Theory]
    [InlineData("ab c", 3)]
    [InlineData("a\nb", 2)]
    [InlineData("é😀∞", 3)]
    [InlineData("", 0)]
    public void A_text_mesh_has_one_quad_per_visible_character(string text, int quads)
    {
        using var scene = new RenderFixture();
        var mesh = new SceneObject("Label").AddComponent<TextMesh>();
        mesh.text = text;

        var built = mesh.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(quads * 4, built.vertexCount);
        var materials = mesh.GetComponent<MeshRenderer>()!.sharedMaterials;
        // There is one submesh for each material; Max covers an empty material list, where the
        // mesh still counts one submesh.
        Assert.Equal(built.subMeshCount, System.Math.Max(1, materials.Length));
        Assert.All(materials, material => Assert.Same(Shader.TextShader, material.shader));
    }

    [Fact]
    public void A_text_mesh_draws_the_glyph_images_the_canvas_text_uses()
    {
        using var scene = new RenderFixture();
        var mesh = new SceneObject("Label").AddComponent<TextMesh>();
        mesh.fontSize = 32;
        mesh.text = "O";

        var face = Font.Default.Face(false);
        // The key has to agree with the text in face, glyph, pixel size and slant, or the atlas
        // would answer with another image than the one the mesh uses.
        var image = GlyphAtlas.Get(new GlyphKey(face, face.GlyphIndex('O'), 32, Slanted: false));
        var built = mesh.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(image.Page, mesh.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
        Assert.Equal((image.Uv.xMin, image.Uv.yMax), (built.uv.Min(uv => uv.x), built.uv.Max(uv => uv.y)));
        // An em of 32 pixels at character size 1 is 3.2 units: the glyph is as high as its image.
        Assert.Equal(image.Height * 0.1f, built.bounds.size.y, 3);
    }

    [Fact]
    public void A_text_mesh_keeps_a_material_given_to_its_renderer()
    {
        using var scene = new RenderFixture();
        var label = new SceneObject("Label");
        var own = new Material(Shader.TextShader);
        // The renderer gets its material before the TextMesh is added, so both adding the
        // component and setting its text have a chance to replace it.
        label.AddComponent<MeshRenderer>().sharedMaterial = own;
        var mesh = label.AddComponent<TextMesh>();
        mesh.text = "kept";

        Assert.Same(own, label.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    /// <summary>
    /// The signs tell on which side of the origin the text lies. With its upper left corner on the
    /// origin, text runs right (+1) and down (-1).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 1, -1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, -1, 1)]
    public void The_anchor_puts_that_point_of_the_text_on_the_origin(TextAnchor anchor, int xSide, int ySide)
    {
        using var scene = new RenderFixture();
        var mesh = new SceneObject("Label").AddComponent<TextMesh>();
        mesh.anchor = anchor;
        mesh.text = "wide";

        var ink = mesh.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        // An offset under a tenth of the ink's size counts as centred: for ink 5 wide, a centre at
        // 0.4 gives 0 and one at 2.5 gives 1.
        Assert.Equal(xSide, Side(ink.center.x, ink.size.x));
        Assert.Equal(ySide, Side(ink.center.y, ink.size.y));

        // Glyph side bearings and the room kept below the baseline put the ink a little off the line box's middle.
        static int Side(float centre, float extent) => MathF.Abs(centre) < 0.1f * extent ? 0 : MathF.Sign(centre);
    }

    [Fact]
    public void A_sprite_draws_its_texture_tinted_and_flipping_turns_its_texture_over()
    {
        using var scene = new RenderFixture();
        var texture = new Texture2D(4, 2, mipChain: false);
        var renderer = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        // 4 by 2 pixels at 2 pixels per unit make a quad of 2 by 1 units.
        renderer.sprite = Sprite.Create(texture, new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f), 2f);
        renderer.color = Color.red;
        scene.AddCamera("Camera", -1);

        scene.Host.Step();
        renderer.flipX = true;
        scene.Host.Step();

        // One camera and one sprite give one draw a frame, so the second draw is the one made
        // after flipX was set.
        var (plain, flipped) = (scene.Device.Draws[0].Draw, scene.Device.Draws[1].Draw);
        Assert.Same(texture, plain.Texture);
        Assert.Equal(Color.red, plain.Tint);
        Assert.Equal(new Vector3(2f, 1f, 0f), plain.Mesh.bounds.size);
        // The comparison goes vertex by vertex. Mirroring as 1 - x holds here because the sprite
        // covers the texture's full width; for a part it would mirror within that part.
        Assert.Equal(plain.Mesh.uv.Select(uv => 1f - uv.x), flipped.Mesh.uv.Select(uv => uv.x));
    }

    /// <summary>
    /// Each row breaks one rule and names the parameter that must be blamed. In the first, x 2 plus
    /// width 4 reaches 6 on a texture 4 wide; in the first border row, 3 + 2 = 5 exceeds the width
    /// of 4. NaN needs care in the check, since every ordered comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 4, 4, 100, 0, 0, 0, 0, "rect")] // past the texture's right edge
    [InlineData(0, 0, 0, 4, 100, 0, 0, 0, 0, "rect")] // no area
    [InlineData(0, 0, 4, 4, 0, 0, 0, 0, 0, "pixelsPerUnit")]
    [InlineData(0, 0, 4, 4, float.NaN, 0, 0, 0, 0, "pixelsPerUnit")]
    [InlineData(0, 0, 4, 4, 100, 3, 0, 2, 0, "border")] // left and right borders overlap
    [InlineData(0, 0, 4, 4, 100, 0, -1, 0, 0, "border")]
    public void A_sprite_that_cannot_be_drawn_is_refused(float x, float y, float width, float height, float pixelsPerUnit,
        float left, float bottom, float right, float top, string parameter)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            Sprite.Create(new Texture2D(4, 4), new Rect(x, y, width, height), Vector2.zero, pixelsPerUnit, new Vector4(left, bottom, right, top)));
        Assert.Equal(parameter, error.ParamName);
    }

    [Fact]
    public void A_sprite_of_part_of_a_texture_samples_only_that_part_and_sits_on_its_pivot()
    {
        using var scene = new RenderFixture();
        var sprite = Sprite.Create(new Texture2D(8, 4, mipChain: false), new Rect(4, 0, 4, 2), new Vector2(0.25f, 0.5f), 2f);

        var quad = sprite.MeshFor(flipX: false, flipY: false);

        // Pixels 4 to 8 of 8 are the right half, and 0 to 2 of 4 the lower half.
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), sprite.uv);
        Assert.Equal((0.5f, 1f, 0f, 0.5f), (quad.uv.Min(uv => uv.x), quad.uv.Max(uv => uv.x), quad.uv.Min(uv => uv.y), quad.uv.Max(uv => uv.y)));
        // The pivot is given as a fraction of the rectangle but read back in pixels: 0.25 * 4 = 1
        // and 0.5 * 2 = 1. One pixel is 0.5 units here, so the quad begins 0.5 left of and below
        // the origin.
        Assert.Equal(new Vector2(1f, 1f), sprite.pivot);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0f), quad.bounds.min);
    }

    [Fact]
    public void A_cameras_own_skybox_wins_over_the_scenes_while_it_is_enabled()
    {
        using var scene = new RenderFixture();
        // The scene's sky is plain blue and the camera's a gradient with a white top, so kind and
        // top colour tell which one a pass used.
        RenderSettings.skybox = new Material(Shader.SkyboxColor) { color = Color.blue };
        var camera = scene.AddCamera("Camera", -1);
        camera.clearFlags = CameraClearFlags.Skybox;
        var own = camera.gameObject.AddComponent<Skybox>();
        own.material = new Material(Shader.SkyboxGradient);
        own.material.SetColor(SkyProperties.Top, Color.white);

        scene.Host.Step();
        own.enabled = false;
        scene.Host.Step();

        Assert.Equal(Engine.Rendering.Backend.SkyKind.Gradient, scene.Device.Passes[0].Sky.Kind);
        Assert.Equal(Color.white, scene.Device.Passes[0].Sky.Top);
        Assert.Equal((Engine.Rendering.Backend.SkyKind.Colour, Color.blue), (scene.Device.Passes[1].Sky.Kind, scene.Device.Passes[1].Sky.Top));
    }

    /// <summary>
    /// Neither file is created here, so the ArgumentException for the first shows that the kind is
    /// judged before the file is looked for.
    /// </summary>
    [Theory]
    [InlineData("model.fbx", typeof(ArgumentException))]
    [InlineData("missing.obj", typeof(FileNotFoundException))]
    public void Model_files_of_another_kind_or_missing_are_refused(string file, Type error)
    {
        using var scene = new RenderFixture();
        Assert.Throws(error, () => ModelFiles.Load(Path.Combine(Path.GetTempPath(), file)));
    }

    [Fact]
    public void A_model_file_is_read_without_a_window_and_named_after_the_file()
    {
        var folder = Directory.CreateTempSubdirectory("model-files-");
        try
        {
            // The upper-case extension must be accepted as well, and must not end up in the mesh's
            // name.
            string path = Path.Combine(folder.FullName, "Wedge.OBJ");
            // Face indices in this format count from 1, so the last line is one triangle over the
            // three vertices.
            File.WriteAllText(path, "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");

            var mesh = ModelFiles.Load(path);

            Assert.Equal(("Wedge", 3, 3), (mesh.name, mesh.vertexCount, mesh.triangles.Length));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
