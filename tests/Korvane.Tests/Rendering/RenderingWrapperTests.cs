/*
 * Runs short Lua snippets against the component wrappers and checks the engine state behind them.
 * Most checks are rows of Cases: a row's Setup prepares an object, its Lua text becomes the body
 * of a Run function, and its Check gets the object and the function's answer. The separate tests
 * below cover what needs time, several objects or more than one answer. In both, components and
 * script are added before the scene is shown, and calls come after.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Korvane.Tests.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Rendering;

/// <summary>Script calls of the animation, renderer, light, fog and skybox wrappers, each against the engine state it changes.</summary>
public sealed class RenderingWrapperTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for every test and every row, so no
    /// scene is shared between cases.
    /// </summary>
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A case: what the object carries, the script's "Run" body, and what must hold afterwards for its first answer.</summary>
    public sealed record Case(string Name, Action<SceneObject> Setup, string Lua, Action<SceneObject, object?> Check)
    {
        /// <summary>
        /// Gives a row its short name in test reports; the text a record makes by default would
        /// spell out the delegates and the Lua code as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Has one layer with two states. Idle comes first, so Walk is a state the play and cross-fade
    /// cases have to move to.
    /// </summary>
    static AnimatorController Controller()
    {
        var controller = new AnimatorController("c");
        // The Lua snippets look these parameters up by name, so a change of name or type here has
        // to be made there too.
        controller.parameters.AddRange([new AnimatorParameter("Speed", AnimatorParameterType.Float), new AnimatorParameter("Count", AnimatorParameterType.Int),
            new AnimatorParameter("On", AnimatorParameterType.Bool), new AnimatorParameter("Go", AnimatorParameterType.Trigger)]);
        var idle = new AnimatorState { name = "Idle", motion = new AnimationClip("idle") { length = 1f } };
        var walk = new AnimatorState { name = "Walk", motion = new AnimationClip("walk") { length = 2f } };
        controller.layers.Add(new AnimatorControllerLayer { name = "Base", states = [idle, walk] });
        return controller;
    }

    static void WithAnimator(SceneObject obj) => obj.AddComponent<Animator>().runtimeAnimatorController = Controller();

    /// <summary>
    /// Three points, so the next one added has index 4 in Lua. The case that adds, removes and adds
    /// again ends with four points and x = 7 at the last, giving 7 + 4 = 11.
    /// </summary>
    static void WithLine(SceneObject obj) =>
        obj.AddComponent<LineRenderer>().SetPositions([Vector3.zero, Vector3.right, Vector3.up]);

    /// <summary>
    /// Two materials with different names show which slot an index reached: Lua index 2 must answer
    /// b, and index 3 is the first one past the end. The quad is a shared primitive with four
    /// vertices.
    /// </summary>
    static void WithMaterials(SceneObject obj)
    {
        obj.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        obj.AddComponent<MeshRenderer>().sharedMaterials = [new Material(Shader.UnlitColor) { name = "a" }, new Material(Shader.UnlitColor) { name = "b" }];
    }

    /// <summary>
    /// One blend shape and three vertices: Lua index 1 is engine index 0 of the shape, and the UV
    /// cases expect three entries.
    /// </summary>
    static void WithSkin(SceneObject obj)
    {
        var mesh = new Mesh("skin") { vertices = [Vector3.zero, Vector3.right, Vector3.up], uv = [Vector2.zero, Vector2.zero, Vector2.zero] };
        mesh.AddBlendShape("Smile", [Vector3.up, Vector3.up, Vector3.up]);
        obj.AddComponent<SkinnedMeshRenderer>().sharedMesh = mesh;
    }

    /// <summary>
    /// For cases about a wrapper whose component is missing from the object.
    /// </summary>
    static void Nothing(SceneObject obj) { }

    /// <summary>
    /// Lua integers arrive as long, hence 3L, while floats go through Convert. A snippet that
    /// chains conditions with "and" answers its last value only if the earlier ones hold, so one
    /// answer can check several things; one that returns 1 is judged by the component alone. Inputs
    /// out of range are part of the cases: update mode 7 leaves mode 2 in place, and IK goal 9
    /// answers 0, so 0.75 + 0 is expected.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("animation plays the default clip for an empty name", obj =>
            {
                var a = obj.AddComponent<LegacyAnimation>();
                // With automatic play off, only Play can have started the clip. The empty name
                // then selects the default clip, which is the one added next.
                a.playAutomatically = false;
                a.AddClip(new AnimationClip("spin") { length = 5f });
            },
            "self.Animation:Play('') return self.Animation:IsPlaying(nil)", (_, r) => Assert.Equal(true, r)),
        new("animation stops every clip for an empty name", obj =>
            {
                // Automatic play is left as it is here, unlike in the case above, because this
                // case is about stopping and not starting.
                var a = obj.AddComponent<LegacyAnimation>();
                a.AddClip(new AnimationClip("spin") { length = 5f });
            },
            "self.Animation:Stop(nil) return self.Animation:IsPlaying('spin')", (_, r) => Assert.Equal(false, r)),
        new("animator integers are cut toward zero", WithAnimator,
            "self.Animator:SetInteger('Count', -2.9) return self.Animator:GetInteger('Count')", (_, r) => Assert.Equal(-2L, r)),
        new("animator floats and bools round-trip", WithAnimator,
            "self.Animator:SetFloat('Speed', 0.5) self.Animator:SetBool('On', true) return self.Animator:GetBool('On') and self.Animator:GetFloat('Speed')",
            (_, r) => Assert.Equal(0.5, Convert.ToDouble(r))),
        new("animator play jumps to a state", WithAnimator,
            "self.Animator:Play('Walk', 0, 0.5) return 1",
            (obj, _) => Assert.True(obj.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Walk"))),
        new("animator cross-fade in fixed time starts a transition", WithAnimator,
            "self.Animator:CrossFadeFixed('Walk', 0.5) return 1",
            (obj, _) => Assert.Equal("Walk", obj.GetComponent<Animator>()!.GetNextAnimatorStateInfo(0).name)),
        new("animator root motion and update mode", WithAnimator,
            "self.Animator:ApplyRootMotion(true) self.Animator:ChangeUpdateMode(2) self.Animator:ChangeUpdateMode(7) return 1",
            (obj, _) => Assert.Equal((true, AnimatorUpdateMode.UnscaledTime), (obj.GetComponent<Animator>()!.applyRootMotion, obj.GetComponent<Animator>()!.updateMode))),
        new("animator IK goals keep their values and an unknown goal answers neutrally", WithAnimator,
            "self.Animator:SetIKPositionWeight(2, 0.75) self.Animator:SetIKPosition(9, Vector3(1, 1, 1)) return self.Animator:GetIKPositionWeight(2) + self.Animator:GetIKPositionWeight(9)",
            (_, r) => Assert.Equal(0.75, Convert.ToDouble(r))),
        new("animator bone of a rig without it is nil", WithAnimator,
            "return self.Animator:GetBoneObject(10) == nil", (_, r) => Assert.Equal(true, r)),
        new("animator float tween is a tween", WithAnimator,
            "return self.Animator:AnimatedSetFloat('Speed', 3, 1) ~= nil", (_, r) => Assert.Equal(true, r)),
        new("renderer reads a material by 1-based index", WithMaterials,
            "return self.Renderer:GetSharedMaterial(2).name", (_, r) => Assert.Equal("b", r)),
        new("renderer past the last material answers the first", WithMaterials,
            "return self.Renderer:GetMaterial(3).name", (_, r) => Assert.Equal("a (Instance)", r)),
        new("renderer set past the last material changes nothing", WithMaterials,
            "self.Renderer:SetSharedMaterial(self.Renderer:GetSharedMaterial(1), 3) return self.Renderer:GetSharedMaterial(2).name", (_, r) => Assert.Equal("b", r)),
        new("renderer without one warns and answers nil", Nothing,
            "return self.Renderer:GetMaterial(1) == nil", (_, r) => Assert.Equal(true, r)),
        new("renderer property block is one block", WithMaterials,
            "return self.Renderer:GetPropertyBlock() == self.Renderer:GetPropertyBlock()", (_, r) => Assert.Equal(true, r)),
        new("renderer enabling", WithMaterials,
            "self.Renderer:SetEnabled(false) return self.Renderer:IsEnabled()", (_, r) => Assert.Equal(false, r)),
        new("mesh renderer bounds", WithMaterials,
            "return self.MeshRenderer:GetBounds().size.x", (_, r) => Assert.Equal(1.0, Convert.ToDouble(r), 3)),
        new("skinned blend shape by 1-based index", WithSkin,
            "self.SkinnedMeshRenderer:BlendShape(1, 40) return 1", (obj, _) => Assert.Equal(40f, obj.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0))),
        new("skinned UVs skip text keys and ignore the gaps of integer keys", WithSkin,
            "local t = { [1] = Vector2(1, 0), [2] = Vector2(0, 1), [5] = Vector2(1, 1), name = Vector2(9, 9) } self.SkinnedMeshRenderer:SetUVs(t) return #self.SkinnedMeshRenderer:GetUVs()",
            (obj, r) =>
            {
                // Keys 1, 2 and 5 give three coordinates, one for each vertex; the text key is
                // left out of the count.
                Assert.Equal(3L, r);
                // The value under key 5 must survive the gap before it. Its place in the array is
                // not checked.
                Assert.Contains(new Vector2(1, 1), obj.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!.uv);
            }),
        new("line points by 1-based index, added and removed", WithLine,
            "self.LineRenderer:AddPosition(Vector3(5, 0, 0)) self.LineRenderer:RemoveLastPosition() self.LineRenderer:AddPosition(Vector3(7, 0, 0)) return self.LineRenderer:GetPosition(4).x + self.LineRenderer:GetCount()",
            (_, r) => Assert.Equal(11.0, Convert.ToDouble(r))),
        new("line positions as a table", WithLine,
            "return #self.LineRenderer:GetPositions()", (_, r) => Assert.Equal(3L, r)),
        new("line colour sets both ends", WithLine,
            "self.LineRenderer:SetColor(Color.red) return self.LineRenderer:GetColor() == Color.red",
            (obj, _) => Assert.Equal(Color.red, obj.GetComponent<LineRenderer>()!.endColor)),
        new("line of one point has no collision", obj => obj.AddComponent<LineRenderer>().SetPositions([Vector3.zero]),
            "local r = self.LineRenderer:GetCollision() return r.Item1 == false and r.Item2 == nil", (_, r) => Assert.Equal(true, r)),
        new("trail emitting", obj => obj.AddComponent<TrailRenderer>(),
            "self.TrailRenderer:SetEmitting(false) self.TrailRenderer:Clear() return self.TrailRenderer:IsEmitting()", (_, r) => Assert.Equal(false, r)),
        new("trail colour on an object without a trail does nothing", Nothing,
            "self.TrailRenderer:SetColor(Color.red) return 1", (obj, _) => Assert.Null(obj.GetComponent<TrailRenderer>())),
        new("sprite order and colour", obj => obj.AddComponent<SpriteRenderer>(),
            "self.SpriteRenderer:SetSortingOrder(4) self.SpriteRenderer:SetColor(Color.green) return self.SpriteRenderer:GetSortingOrder()",
            (obj, r) => Assert.Equal((4L, Color.green), ((long)r!, obj.GetComponent<SpriteRenderer>()!.color))),
        new("sprite size", obj => obj.AddComponent<SpriteRenderer>(),
            "self.SpriteRenderer:SetSize(Vector2(2, 3)) return self.SpriteRenderer:GetSize().y", (_, r) => Assert.Equal(3.0, Convert.ToDouble(r))),
        new("sorting group order, added when asked", Nothing,
            "self.SortingGroup:IsValid(true) self.SortingGroup:SetOrder(7) return self.SortingGroup:GetOrder()", (_, r) => Assert.Equal(7L, r)),
        new("particle system play, pause and start colour", obj => obj.AddComponent<ParticleSystem>().Stop(),
            "self.ParticleSystem:Play() self.ParticleSystem:SetStartColor(Color.blue) local playing = self.ParticleSystem:IsPlaying() self.ParticleSystem:Pause() return playing and not self.ParticleSystem:IsPlaying()",
            (obj, r) => Assert.Equal((true, Color.blue), ((bool)r!, obj.GetComponent<ParticleSystem>()!.main.startColor))),
        new("light colour and intensity", obj => obj.AddComponent<Light>(),
            "self.Light:SetIntensity(2.5) self.Light:SetColor(Color.red) return self.Light:GetIntensity()",
            (obj, r) => Assert.Equal((2.5, Color.red), (Convert.ToDouble(r), obj.GetComponent<Light>()!.color))),
        new("fog density writes the record and the global fog", obj => obj.AddComponent<EnvironmentLighting>(),
            "self.Fog:SetDensity(0.05) self.Fog:SetMode(1) self.Fog:SetMode(0) return self.Fog:GetDensity()",
            (obj, r) =>
            {
                // 0.05 passes through a float on its way, so it is compared to four places.
                Assert.Equal(0.05, Convert.ToDouble(r), 4);
                // The setter has to write both the camera's record and RenderSettings, or the two
                // would disagree until the camera next renders.
                Assert.Equal(0.05f, RenderSettings.fogDensity, 4);
                // The mode is still Linear after SetMode(0), so a number that names no mode
                // changes nothing.
                Assert.Equal(FogMode.Linear, obj.GetComponent<EnvironmentLighting>()!.fogSettings.FogMode);
            }),
        new("fog is invalid without camera lighting and adds nothing", Nothing,
            "return self.Fog:IsValid(true)", (obj, r) => Assert.Equal((false, null), ((bool)r!, obj.GetComponent<EnvironmentLighting>()))),
        new("animator trigger set and reset", WithAnimator,
            "self.Animator:SetTrigger('Go') self.Animator:ResetTrigger('Go') return 1", (obj, _) => Assert.False(obj.GetComponent<Animator>()!.GetBool("Go"))),
        new("animator normalised cross-fade", WithAnimator,
            "self.Animator:CrossFade('Walk', 0.5) return 1", (obj, _) => Assert.True(obj.GetComponent<Animator>()!.IsInTransition(0))),
        new("animator root pose and deltas", WithAnimator,
            "self.Animator:SetRootPosition(Vector3(1, 2, 3)) self.Animator:SetRootRotation(Quaternion.Euler(0, 90, 0)) self.Animator:ApplyBuiltinRootMotion() " +
            "local d = self.Animator:GetDeltaPosition() local q = self.Animator:GetDeltaRotation() return self.Animator:GetRootPosition().y + d.x + q.x",
            (obj, r) =>
            {
                // Only the root's y of 2 adds to the sum; both deltas are 0 because the clips move
                // nothing.
                Assert.Equal(2.0, Convert.ToDouble(r), 4);
                // ApplyBuiltinRootMotion is what carries the root pose over to the transform, here
                // the position and the turn of 90 degrees about y.
                Assert.Equal(new Vector3(1, 2, 3), obj.transform.position);
                Assert.Equal(90f, obj.transform.eulerAngles.y, 2);
            }),
        new("animator root rotation reads back", WithAnimator,
            "self.Animator:SetRootRotation(Quaternion.Euler(0, 0, 90)) return self.Animator:GetRootRotation().eulerAngles.z", (_, r) => Assert.Equal(90.0, Convert.ToDouble(r), 2)),
        new("animator look-at and IK rotations keep their values", WithAnimator,
            "self.Animator:SetLookAtWeight(0.5) self.Animator:SetLookAtPosition(Vector3(0, 1, 5)) self.Animator:SetIKRotation(3, Quaternion.Euler(0, 45, 0)) " +
            "self.Animator:SetIKRotationWeight(3, 0.25) self.Animator:SetIKPosition(1, Vector3(4, 0, 0)) " +
            "return self.Animator:GetIKRotationWeight(3) + self.Animator:GetIKRotation(3).eulerAngles.y + self.Animator:GetIKPosition(1).x",
            (_, r) => Assert.Equal(49.25, Convert.ToDouble(r), 2)),
        new("animation blend plays the clip toward its weight", obj =>
            {
                var a = obj.AddComponent<LegacyAnimation>();
                // Keeps the clip from starting by itself, so that its playing can be put down to
                // Blend.
                a.playAutomatically = false;
                a.AddClip(new AnimationClip("lean") { length = 5f });
            },
            "self.Animation:Blend('lean', 0.5, 0.2) return self.Animation:IsPlaying('lean')", (_, r) => Assert.Equal(true, r)),
        new("renderer own material set by index", WithMaterials,
            "local m = self.Renderer:GetSharedMaterial(1) self.Renderer:SetMaterial(m, 2) return self.Renderer:GetMaterial(2) == m", (_, r) => Assert.Equal(true, r)),
        new("renderer property block applied and visibility asked", WithMaterials,
            "local b = MaterialPropertyBlock() b:SetColor('_Color', Color.red) self.Renderer:SetPropertyBlock(b) return self.Renderer:IsVisible()",
            (obj, r) =>
            {
                Assert.Equal(false, r);
                // The answer of Run is taken up by the visibility, so the block is looked for on
                // the component itself.
                Assert.True(obj.GetComponent<MeshRenderer>()!.HasPropertyBlock());
            }),
        new("skinned blend-shape tween and UVs of its own copy", WithSkin,
            "local t = self.SkinnedMeshRenderer:AnimatedBlendShape(1, 1, 80) return t ~= nil and #self.SkinnedMeshRenderer:GetUVs()",
            (_, r) => Assert.Equal(3L, r)),
        new("mesh filter own and shared meshes and UVs", WithMaterials,
            "local shared = self.MeshFilter:GetSharedMesh() local own = self.MeshFilter:GetMesh() local uv = self.MeshFilter:GetUVs() " +
            "self.MeshFilter:SetUVs(uv) return (shared ~= own) and #uv",
            (obj, r) =>
            {
                // The quad's four UVs are counted only if GetMesh returned a different mesh from
                // the shared one; otherwise the answer would be false.
                Assert.Equal(4L, r);
                // Asking for the own mesh must have replaced the quad on this filter, because
                // writing UVs into the primitive would change it for its other users.
                Assert.NotSame(PrimitiveMeshes.Get(PrimitiveType.Quad), obj.GetComponent<MeshFilter>()!.sharedMesh);
            }),
        new("trail colour and clearing", obj => obj.AddComponent<TrailRenderer>(),
            "self.TrailRenderer:SetColor(Color.blue) self.TrailRenderer:Clear() return 1", (obj, _) => Assert.Equal(Color.blue, obj.GetComponent<TrailRenderer>()!.endColor)),
        new("sprite bounds, sprite and tweens", obj => obj.AddComponent<SpriteRenderer>(),
            "self.SpriteRenderer:SetSprite(nil) local a = self.SpriteRenderer:AnimatedFade(0, 1) local b = self.SpriteRenderer:AnimatedColor(Color.red, 1) " +
            "return a ~= nil and b ~= nil and self.SpriteRenderer:GetSprite() == nil and self.SpriteRenderer:GetBoundsSize().x == 0 and self.SpriteRenderer:GetColor() == Color.white",
            (_, r) => Assert.Equal(true, r)),
        new("particle system stop with its children", obj => obj.AddComponent<ParticleSystem>(),
            "self.ParticleSystem:Play() self.ParticleSystem:Stop(true) return self.ParticleSystem:IsPlaying()", (_, r) => Assert.Equal(false, r)),
        new("light tweens and colour", obj => obj.AddComponent<Light>(),
            "local a = self.Light:AnimatedColor(Color.red, 1) local b = self.Light:AnimatedIntensity(3, 1) return a ~= nil and b ~= nil and self.Light:GetColor() == Color.white",
            (_, r) => Assert.Equal(true, r)),
        new("fog switch, colour, distances and mode", obj => obj.AddComponent<EnvironmentLighting>(),
            "self.Fog:SetActive(false) self.Fog:SetColor(Color.gray) self.Fog:SetStartDistance(2) self.Fog:SetEndDistance(40) self.Fog:SetMode(3) " +
            "local t = self.Fog:AnimatedColor(Color.white, 1) return (not self.Fog:IsActive()) and t ~= nil and self.Fog:GetStartDistance() + self.Fog:GetEndDistance() + self.Fog:GetMode()",
            (obj, r) =>
            {
                // The sum is 2 + 40 + 3: start distance, end distance and mode. It is reached only
                // if the fog reads as inactive and the tween exists.
                Assert.Equal(45.0, Convert.ToDouble(r));
                // The same calls must also have reached the global settings, including the fog
                // being off.
                Assert.Equal((false, 40f, FogMode.ExponentialSquared), (RenderSettings.fog, RenderSettings.fogEndDistance, RenderSettings.fogMode));
                // The tween toward white has been created but no time has passed, so the colour is
                // still the gray set before it.
                Assert.Equal(Color.gray, obj.GetComponent<EnvironmentLighting>()!.fogSettings.FogColor);
            }),
        new("skybox material", obj => obj.AddComponent<Skybox>(),
            "self.Skybox:SetMaterial(nil) return self.Skybox:GetMaterial() == nil", (_, r) => Assert.Equal(true, r)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_wrapper_member_reaches_its_engine_component(Case c)
    {
        var obj = scene.Object("Thing", Vector3.zero);
        // Setup runs before the script is attached and the scene shown, so the component is there
        // when the script first asks for it.
        c.Setup(obj);
        // The line breaks keep the snippet apart from the function header and the closing end.
        var script = scene.Script(obj, "function Run()\n" + c.Lua + "\nend");
        scene.Show();

        c.Check(obj, Call(script, "Run"));
        // Catches errors that a check might miss because it looks only at the component; a
        // warning, as in the case of the missing renderer, must not land here.
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// Uses a clip that moves the object itself, so that there is root motion to take over, and
    /// counts both callbacks over three steps.
    /// </summary>
    [Fact]
    public void A_script_defining_OnAnimatorMove_takes_root_motion_over_and_hears_the_IK_pass()
    {
        var obj = scene.Object("Walker", Vector3.zero);
        var walk = new AnimationClip("walk") { wrapMode = WrapMode.Loop };
        // The empty path means the animated object itself. Applied as usual, the curve would carry
        // it 1 unit along z in a second.
        walk.SetCurve("", null, "localPosition.z", AnimationCurve.Linear((0f, 0f), (1f, 1f)));
        var controller = new AnimatorController("walker");
        // With a single layer, OnAnimatorIK is heard once a step.
        controller.layers.Add(new AnimatorControllerLayer { name = "Base", states = [new AnimatorState { name = "Walk", motion = walk }] });
        obj.AddComponent<Animator>().runtimeAnimatorController = controller;
        var script = scene.Script(obj, """
            moves = 0 layers = 0
            function OnAnimatorMove() moves = moves + 1 end
            function OnAnimatorIK(layer) layers = layers + 1 end
            function Counts() return moves * 100 + layers end
            """);
        scene.Show();
        scene.Steps(3);

        // Both counts are packed into one number: 3 moves times 100 plus 3 IK calls.
        Assert.Equal(303.0, Convert.ToDouble(Call(script, "Counts")));
        // The script applied nothing, so the object stayed and the root was not posed either.
        Assert.Equal(0f, obj.transform.position.z);
    }

    [Fact]
    public void A_line_s_collision_is_the_first_segment_that_hits_with_the_collider_s_object()
    {
        scene.Box("Wall", new Vector3(3f, 0f, 0f));
        var obj = scene.Object("Laser", Vector3.zero);
        // The first two points are the same, so the first segment has no length; it must be passed
        // over without ending the search. The second one runs along x into the wall.
        obj.AddComponent<LineRenderer>().SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(6, 0, 0)]);
        var script = scene.Script(obj, """
            function Hit()
              local r = self.LineRenderer:GetCollision()
              return r.Item1, r.Item2.pObj.name, r.Item2.hitDistance
            end
            """);
        scene.Show();
        scene.Steps(1);

        // CallFunction is used because the function returns several values, where Call hands back
        // one.
        var answer = script.CallFunction("Hit")!;
        Assert.Equal(true, answer[0]);
        Assert.Equal("Wall", answer[1]);
        // The wall is centred at x = 3 and its near face is half a unit closer, so the hit is 2.5
        // from the start of the segment.
        Assert.Equal(2.5, Convert.ToDouble(answer[2]), 3);
    }

    [Fact]
    public void Texture_coordinates_set_on_one_skinned_renderer_leave_another_sharing_the_mesh_alone()
    {
        var first = scene.Object("First", Vector3.zero);
        var second = scene.Object("Second", Vector3.zero);
        WithSkin(first);
        // Both renderers start with the very same mesh object, so a write into it would show up on
        // the second one.
        second.AddComponent<SkinnedMeshRenderer>().sharedMesh = first.GetComponent<SkinnedMeshRenderer>()!.sharedMesh;
        var script = scene.Script(first, "function Run() self.SkinnedMeshRenderer:SetUVs({ Vector2(1, 1), Vector2(1, 1), Vector2(1, 1) }) end");
        scene.Show();
        Call(script, "Run");

        // Setting the UVs gives the first renderer a mesh of its own, and its sharedMesh now
        // refers to that copy.
        Assert.All(first.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!.uv, uv => Assert.Equal(new Vector2(1, 1), uv));
        Assert.All(second.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!.uv, uv => Assert.Equal(Vector2.zero, uv));
    }

    [Fact]
    public void A_sprite_s_bounds_size_is_twice_its_extents()
    {
        var obj = scene.Object("Card", Vector3.zero);
        var texture = new Texture2D(100, 200);
        // At 100 pixels to a unit the 100 by 200 texture becomes 1 by 2, and a flat sprite has no
        // depth. Returning the extents instead would give half of that.
        obj.AddComponent<SpriteRenderer>().sprite = Sprite.Create(texture, new Rect(0, 0, 100, 200), new Vector2(0.5f, 0.5f));
        var script = scene.Script(obj, "function Size() local s = self.SpriteRenderer:GetBoundsSize() return s.x, s.y, s.z end");
        scene.Show();

        Assert.Equal([1.0, 2.0, 0.0], script.CallFunction("Size")!.Select(Convert.ToDouble));
    }

    [Fact]
    public void The_animator_float_tween_moves_the_parameter_to_its_target()
    {
        var obj = scene.Object("Body", Vector3.zero);
        WithAnimator(obj);
        // The wrapper returns a tween and does not run it; handing it to Animated_CreateAnimated
        // sets it going.
        var script = scene.Script(obj, "function Run() self.CommonKorvaneTween:Animated_CreateAnimated(self.Animator:AnimatedSetFloat('Speed', 4, 0.2)) end");
        scene.Show();
        Call(script, "Run");
        // Halfway through the 0.2 seconds the value should be between start and target. The wide
        // range leaves room for easing and for the length of a step.
        scene.Seconds(0.1f);
        float halfway = obj.GetComponent<Animator>()!.GetFloat("Speed");
        // Goes past the end of the tween, to 0.3 seconds in total, so the last value must hold.
        scene.Seconds(0.2f);

        Assert.InRange(halfway, 0.5f, 3.5f);
        Assert.Equal(4f, obj.GetComponent<Animator>()!.GetFloat("Speed"), 3);
    }

    [Fact]
    public void A_fog_tween_moves_the_record_and_the_global_fog_together()
    {
        var obj = scene.Object("Camera", Vector3.zero);
        // Starts from 0 because the default density is 0.01, which would already lie within the
        // range checked halfway.
        obj.AddComponent<EnvironmentLighting>().fogSettings.FogDensity = 0f;
        // Unlike the animator's float tween, this one runs without being handed to another call.
        var script = scene.Script(obj, "function Run() self.Fog:AnimatedDensity(0.1, 0.2) end");
        scene.Show();
        Call(script, "Run");
        scene.Seconds(0.1f);
        float halfway = obj.GetComponent<EnvironmentLighting>()!.fogSettings.FogDensity;
        Assert.InRange(halfway, 0.01f, 0.09f);
        // The comparison is exact, since both places must receive the same value in the same
        // update.
        Assert.Equal(halfway, RenderSettings.fogDensity);
        scene.Seconds(0.2f);
        Assert.Equal(0.1f, RenderSettings.fogDensity, 4);
    }

    [Fact]
    public void A_line_bakes_into_the_mesh_it_is_given_as_the_interactable_s_camera_sees_it()
    {
        var obj = scene.Object("Line", Vector3.zero);
        WithLine(obj);
        // BakeMesh must hand back the mesh it was given; if it answered with another one, Run
        // would return false in place of the vertex count.
        var script = scene.Script(obj, "function Run() local m = Mesh() local same = self.LineRenderer:BakeMesh(m, false) == m return same and m.vertexCount end");
        scene.Show();

        // Three points give six vertices, two for each point, one on either side of the line.
        Assert.Equal(6L, Call(script, "Run"));
    }
}
