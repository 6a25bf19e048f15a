/*
 * Runs Lua against a script's VCam member and against the camera wrapper's switching and shaking.
 * Setup places Player, A, B and Rig under the game, and the script sits on Rig and reaches the
 * others by name. Single calls are table cases with a check of their own, while the many stage
 * settings share one script that sets a value and reads it back. The real camera is moved by a
 * brain, so tests that look at its position must let frames pass first.
 */
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Korvane.Tests.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Cameras;

/// <summary>Script calls of the virtual camera wrapper and the camera wrapper's switching and shaking.</summary>
public sealed class VirtualCameraWrapperTests : IDisposable
{
    readonly PhysicsScene scene = new();
    readonly Camera eye;

    public VirtualCameraWrapperTests()
    {
        eye = scene.Game.InteractableCamera!;
        // A value chosen to be recognised: a virtual camera that copies this lens makes the first
        // case answer 5 * 100 + 45 = 545.
        eye.fieldOfView = 45f;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>The "Run" body of a script on "Rig" (beside "Player", "A" and "B", all plain objects) and what must hold afterwards.</summary>
    public sealed record Case(string Name, string Lua, Action<Outcome> Check)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// What a check may use after the script ran: its result, lookup by name, a way to let time
    /// pass, and the interactable's camera.
    /// </summary>
    public sealed record Outcome(object? Result, Func<string, SceneObject> Named, Action<float> Seconds, Camera Eye);

    /// <summary>
    /// Throws in the check if the object has no virtual camera, so the cases that use it also prove
    /// that IsValid(true) added one.
    /// </summary>
    static VirtualCamera VcamOf(Outcome o, string name) => o.Named(name).GetComponent<VirtualCamera>()!;

    /// <summary>
    /// Several values are folded into one result: 30 + 0.5 + 70 + 12 = 112.5 for the lens, and
    /// priorities as A * 1000 + B, so 5100 means A is back at 5 and B holds 100. Both switching
    /// cases expect that same number, whether the switch goes through VCam or through the camera
    /// wrapper.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("IsValid(true) adds a virtual camera at priority 5 with the interactable camera's lens",
            "return self.VCam:IsValid(true) and self.VCam:GetPriority() * 100 + self.VCam:GetFieldOfView()",
            o => Assert.Equal(545.0, Convert.ToDouble(o.Result))),
        new("follow and look-at targets are handles, nil clears them",
            "local v = self.VCam v:IsValid(true) v:SetFollowTarget(_env:Find('Player')) v:SetLookTarget(_env:Find('A')) local names = v:GeFollowTarget().name .. v:GetLookTarget().name v:SetLookTarget(nil) return names .. tostring(v:GetLookTarget())",
            o => Assert.Equal("PlayerAnil", o.Result)),
        new("priority", "self.VCam:IsValid(true) self.VCam:SetPriority(42) return self.VCam:GetPriority()",
            o => Assert.Equal(42L, o.Result)),
        new("lens values",
            "local v = self.VCam v:IsValid(true) v:SetFieldOfView(30) v:SetNearClipPlane(0.5) v:SetFarClipPlane(70) v:SetDutch(12) return v:GetFieldOfView() + v:GetNearClipPlane() + v:GetFarClipPlane() + v:GetDutch()",
            o => Assert.Equal(112.5, Convert.ToDouble(o.Result), 3)),
        new("the first noise call fixes the profile and a noise mode starts silent",
            "local v = self.VCam v:IsValid(true) v:SetNoiseMode(1) v:SetNoiseMode(0) v:SetFrequencyGain(2) return 1",
            o =>
            {
                var vcam = VcamOf(o, "Rig");
                // The later SetNoiseMode(0) did not replace the profile of the first call, and the
                // amplitude is 0 until a gain is set; only the frequency was given.
                Assert.Equal(("Wobble6D", 0f, 2f), (vcam.Noise?.name, vcam.AmplitudeGain, vcam.FrequencyGain));
            }),
        new("a gain set first brings the shake profile",
            "self.VCam:IsValid(true) self.VCam:SetAmplitudeGain(3) return 1",
            o => Assert.Equal(("Shake6D", 3f), (VcamOf(o, "Rig").Noise?.name, VcamOf(o, "Rig").AmplitudeGain))),
        new("the field-of-view tween reaches its target",
            "self.VCam:IsValid(true) self.VCam:AnimatedFOV(20, 0.5) return 1",
            o =>
            {
                // Past the 0.5 seconds of the tween, so the lens has come to rest at its target.
                o.Seconds(0.7f);
                Assert.Equal(20f, VcamOf(o, "Rig").Lens.FieldOfView, 3);
            }),
        new("switching to A then B leaves A at 5 and B at 100",
            "local a, b = _env:Find('A').VCam, _env:Find('B').VCam a:IsValid(true) b:IsValid(true) a:SwitchToThis() b:SwitchToThis() return a:GetPriority() * 1000 + b:GetPriority()",
            o => Assert.Equal(5100L, o.Result)),
        new("the camera's own switch does the same",
            "local a, b = _env:Find('A'), _env:Find('B') a.VCam:IsValid(true) b.VCam:IsValid(true) local cam = _env:Find('Camera').Camera cam:SwitchToVCam(a) cam:SwitchToVCam(b) return a.VCam:GetPriority() * 1000 + b.VCam:GetPriority()",
            o => Assert.Equal(5100L, o.Result)),
        new("the camera wrapper adds a brain even to an object without a camera, and no camera",
            "return self.Camera:IsValid(true)",
            o => Assert.Equal((false, true, false), (o.Result, o.Named("Rig").GetComponent<CameraBrain>() is not null, o.Named("Rig").GetComponent<Camera>() is not null))),
        new("after a switch the brain drives the camera to the virtual camera",
            "local a = _env:Find('A') a.VCam:IsValid(true) a.VCam:SwitchToThis() return 1",
            o =>
            {
                // The switch only changes priorities; the brain needs frames to carry the camera
                // over.
                o.Seconds(0.1f);
                // A stands at (2, 1, 0) and has no target to follow, so the camera must end
                // exactly there.
                Assert.Equal(o.Named("A").transform.position, o.Eye.transform.position);
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_virtual_camera_member_reaches_its_virtual_camera(Case c)
    {
        // The named objects have to exist before the script runs, since its body looks them up
        // with _env:Find.
        var rig = Setup();
        var script = scene.Script(rig, "function Run()\n" + c.Lua + "\nend");
        scene.Show();

        c.Check(new Outcome(Call(script, "Run"), name => TreeFind(name), scene.Seconds, eye));
        // Comes after Check because some checks step more frames, and errors raised in those must
        // count too.
        Assert.Empty(scene.Errors);
    }

    /// <summary>A getter, its setter, the value a script sets (a Lua expression) and the answer it reads back.</summary>
    public static TheoryData<string, string, string, string> StageSettings => new()
    {
        { "GetModeOverride", "SetModeOverride", "1", "1" },
        { "GetScreenX", "SetScreenX", "0.25", "0.25" },
        { "GetScreenY", "SetScreenY", "0.75", "0.75" },
        { "GetDeadZoneHeight", "SetDeadZoneHeight", "0.125", "0.125" },
        { "GetDeadZoneWidth", "SetDeadZoneWidth", "0.25", "0.25" },
        { "GetSoftZoneHeight", "SetSoftZoneHeight", "0.625", "0.625" },
        { "GetSoftZoneWidth", "SetSoftZoneWidth", "0.75", "0.75" },
        { "GetBiasX", "SetBiasX", "-0.25", "-0.25" },
        { "GetBiasY", "SetBiasY", "0.25", "0.25" },
        { "GetCenterOnActivate", "GetCenterOnActivate", "false", "false" },
        { "GetVerticalDamping", "SetVerticalDamping", "3", "3.0" },
        { "GetHorizontalDamping", "SetHorizontalDamping", "4", "4.0" },
        { "GetLookaheadIgnoreY", "SetLookaheadIgnoreY", "true", "true" },
        { "GetLookaheadTime", "SetLookaheadTime", "0.5", "0.5" },
        { "GetLookaheadSmoothing", "SetLookaheadSmoothing", "6", "6.0" },
        { "GetTrackedObjectOffset", "SetTrackedObjectOffset", "Vector3(1, 2, 3)", "1.0,2.0,3.0" },
        { "GetBindingMode", "SetBindingMode", "4", "4" },
        { "GetAngularDampingMode", "SetAngularDampingMode", "1", "1" },
        { "GetFollowOffset", "SetFollowOffset", "Vector3(0, 3, -7)", "0.0,3.0,-7.0" },
        { "GetXDamping", "SetXDamping", "2", "2.0" },
        { "GetYDamping", "SetYDamping", "2.5", "2.5" },
        { "GetZDamping", "SetZDamping", "3.5", "3.5" },
        { "GetPitchDamping", "SetPitchDamping", "1.5", "1.5" },
        { "GetYawDamping", "SetYawDamping", "0.75", "0.75" },
        { "GetRollDamping", "SetRollDamping", "0.5", "0.5" },
        { "GetFramingMode", "SetFramingMode", "3", "3" },
        { "GetFramingXDamping", "SetFramingXDamping", "2", "2.0" },
        { "GetFramingYDamping", "SetFramingYDamping", "3", "3.0" },
        { "GetFramingZDamping", "SetFramingZDamping", "4", "4.0" },
        { "GetFramingScreenX", "SetFramingScreenX", "0.375", "0.375" },
        { "GetFramingScreenY", "SetFramingScreenY", "0.625", "0.625" },
        { "GetFramingDeadZoneWidth", "SetFramingDeadZoneWidth", "0.125", "0.125" },
        { "GetFramingDeadZoneHeight", "SetFramingDeadZoneHeight", "0.25", "0.25" },
        { "GetFramingSoftZoneWidth", "SetFramingSoftZoneWidth", "0.5", "0.5" },
        { "GetFramingSoftZoneHeight", "SetFramingSoftZoneHeight", "0.75", "0.75" },
        { "GetFramingTrackedObjectOffset", "SetFramingTrackedObjectOffset", "Vector3(4, 5, 6)", "4.0,5.0,6.0" },
        // The two names of the framing offset are one value.
        { "GetFramingFollowOffset", "SetFramingTrackedObjectOffset", "Vector3(1, 0, 2)", "1.0,0.0,2.0" },
        { "GetFramingTrackedObjectOffset", "SetFramingFollowOffset", "Vector3(2, 0, 1)", "2.0,0.0,1.0" },
    };

    [Theory]
    [MemberData(nameof(StageSettings))]
    public void Each_stage_setting_reads_back_what_a_script_set(string getter, string setter, string value, string expected)
    {
        var rig = Setup();
        // Each setting belongs to one of the three stages added below, and calling it without that
        // stage is a script error, so the rig gets them all.
        rig.AddComponent<VirtualCamera>();
        rig.AddComponent<CameraComposer>();
        rig.AddComponent<CameraFollowBody>();
        rig.AddComponent<CameraFramingBody>();
        // With $$ only double braces are filled in, so value goes into the script as a Lua
        // expression such as Vector3(1, 2, 3). A vector comes back as userdata and is joined by
        // commas, because its parts are what the table compares.
        var script = scene.Script(rig, $$"""
            function Run()
                local v = self.VCam
                v:{{setter}}({{value}})
                local got = v:{{getter}}()
                if type(got) == 'userdata' then return got.x .. ',' .. got.y .. ',' .. got.z end
                return tostring(got)
            end
            """);
        scene.Show();

        // Compared as text, so the number type counts as well: a mode set to 1 reads back "1", but
        // a damping set to 3 reads back "3.0".
        Assert.Equal(expected, Call(script, "Run"));
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// One getter for each of the composer, the follow body and the framing body.
    /// </summary>
    public static TheoryData<string> StageMembersOfAMissingStage => ["GetScreenX", "GetFollowOffset", "GetFramingScreenX"];

    [Theory]
    [MemberData(nameof(StageMembersOfAMissingStage))]
    public void A_stage_member_of_a_stage_the_virtual_camera_lacks_is_a_script_error(string getter)
    {
        var rig = Setup();
        // The virtual camera alone, without any stage, so that the getter is reached but has
        // nothing to read from.
        rig.AddComponent<VirtualCamera>();
        var script = scene.Script(rig, $"function Run() return self.VCam:{getter}() end");
        scene.Show();

        var error = Assert.Throws<Engine.Lua.LuaScriptException>(() => Call(script, "Run"));
        // The text stops at "Camera" because the names of all three stage components begin with
        // it, which lets one assertion serve every row.
        Assert.Contains("has no Camera", error.Message, StringComparison.Ordinal);
    }

    public static TheoryData<int> NoiseModes => [0, 1, 7];

    [Theory]
    [MemberData(nameof(NoiseModes))]
    public void A_shake_moves_the_camera_and_it_settles_whatever_the_profile(int mode)
    {
        // The script has two functions because the camera must come to rest at A before the shake
        // starts; in a single call the move and the shake could not be told apart.
        var rig = Setup();
        var script = scene.Script(rig, $"function Run() local a = _env:Find('A') a.VCam:IsValid(true) a.VCam:SwitchToThis() end function Shake() _env:Find('Camera').Camera:Shake(1, 0.5, {mode}) end");
        scene.Show();
        Call(script, "Run");
        scene.Seconds(0.1f);
        // Read after the brain has moved the camera to A, as this is the position that it has to
        // return to.
        var rest = eye.transform.position;

        Call(script, "Shake");
        // Two frames are well within the shake, so the camera must be off its resting place by
        // now.
        scene.Steps(2);
        Assert.NotEqual(rest, eye.transform.position);

        // Together with the two frames this outlasts the 0.5 passed to Shake.
        scene.Seconds(0.6f);
        // An exact comparison: the shake has to end completely and leave no offset behind.
        Assert.Equal(rest, eye.transform.position);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// A and B stand away from the origin and from each other, so a camera position shows which
    /// object it was taken from. Returns Rig, the object that carries the script.
    /// </summary>
    SceneObject Setup()
    {
        scene.Object("Player", new Vector3(0f, 0f, 5f));
        scene.Object("A", new Vector3(2f, 1f, 0f));
        scene.Object("B", new Vector3(-2f, 1f, 0f));
        return scene.Object("Rig", Vector3.zero);
    }

    /// <summary>
    /// Searches under the game's transform and throws with the name when nothing is found, so a
    /// misspelt name fails at the lookup and not later as a null.
    /// </summary>
    SceneObject TreeFind(string name) => scene.Game.transform.Find(name)?.gameObject ?? throw new InvalidOperationException(name);
}
