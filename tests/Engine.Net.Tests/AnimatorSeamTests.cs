/*
 * Checks AnimatorSeam, which lets a NetAnimator work a real Animator through numbers alone:
 * parameters by index as floats, states by hash. The first two tests use the seam directly, and
 * the last puts one at each end of a server and client pair and waits for changes to cross. The
 * indices follow the order in which NewAnimator adds the parameters (0 Speed, 1 Lives, 2 Armed, 3
 * Jump), so reordering that list changes what the numbers in the tests mean.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Net.Tests;

public class AnimatorSeamTests
{
    static Animator NewAnimator()
    {
        var controller = new AnimatorController("c");
        controller.parameters.AddRange([
            new AnimatorParameter("Speed", AnimatorParameterType.Float), new AnimatorParameter("Lives", AnimatorParameterType.Int),
            new AnimatorParameter("Armed", AnimatorParameterType.Bool), new AnimatorParameter("Jump", AnimatorParameterType.Trigger)]);
        // Jump is the only way from Idle to Air. The transition has a duration of 0, so one host
        // step after the trigger is enough to be in Air.
        var jump = new AnimatorCondition("Jump", AnimatorConditionMode.If);
        controller.layers.Add(new AnimatorControllerLayer
        {
            name = "Base",
            states =
            [
                new Engine.Animation.AnimatorState { name = "Idle", transitions = [new AnimatorTransition { destination = "Air", conditions = [jump], duration = 0f }] },
                new Engine.Animation.AnimatorState { name = "Air", motion = new AnimationClip("air") { length = 2f } },
            ],
        });
        var animator = new SceneObject("Body").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void Parameters_travel_as_numbers_in_controller_order()
    {
        using var host = new HeadlessHost();
        var animator = NewAnimator();
        var seam = new AnimatorSeam(animator);

        seam.SetParameter(0, 2.5f);
        // An Int parameter drops the fraction, so 3.2 reads back as 3, while 1 turns the Bool on.
        // Index 9 is past the four parameters and is ignored without an exception.
        seam.SetParameter(1, 3.2f);
        seam.SetParameter(2, 1f);
        seam.SetParameter(9, 1f);

        Assert.Equal(4, seam.ParameterCount);
        Assert.Equal([2.5f, 3f, 1f, 0f], Enumerable.Range(0, 4).Select(seam.GetParameter));
        Assert.Equal((3, true), (animator.GetInteger("Lives"), animator.GetBool("Armed")));
    }

    [Fact]
    public void The_state_goes_by_a_hash_that_plays_the_same_state_elsewhere_and_triggers_fire()
    {
        using var host = new HeadlessHost();
        var source = NewAnimator();
        var copy = NewAnimator();
        // This seam is thrown away and another reads the state later, so the trigger has to live
        // in the animator and not in the seam.
        new AnimatorSeam(source).SetTrigger(3);
        host.Step();
        var from = new AnimatorSeam(source);
        Assert.Equal(Animator.StringToHash("Air"), from.StateHash);

        // The copy has its own controller, built alike, and the hash alone finds the state there.
        // The 0.5 is a fraction of the clip, 1 second into its 2.
        new AnimatorSeam(copy).Play(from.StateHash, 0.5f);
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Air"));
        Assert.Equal(0.5f, copy.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // No state has this hash, so the call must leave the animator where it was, in Air.
        new AnimatorSeam(copy).Play(12345, 0f);
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Air"));
    }

    [Fact]
    public void Two_real_animators_stay_in_step_across_the_network_through_their_seams()
    {
        var session = new NetSession();
        using var _ = session;
        var template = SceneObject.CreateTemplate("dancer");
        template.AddComponent<NetObject>().TemplateId = 11;
        template.AddComponent<Animator>().runtimeAnimatorController = NewAnimator().runtimeAnimatorController;
        template.AddComponent<NetAnimator>();
        var client = session.NewManager();
        // The id has to match the template's TemplateId of 11, and the entry has to be in the list
        // before the client starts, so that the client can build its copy when the spawn arrives.
        client.Config.PrefabLists[0].Add(new NetTemplate(11, template));
        client.SetConnectionData("127.0.0.1", (ushort)session.Server.ListeningPort, "game");
        client.StartClient();
        session.StepUntil(() => client.IsConnectedClient, "connected");
        var original = SceneObject.Instantiate(template).GetComponent<NetObject>()!;
        session.Spawn(original);
        session.StepUntil(() => client.SpawnedObjects.ContainsKey(original.NetworkObjectId), "the copy arrives");
        var copy = client.SpawnedObjects[original.NetworkObjectId];
        var leader = original.GetComponent<Animator>()!;
        var follower = copy.GetComponent<Animator>()!;
        // Each side gets a seam around its own animator, set only now because the client's copy
        // did not exist before the spawn arrived.
        original.GetComponent<NetAnimator>()!.Seam = new AnimatorSeam(leader);
        copy.GetComponent<NetAnimator>()!.Seam = new AnimatorSeam(follower);

        leader.SetFloat("Speed", 1.5f);
        original.GetComponent<NetAnimator>()!.SetTrigger(3);
        // The trigger and the float may arrive in different steps, so both are awaited together.
        // 1.5 is exact in binary, which makes the equality test sound.
        session.StepUntil(() => follower.GetCurrentAnimatorStateInfo(0).IsName("Air") && follower.GetFloat("Speed") == 1.5f,
            "the client's animator follows the server's into the air state");

        Assert.True(leader.GetCurrentAnimatorStateInfo(0).IsName("Air"));
        client.Shutdown();
    }
}
