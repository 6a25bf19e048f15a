/*
 * Runs small physics scenes through the headless loop and checks which contact callbacks arrive,
 * how often and with what data. A test builds its objects with the PhysicsFixture builders,
 * attaches a Recorder to whatever it watches, steps the loop and then reads the recorded strings
 * and collisions. Handlers have to be attached before the stepping, or the enter event would be
 * over before they could log it. The filter test reads positions instead of callbacks, and the
 * last one puts a throwing handler next to a recorder.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public class ContactTests
{
    /// <summary>
    /// Logs callbacks in arrival order as "what name", where the name is that of the other
    /// collider. The trigger callbacks add no entry to collisions, so an index into events does not
    /// fit collisions once a trigger has been logged.
    /// </summary>
    sealed class Recorder : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public readonly List<string> events = [];
        public readonly List<Collision> collisions = [];

        public void OnCollisionEnter(Collision collision) => Add("collision enter", collision);
        public void OnCollisionStay(Collision collision) => Add("collision stay", collision);
        public void OnCollisionExit(Collision collision) => Add("collision exit", collision);
        public void OnTriggerEnter(Collider other) => events.Add($"trigger enter {other.name}");
        public void OnTriggerStay(Collider other) => events.Add($"trigger stay {other.name}");
        public void OnTriggerExit(Collider other) => events.Add($"trigger exit {other.name}");

        void Add(string what, Collision collision)
        {
            events.Add($"{what} {collision.collider.name}");
            collisions.Add(collision);
        }

        /// <summary>
        /// Compares the whole string, so the name of the other object is part of the match.
        /// </summary>
        public int Count(string what) => events.Count(e => e == what);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_exits_it_once_each()
    {
        using var scene = new PhysicsFixture();
        var gate = PhysicsFixture.Block(Vector3.zero, layer: 0, "gate", trigger: true);
        var gateRecorder = gate.gameObject.AddComponent<Recorder>();
        var ball = PhysicsFixture.Ball(new Vector3(-3f, 0f, 0f));
        ball.useGravity = false;
        // At 3 units per second for 2 s the ball travels from x = -3 to about 3. It overlaps the
        // gate roughly from x = -1 to 1, so both the enter and the exit fall inside the run.
        ball.velocity = new Vector3(3f, 0f, 0f);
        var ballRecorder = ball.gameObject.AddComponent<Recorder>();

        scene.Seconds(2f);

        Assert.Equal(1, gateRecorder.Count("trigger enter ball"));
        Assert.Equal(1, gateRecorder.Count("trigger exit ball"));
        Assert.Equal(1, ballRecorder.Count("trigger enter gate"));
        Assert.Equal(1, ballRecorder.Count("trigger exit gate"));
        Assert.InRange(ballRecorder.Count("trigger stay gate"), 1, int.MaxValue);
        // No stay may follow the exit, so the exit has to be the last entry.
        Assert.Equal("trigger exit gate", ballRecorder.events[^1]);
        Assert.Equal(3f, ball.velocity.x, 3);
        Assert.Empty(ballRecorder.collisions);
    }

    [Fact]
    public void A_landing_box_enters_a_collision_with_the_floor_and_stays_in_it_while_it_rests()
    {
        using var scene = new PhysicsFixture();
        var floor = PhysicsFixture.Floor();
        var box = PhysicsFixture.Box(new Vector3(0f, 2f, 0f));
        var boxRecorder = box.gameObject.AddComponent<Recorder>();
        var floorRecorder = floor.gameObject.AddComponent<Recorder>();

        // The fall from 2 to 0.5 takes about 0.55 s; the remaining time lets the box settle and
        // fall asleep.
        scene.Seconds(4f);

        Assert.Equal(1, boxRecorder.Count("collision enter floor"));
        Assert.Equal(1, floorRecorder.Count("collision enter box"));
        Assert.Equal(0, boxRecorder.Count("collision exit floor"));
        // Falling asleep must not end the contact: the last event is still a stay, not an exit.
        Assert.Equal("collision stay floor", boxRecorder.events[^1]);
        Assert.True(box.IsSleeping(), "the resting box should have gone to sleep");
        var landing = boxRecorder.collisions[0];
        Assert.InRange(landing.contactCount, 1, 4);
        Assert.Equal(Vector3.up, landing.GetContact(0).normal);
        Assert.Equal(0f, landing.GetContact(0).point.y, 1);
        Assert.Same(floor, landing.GetContact(0).otherCollider);
        // A fall of 1.5 gives sqrt(2 * 9.81 * 1.5), about 5.4. The sign is positive because the
        // box sees the velocity of the floor relative to its own, 0 - (-5.4).
        Assert.True(landing.relativeVelocity.y > 4f, $"relative velocity {landing.relativeVelocity}");
        // The floor gets the same contact from its own side, so the normal flips: it points
        // towards whoever receives the callback.
        Assert.Equal(Vector3.down, floorRecorder.collisions[0].GetContact(0).normal);
        Assert.Same(box, floorRecorder.collisions[0].rigidbody);

        // Lifts the sleeping box clear of the floor by its transform, which must still produce the
        // exit.
        box.transform.position = new Vector3(0f, 5f, 0f);
        scene.Host.Step(3);
        Assert.Equal(1, boxRecorder.Count("collision exit floor"));
    }

    public static TheoryData<bool, bool, bool> FilterCases => new()
    {
        // the layers ignore each other, the pair is ignored, the box falls through
        { false, false, false },
        { true, false, true },
        { false, true, true },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void The_layer_table_and_ignored_pairs_let_bodies_pass(bool ignoreLayers, bool ignorePair, bool fallsThrough)
    {
        using var scene = new PhysicsFixture();
        var floor = PhysicsFixture.Floor(layer: 9);
        var box = PhysicsFixture.Box(new Vector3(0f, 1f, 0f), layer: 8);
        Physics.IgnoreLayerCollision(8, 9, ignoreLayers);
        Physics.IgnoreCollision(box.GetComponent<Collider>()!, floor, ignorePair);

        scene.Seconds(1.5f);

        // In 1.5 s a free fall covers about 11 units, while a box that is held rests near 0.5, so
        // -1 separates the two outcomes clearly.
        Assert.Equal(fallsThrough, box.transform.position.y < -1f);
        // The arguments are swapped compared with the call above, so the pair must be stored
        // without an order. The layer case expects false here although the box falls: the layer
        // table does not mark pairs.
        Assert.Equal(ignorePair, Physics.GetIgnoreCollision(floor, box.GetComponent<Collider>()!));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var scene = new PhysicsFixture();
        using var log = Log.Capture();
        PhysicsFixture.Floor();
        var box = PhysicsFixture.Box(new Vector3(0f, 1f, 0f));
        // Shares its object with the recorder, so an exception that ended the dispatch could cost
        // the recorder its enter event.
        box.gameObject.AddComponent<Thrower>();
        var recorder = box.gameObject.AddComponent<Recorder>();

        scene.Seconds(1f);

        Assert.Equal(1, recorder.Count("collision enter floor"));
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("physics callback"));
    }

    sealed class Thrower : Behaviour, ICollisionHandler
    {
        /// <summary>
        /// The other collision callbacks are left to the default bodies of the interface.
        /// </summary>
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
