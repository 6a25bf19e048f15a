/*
 * Plays one shared controller on two animators and reads each object's position to learn which Lua
 * state callback ran last on it. The Spin state's script writes height 2 on entry and height 5 on
 * exit, so the two callbacks cannot be mistaken for each other. Each trigger is followed by one
 * scene step before the position is checked.
 */
using Engine;
using Engine.Animation;
using Engine.Content;
using Korvane.Tests.Physics;

namespace Korvane.Tests.Api;

public sealed class AnimatorStateScriptTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_state_script_follows_each_real_animator_into_and_out_of_its_state()
    {
        var obj = scene.Object("Dancer", Vector3.zero);
        var hosted = new LuaStateBehaviour
        {
            luaScript = new TextAsset("SpinState", """
                function OnStateEnter(animator, info, layer) animator.Transform:SetPosition(Vector3(0, 2, layer)) end
                function OnStateExit(animator, info, layer) animator.Transform:SetPosition(Vector3(0, 5, 0)) end
                """),
        };
        // One condition object serves both transitions, so the same trigger toggles between Idle
        // and Spin; with zero duration a single step completes either move.
        var go = new AnimatorCondition("Go", AnimatorConditionMode.If);
        var controller = new AnimatorController("Dance");
        controller.parameters.Add(new AnimatorParameter("Go", AnimatorParameterType.Trigger));
        controller.layers.Add(new AnimatorControllerLayer
        {
            name = "Base",
            states =
            [
                new Engine.Animation.AnimatorState { name = "Idle", transitions = [new AnimatorTransition { destination = "Spin", conditions = [go], duration = 0f }] },
                new Engine.Animation.AnimatorState { name = "Spin", transitions = [new AnimatorTransition { destination = "Idle", conditions = [go], duration = 0f }], behaviours = [hosted] },
            ],
        });
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Starting at x = 9 means that arriving at (0, 2, 0) shows the entry script moved the
        // partner.
        var partner = scene.Object("Partner", new Vector3(9, 0, 0));
        var partnerAnimator = partner.AddComponent<Animator>();
        partnerAnimator.runtimeAnimatorController = controller;
        scene.Show();

        animator.SetTrigger("Go");
        scene.Steps(1);
        Assert.Equal(new Vector3(0, 2, 0), obj.transform.position);
        // The partner plays the same controller through scripts of its own, which move it and not the first.
        partnerAnimator.SetTrigger("Go");
        scene.Steps(1);
        Assert.Equal(new Vector3(0, 2, 0), partner.transform.position);
        // The first trigger is spent by now: a leftover one would have sent this object back to
        // Idle and up to height 5.
        Assert.Equal(new Vector3(0, 2, 0), obj.transform.position);
        animator.SetTrigger("Go");
        scene.Steps(1);
        Assert.Equal(new Vector3(0, 5, 0), obj.transform.position);
        Assert.Empty(scene.Errors);
    }
}
