/*
 * Checks which renderers a camera draws, in what order, and when cameras themselves render. The
 * tests build a scene through RenderFixture, step its loop or call Render directly, and then read
 * what the device recorded: DrawnBy lists the names drawn for one camera, Passes lists the camera
 * passes in order. Records stay until they are cleared, so a test that looks at a second frame has
 * to clear them in between.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraDrawTests
{
    /// <summary>
    /// Bit n of the mask admits layer n. Layer 3 holds no cube here, and -1 has all bits set, so it
    /// also brings in "Hub" on layer 0.
    /// </summary>
    [Theory]
    [InlineData(1 << 16, new[] { "A" })]
    [InlineData(1 << 24, new[] { "B" })]
    [InlineData((1 << 16) | (1 << 24), new[] { "A", "B" })]
    [InlineData(1 << 3, new string[0])]
    [InlineData(-1, new[] { "A", "B", "Hub" })]
    public void A_camera_draws_only_the_renderers_on_its_culling_mask(int mask, string[] expected)
    {
        using var scene = new RenderFixture();
        scene.AddCube("A", 16);
        scene.AddCube("B", 24);
        scene.AddCube("Hub", 0);
        var camera = scene.AddCamera("Camera", mask);

        scene.Host.Step();

        // Both sides are sorted, so this test says nothing about drawing order.
        Assert.Equal(expected.Order(), scene.DrawnBy(camera).Order());
    }

    [Fact]
    public void A_loop_lists_and_renders_only_the_cameras_and_renderers_of_its_own_scene()
    {
        // Kept alive beside the second loop. The objects made before the RenderFixture belong to
        // this loop.
        using var earlier = new Engine.Hosting.HeadlessHost();
        var other = new SceneObject("Other scene");
        // Inactive, so the camera and renderer placed under it stay off until it is activated,
        // after the second loop has become current.
        other.SetActive(false);
        var elsewhere = new SceneObject("Elsewhere").AddComponent<Camera>();
        elsewhere.transform.SetParent(other.transform, false);
        var far = new SceneObject("Far");
        far.transform.SetParent(other.transform, false);
        far.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        far.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Standard);
        using var scene = new RenderFixture();
        var camera = scene.AddCamera("Camera", -1);
        scene.AddCube("Near", 0);
        // Enabled while another loop is current: they still belong to the earlier loop's scene.
        other.SetActive(true);

        scene.Host.Step();

        Assert.Equal([camera], Camera.allCameras);
        Assert.Equal(["Near"], scene.DrawnBy(camera));
        // The foreign camera must not have rendered at all in this step.
        Assert.Empty(scene.DrawnBy(elsewhere));
    }

    [Fact]
    public void A_culling_root_keeps_a_camera_to_its_own_tree_on_a_shared_layer()
    {
        using var scene = new RenderFixture();
        var mine = new SceneObject("Mine");
        var theirs = new SceneObject("Theirs");
        // Both cubes share the layer that the mask admits, so the culling root alone can tell them
        // apart.
        scene.AddCube("My cube", 3, parent: mine.transform);
        scene.AddCube("Their cube", 3, parent: theirs.transform);
        var camera = scene.AddCamera("Camera", 1 << 3);
        camera.cullingRoot = mine.transform;

        scene.Host.Step();

        Assert.Equal(["My cube"], scene.DrawnBy(camera));
    }

    [Fact]
    public void Disabled_and_inactive_renderers_are_not_drawn_and_come_back_when_enabled()
    {
        using var scene = new RenderFixture();
        var disabled = scene.AddCube("Disabled", 0);
        var inactive = scene.AddCube("Inactive", 0);
        var camera = scene.AddCamera("Camera", -1);
        disabled.enabled = false;
        inactive.gameObject.SetActive(false);

        scene.Host.Step();
        Assert.Empty(scene.DrawnBy(camera));
        Assert.False(disabled.isVisible);

        disabled.enabled = true;
        // Drops the records of the first frame, so the next check sees the second frame alone.
        // "Inactive" is left off and must still be missing.
        scene.Device.ClearRecords();
        scene.Host.Step();
        Assert.Equal(["Disabled"], scene.DrawnBy(camera));
        Assert.True(disabled.isVisible);
    }

    [Fact]
    public void Cameras_render_by_depth_with_equal_depths_in_enabling_order()
    {
        using var scene = new RenderFixture();
        // Added out of depth order, so the expected list can come only from sorting; the two
        // cameras of depth 1 must keep the order in which they were added.
        scene.AddCamera("Late", -1, depth: 5);
        scene.AddCamera("First tie", -1, depth: 1);
        scene.AddCamera("Early", -1, depth: -2);
        scene.AddCamera("Second tie", -1, depth: 1);

        scene.Host.Step();

        Assert.Equal(["Early", "First tie", "Second tie", "Late"], scene.Device.Passes.Select(p => p.Camera.gameObject.name));
    }

    [Fact]
    public void A_camera_renders_into_its_target_and_its_clear_colour_reads_back()
    {
        using var scene = new RenderFixture();
        var target = new RenderTexture(8, 4);
        var camera = scene.AddCamera("Camera", -1, target: target);
        camera.backgroundColor = new Color(1f, 0f, 0f, 1f);
        // Switched off, so the explicit Render call below must work on a disabled camera and give
        // the one recorded pass.
        camera.enabled = false;

        camera.Render();
        // ReadPixels reads from the active target, so it is set just for the copy and reset
        // afterwards to keep this shared state out of later code.
        RenderTexture.active = target;
        var copy = new Texture2D(8, 4, mipChain: false);
        copy.ReadPixels(new Rect(0, 0, 8, 4), 0, 0);
        RenderTexture.active = null;

        Assert.True(target.IsCreated());
        Assert.Same(target, Assert.Single(scene.Device.Passes).Target);
        // The scene has no renderers, so each pixel must hold the clear colour, with 1 stored as
        // 255.
        Assert.All(copy.GetPixels32(), pixel => Assert.Equal(new Color32(255, 0, 0, 255), pixel));
    }

    [Fact]
    public void The_after_render_hook_runs_when_a_before_hook_throws()
    {
        using var scene = new RenderFixture();
        using var log = Log.Capture();
        var camera = scene.AddCamera("Camera", -1);
        var calls = new List<string>();
        // Registered first on purpose: calling the event as a whole would stop at this exception.
        // Seeing "before" shows that hooks are called one by one, and "after" that the later event
        // still runs.
        camera.onPreRender += _ => throw new InvalidOperationException("broken hook");
        camera.onPreRender += _ => calls.Add("before");
        camera.onPostRender += _ => calls.Add("after");

        scene.Host.Step();

        Assert.Equal(["before", "after"], calls);
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("broken hook"));
    }

    /// <summary>
    /// Transparent surfaces blend with what is already drawn, so opaque ones come first and glass
    /// follows from far to near. The near glass is added first and the solid cube stands between
    /// the two, so neither the adding order nor plain distance gives the expected list.
    /// </summary>
    [Fact]
    public void Transparent_draws_follow_opaque_ones_far_to_near()
    {
        using var scene = new RenderFixture();
        var near = scene.AddCube("Near glass", 0, Shader.UnlitTransparent);
        var far = scene.AddCube("Far glass", 0, Shader.UnlitTransparent);
        var solid = scene.AddCube("Solid", 0);
        near.transform.position = new Vector3(0, 0, 2);
        far.transform.position = new Vector3(0, 0, 9);
        solid.transform.position = new Vector3(0, 0, 5);
        var camera = scene.AddCamera("Camera", -1);

        scene.Host.Step();

        Assert.Equal(["Solid", "Far glass", "Near glass"], scene.DrawnBy(camera));
    }
}
