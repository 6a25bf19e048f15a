/*
 * Tests the animator by building small controllers in code, stepping a headless host frame by
 * frame and reading back the current state, the pose or the recorded callbacks. Two helpers build
 * states and transitions, with zero-length blends so that a switch is complete at once. Tests
 * concerned with time fix the frame at 0.1 seconds, which makes expected positions simple products
 * of frames and clip speed. Between them they cover conditions, exit times, cross-fades, root
 * motion, limb IK, state callbacks, parameter errors and update modes.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Without a clip the state gets one that holds localPosition.y at 0, so it always has a motion
    /// to play. The clip shares the state's name.
    /// </summary>
    static AnimatorState State(string name, AnimationClip? clip = null, params AnimatorTransition[] transitions) =>
        new() { name = name, motion = clip ?? Rigs.Hold(name, "localPosition.y", 0f), transitions = [.. transitions] };

    static AnimatorTransition To(string destination, params AnimatorCondition[] conditions) =>
        new() { destination = destination, conditions = [.. conditions], duration = 0f };

    /// <summary>
    /// Each action makes the condition of the same kind in the test true: 2 equals 2, and 0.6 is
    /// greater than 0.5.
    /// </summary>
    public static TheoryData<string, Action<Animator>> Switches => new()
    {
        { "trigger", a => a.SetTrigger("Jump") },
        { "bool", a => a.SetBool("Running", true) },
        { "int", a => a.SetInteger("Mode", 2) },
        { "float", a => a.SetFloat("Speed", 0.6f) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_transition_follows_when_its_condition_holds_and_not_before(string kind, Action<Animator> set)
    {
        using var host = new HeadlessHost();
        var condition = kind switch
        {
            "trigger" => new AnimatorCondition("Jump", AnimatorConditionMode.If),
            "bool" => new AnimatorCondition("Running", AnimatorConditionMode.If),
            "int" => new AnimatorCondition("Mode", AnimatorConditionMode.Equals, 2),
            _ => new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.5f),
        };
        var controller = Rigs.Controller(State("Idle", null, To("Next", condition)), State("Next"));
        // Every parameter is declared for every row, while the controller's one transition uses
        // just the row's own.
        controller.parameters.AddRange([
            new AnimatorParameter("Jump", AnimatorParameterType.Trigger), new AnimatorParameter("Running", AnimatorParameterType.Bool),
            new AnimatorParameter("Mode", AnimatorParameterType.Int), new AnimatorParameter("Speed", AnimatorParameterType.Float)]);
        var animator = Rigs.AnimatorOn(new SceneObject("Body"), controller);

        // Three frames with untouched parameters show that the defaults do not meet the condition;
        // after the set, one frame has to be enough.
        host.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        set(animator);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Next"));
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires()
    {
        using var host = new HeadlessHost();
        var jump = new AnimatorCondition("Jump", AnimatorConditionMode.If);
        // Both transitions wait for the same trigger, so one that stayed set after A to B would
        // also satisfy the way back.
        var controller = Rigs.Controller(State("A", null, To("B", jump)), State("B", null, To("A", jump)));
        controller.parameters.Add(new AnimatorParameter("Jump", AnimatorParameterType.Trigger));
        var animator = Rigs.AnimatorOn(new SceneObject("Body"), controller);

        animator.SetTrigger("Jump");
        host.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        animator.SetTrigger("Jump");
        // Setting and resetting between two frames leaves nothing for the next step to see, so B
        // stays current.
        animator.ResetTrigger("Jump");
        host.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_normalised_time_of_the_state()
    {
        // Exit time is a fraction of the clip: 0.75 of 2 seconds is 1.5 seconds, or 15 frames of
        // 0.1. After 14 frames the state is at 1.4 / 2 = 0.7 and must stay; the fifteenth reaches
        // 0.75.
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        var leave = new AnimatorTransition { destination = "After", hasExitTime = true, exitTime = 0.75f, duration = 0f };
        var controller = Rigs.Controller(State("Before", Rigs.Slide("Before", 1f, seconds: 2f), leave), State("After"));
        var animator = Rigs.AnimatorOn(new SceneObject("Body"), controller);

        host.Step(14);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Before"));
        host.Step(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("After"));
    }

    [Fact]
    public void A_cross_fade_moves_the_weight_from_one_state_to_the_other_over_its_duration()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        var obj = new SceneObject("Body");
        var controller = Rigs.Controller(
            State("Low", Rigs.Hold("Low", "localPosition.x", 0f)),
            State("High", Rigs.Hold("High", "localPosition.x", 10f, seconds: 2f)));
        var animator = Rigs.AnimatorOn(obj, controller);
        host.Step();

        // This duration is in seconds, so the fade takes 0.4 / 0.1 = 4 frames. After the first,
        // High weighs 0.25 and x is 0.75 × 0 + 0.25 × 10 = 2.5.
        animator.CrossFadeInFixedTime("High", 0.4f);
        var seen = new List<(float progress, float x)>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add((MathF.Round(animator.GetTransitionProgress(0), 3), MathF.Round(obj.transform.localPosition.x, 2)));
        }
        // On the fourth frame the fade is complete: x is 10 and progress reads 0 rather than 1,
        // because no transition is running any more.
        Assert.Equal([(0.25f, 2.5f), (0.5f, 5f), (0.75f, 7.5f), (0f, 10f), (0f, 10f)], seen);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("High"));

        // Normalised: a fraction of the destination's length, so 0.25 of a 1-second clip is a quarter second.
        animator.CrossFade("Low", 0.25f);
        host.Step();
        Assert.True(animator.IsInTransition(0));
        // One frame of 0.1 seconds into a fade of 0.25 gives 0.4.
        Assert.Equal(0.4f, animator.GetTransitionProgress(0), 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time_and_an_unknown_state_is_a_warning()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        var obj = new SceneObject("Body");
        var animator = Rigs.AnimatorOn(obj, Rigs.Controller(State("Idle"), State("Walk", Rigs.Slide("Walk", 4f, seconds: 2f))));
        using var log = Log.Capture();

        // Halfway into a 2-second clip is 1 second. The step adds 0.1, and 4 units over 2 seconds
        // is 2 a second, so x is 1.1 × 2 = 2.2.
        animator.Play("Walk", 0, 0.5f);
        host.Step();
        Assert.Equal(2.2f, obj.transform.localPosition.x, 3);
        animator.Play("Fly");
        // The warning comes from the Play call itself, with no step in between, and the state that
        // was playing stays current.
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("no state 'Fly'"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }

    [Fact]
    public void Root_motion_moves_the_object_the_way_it_faces_instead_of_posing_the_root()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        var obj = new SceneObject("Walker");
        // Turned by 90 degrees, the object's forward is world +x, so the clip's movement along z
        // has to appear as x.
        obj.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var walk = new AnimationClip("Walk") { wrapMode = WrapMode.Loop };
        // The empty path addresses the animated object itself, which makes this curve its root
        // motion.
        walk.SetCurve("", null, "localPosition.z", AnimationCurve.Linear((0f, 0f), (1f, 1.5f)));
        var animator = Rigs.AnimatorOn(obj, Rigs.Controller(State("Walk", walk)));
        animator.applyRootMotion = true;

        host.Step(25);
        // 2.5 s at 1.5 units a second along the object's forward, which faces +x; across two loop wraps.
        Assert.Equal(3.75f, obj.transform.position.x, 2);
        Assert.Equal(0f, obj.transform.position.z, 2);
        // deltaPosition covers the last frame alone: 0.1 seconds at 1.5 units a second.
        Assert.Equal(0.15f, animator.deltaPosition.magnitude, 3);

        animator.applyRootMotion = false;
        host.Step();
        // The root is posed by the clip again: 2.6 s into a 1 s loop at 1.5 units a second.
        Assert.Equal(0.9f, obj.transform.localPosition.z, 2);
    }

    /// <summary>
    /// Having this component on the animated object hands root motion over to it: the object moves
    /// because the handler calls ApplyBuiltinRootMotion. The Animator field has to be set before
    /// the first step, as OnAnimatorMove uses it without a check.
    /// </summary>
    sealed class MoveHandler : Behaviour, IAnimatorMoveHandler, IAnimatorIKHandler
    {
        public int Moves, IKLayers;
        public Animator? Animator;

        public void OnAnimatorMove()
        {
            Moves++;
            // Changed before applying, so the lift becomes part of this frame's movement; made
            // after the next call, it would miss it.
            Animator!.rootPosition += Vector3.up;
            Animator.ApplyBuiltinRootMotion();
        }

        public void OnAnimatorIK(int layerIndex) => IKLayers++;
    }

    [Fact]
    public void A_move_handler_takes_over_root_motion_and_may_change_it_before_applying()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        var obj = new SceneObject("Walker");
        var walk = new AnimationClip("Walk") { wrapMode = WrapMode.Loop };
        walk.SetCurve("", null, "localPosition.z", AnimationCurve.Linear((0f, 0f), (1f, 1f)));
        var animator = Rigs.AnimatorOn(obj, Rigs.Controller(State("Walk", walk)));
        var handler = obj.AddComponent<MoveHandler>();
        handler.Animator = animator;

        host.Step(2);
        Assert.Equal(2, handler.Moves);
        Assert.Equal(2, handler.IKLayers);
        // Two frames give 2 × 0.1 = 0.2 along z from the clip and 2 × 1 upward from the handler.
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0.2f), obj.transform.position) < 1e-4f, $"at {obj.transform.position}");
    }

    [Fact]
    public void Limb_IK_brings_the_foot_to_its_goal_and_look_at_turns_the_head()
    {
        using var host = new HeadlessHost();
        var (root, upper, lower, foot) = Rigs.Leg();
        var head = Rigs.Child(root.transform.Find("Hips")!, "Head", Vector3.up);
        var animator = Rigs.AnimatorOn(root, Rigs.Controller(State("Idle")));
        var goal = new Vector3(0.8f, 1.6f, 0.6f);

        // Bones are looked up by body part; the rig has a left foot, and asking for the missing
        // right one gives null.
        Assert.Same(foot, animator.GetBoneTransform(HumanBodyBones.LeftFoot));
        Assert.Null(animator.GetBoneTransform(HumanBodyBones.RightFoot));
        animator.SetIKPosition(AvatarIKGoal.LeftFoot, goal);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
        animator.SetLookAtPosition(head.position + Vector3.right * 5f);
        animator.SetLookAtWeight(1f);
        // Goals and weights are only requests until the animator runs, so it is this step that
        // poses the leg and the head.
        host.Step();

        Assert.True(Vector3.Distance(foot.position, goal) < 1e-3f, $"foot at {foot.position}");
        // The distance from upper to lower joint is still 1, so the foot reached its goal by
        // bending the limb, not by lengthening a bone.
        Assert.Equal(1f, Vector3.Distance(upper.position, lower.position), 3);
        // The target lies 5 units to the right at head height, so the head's forward has to line
        // up with +x.
        Assert.True(Vector3.Dot(head.forward, Vector3.right) > 0.999f);
    }

    [Fact]
    public void A_goal_out_of_reach_stretches_the_limb_toward_it()
    {
        using var host = new HeadlessHost();
        var (root, upper, _, foot) = Rigs.Leg();
        var animator = Rigs.AnimatorOn(root, Rigs.Controller(State("Idle")));
        animator.SetIKPosition(AvatarIKGoal.LeftFoot, upper.position + new Vector3(10f, 0f, 0f));
        animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
        host.Step();

        // The goal is 10 units off, but the leg's two segments reach 2. The foot therefore ends 2
        // units from the upper joint, and the next check shows that nearly the whole length points
        // along +x.
        Assert.Equal(2f, Vector3.Distance(upper.position, foot.position), 2);
        Assert.True(foot.position.x > upper.position.x + 1.99f);
    }

    /// <summary>
    /// Logs enter and exit with the state's name and ignores the other callbacks. The state info
    /// arrives as a plain object and has to be cast before its name can be read.
    /// </summary>
    sealed class StateProbe : IAnimatorStateCallbacks
    {
        public List<string> Calls = [];
        public void OnStateEnter(Component animator, object stateInfo, int layerIndex) => Calls.Add("enter " + ((AnimatorStateInfo)stateInfo).name);
        public void OnStateUpdate(Component animator, object stateInfo, int layerIndex) { }
        public void OnStateExit(Component animator, object stateInfo, int layerIndex) => Calls.Add("exit " + ((AnimatorStateInfo)stateInfo).name);
        public void OnStateMove(Component animator, object stateInfo, int layerIndex) { }
        public void OnStateIK(Component animator, object stateInfo, int layerIndex) { }
    }

    [Fact]
    public void State_behaviours_hear_enter_and_exit_as_the_animator_moves()
    {
        using var host = new HeadlessHost();
        var probe = new StateProbe();
        var a = State("A", null, To("B", new AnimatorCondition("Go", AnimatorConditionMode.If)));
        var b = State("B");
        // The same instance is attached to both states, yet an animator ends up with two copies,
        // one for each state it is attached to.
        a.behaviours.Add(probe);
        b.behaviours.Add(probe);
        var controller = Rigs.Controller(a, b);
        controller.parameters.Add(new AnimatorParameter("Go", AnimatorParameterType.Trigger));
        var animator = Rigs.AnimatorOn(new SceneObject("Body"), controller);
        // This one shares the controller but gets no trigger; anything in its log would mean that
        // callbacks leak between animators.
        var other = Rigs.AnimatorOn(new SceneObject("Other"), controller);
        host.Step();
        animator.SetTrigger("Go");
        host.Step();

        // Each animator hears through its own copies of the state's behaviours.
        var own = animator.GetBehaviours<StateProbe>();
        Assert.Equal(2, own.Length);
        Assert.DoesNotContain(probe, own);
        // The log is joined copy by copy, A's first and then B's. It has no "enter A": the first
        // state being current from the start is not reported as an entry.
        Assert.Equal(["exit A", "enter B"], own.SelectMany(p => p.Calls));
        Assert.Empty(other.GetBehaviours<StateProbe>().SelectMany(p => p.Calls));
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void Parameters_of_the_wrong_kind_or_unknown_names_warn_and_change_nothing()
    {
        using var host = new HeadlessHost();
        var controller = Rigs.Controller(State("Idle"));
        controller.parameters.Add(new AnimatorParameter("Speed", AnimatorParameterType.Float, defaultFloat: 1.5f));
        var animator = Rigs.AnimatorOn(new SceneObject("Body"), controller);
        using var log = Log.Capture();

        // Speed exists but is a float, and Missing does not exist at all. Each call costs one
        // warning, and Speed keeps its default of 1.5.
        animator.SetBool("Speed", true);
        animator.SetFloat("Missing", 2f);
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        Assert.Equal(2, log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_physics_mode_animator_advances_in_fixed_steps_and_an_unscaled_one_ignores_the_time_scale()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        Time.fixedDeltaTime = 0.05f;
        var fixedBody = new SceneObject("Fixed");
        var unscaledBody = new SceneObject("Unscaled");
        // Both clips move 1 unit a second, so each x below equals the seconds that animator has
        // advanced.
        var fixedAnimator = Rigs.AnimatorOn(fixedBody, Rigs.Controller(State("Walk", Rigs.Slide("W", 10f, seconds: 10f))));
        var unscaled = Rigs.AnimatorOn(unscaledBody, Rigs.Controller(State("Walk", Rigs.Slide("W", 10f, seconds: 10f))));
        fixedAnimator.updateMode = AnimatorUpdateMode.AnimatePhysics;
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0.5f;
        try
        {
            // Ten frames are 1 second unscaled and, at a time scale of 0.5, half a second scaled.
            // That makes ten fixed steps of 0.05 and x = 0.5, or 0.45 if the last one is still
            // due; the unscaled animator reaches 1.
            host.Step(10);
            // Half a second of scaled time in fixed steps of 0.05 (the last may fall in the next frame).
            Assert.InRange(fixedBody.transform.localPosition.x, 0.449f, 0.501f);
            Assert.Equal(1f, unscaledBody.transform.localPosition.x, 2);
        }
        finally
        {
            // Time's settings are static and outlive the host, so they are put back even when an
            // assertion fails, or later tests would run with them.
            Time.timeScale = 1f;
            Time.fixedDeltaTime = 0.02f;
        }
    }
}

