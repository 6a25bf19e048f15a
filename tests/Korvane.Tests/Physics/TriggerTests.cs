/*
 * Sends a ball with gravity off through a trigger box and lets a Lua script on that box record
 * what it hears. The script appends to one string in both callbacks, so the final answer shows the
 * order of the events as well as their number.
 */
using Engine;
using Engine.Physics;

namespace Korvane.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_ball_passing_through_a_trigger_zone_enters_and_leaves_it_once_each()
    {
        var zone = scene.Box("Zone", Vector3.zero, new Vector3(2f, 2f, 2f), trigger: true);
        var script = scene.Script(zone.gameObject, """
            enters, exits, names = 0, 0, ""
            function OnTriggerEnter(other) enters = enters + 1 names = names .. "+" .. other.name end
            function OnTriggerExit(other) exits = exits + 1 names = names .. "-" .. other.name end
            function Counts() return enters, exits, names end
            """);
        var ball = scene.Object("Ball", new Vector3(0f, 0f, -4f));
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        scene.Show();

        // From z = -4 at 4 units a second, an unhindered ball is near z = 8 after 3 seconds; a
        // zone that acted as a solid box would keep it from passing z = 2.
        body.velocity = new Vector3(0f, 0f, 4f);
        scene.Seconds(3f);

        Assert.True(ball.transform.position.z > 2f, $"the ball is at {ball.transform.position}");
        Assert.Equal([1L, 1L, "+Ball-Ball"], script.CallFunction("Counts")!);
    }
}
