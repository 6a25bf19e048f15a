/*
 * Checks how Transform turns local values into world poses and back, and how it rotates, moves and
 * aims. Most tests start from Rig, a turned and scaled parent with an offset child, where a
 * mistake in the order of scale, rotation and translation changes the numbers. World values are
 * read again after changes to the parent, so stale results would fail. Comparisons go through
 * MathAssert rather than exact equality.
 */
using Engine;
using Engine.Hosting;
using Engine.Tests.Math;

namespace Engine.Tests.Core;

public class TransformPoseTests
{
    /// <summary>parent at (1, 2, 3), turned 90° about up, scaled 2; child one unit along the parent's x axis.</summary>
    static (Transform parent, Transform child) Rig()
    {
        var parent = new SceneObject("parent").transform;
        parent.localPosition = new Vector3(1, 2, 3);
        parent.localRotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").transform;
        // Without worldPositionStays the child takes on the parent's turn and scale, and the local
        // position set next is then measured in the parent's space.
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1, 0, 0);
        return (parent, child);
    }

    [Fact]
    public void World_pose_composes_through_the_parents()
    {
        using var host = new HeadlessHost();
        var (parent, child) = Rig();
        child.localRotation = Quaternion.Euler(0, 0, 30);

        // The local (1, 0, 0) is scaled to (2, 0, 0), turned 90° about up to (0, 0, -2), then
        // moved by (1, 2, 3) to (1, 2, 1).
        MathAssert.Close(new Vector3(1, 2, 1), child.position);
        MathAssert.SameRotation(Quaternion.Euler(0, 90, 0) * Quaternion.Euler(0, 0, 30), child.rotation);
        MathAssert.Close(new Vector3(2, 2, 2), child.lossyScale);
        MathAssert.Close(parent.localToWorldMatrix * Matrix4x4.TRS(child.localPosition, child.localRotation, child.localScale), child.localToWorldMatrix);
    }

    [Fact]
    public void Moving_a_parent_moves_what_was_already_read_from_the_child()
    {
        using var host = new HeadlessHost();
        var (parent, child) = Rig();
        // Read and thrown away on purpose: should the world pose be cached, the moves below must
        // invalidate it.
        _ = child.position;

        parent.position = Vector3.zero;
        // Only the parent's offset is gone; its turn and scale still give (0, 0, -2). Removing the
        // turn as well leaves (2, 0, 0).
        MathAssert.Close(new Vector3(0, 0, -2), child.position);
        parent.localRotation = Quaternion.identity;
        MathAssert.Close(new Vector3(2, 0, 0), child.position);
        MathAssert.SameRotation(Quaternion.identity, child.rotation);
    }

    [Fact]
    public void World_setters_write_the_local_values_that_reproduce_them()
    {
        using var host = new HeadlessHost();
        var (_, child) = Rig();
        var turn = Quaternion.Euler(10, 20, 30);

        child.position = new Vector3(5, 6, 7);
        child.rotation = turn;

        MathAssert.Close(new Vector3(5, 6, 7), child.position);
        MathAssert.SameRotation(turn, child.rotation);
        // Works backwards: (5, 6, 7) minus (1, 2, 3) is (4, 4, 4), undoing the 90° turn gives (-4,
        // 4, 4), and halving for the scale gives (-2, 2, 2).
        MathAssert.Close(new Vector3(-2, 2, 2), child.localPosition);
        MathAssert.Close(child.localPosition, child.parent!.InverseTransformPoint(child.position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var (parent, child) = Rig();
        var other = new SceneObject("other").transform;
        other.position = new Vector3(-4, 0, 0);
        other.rotation = Quaternion.Euler(0, 0, 45);
        // Both poses are saved before the move, since the same properties give different values
        // under the new parent.
        var world = (child.position, child.rotation, child.lossyScale);
        var local = (child.localPosition, child.localRotation, child.localScale);

        child.SetParent(other, worldPositionStays);

        if (worldPositionStays)
        {
            MathAssert.Close(world.position, child.position);
            MathAssert.SameRotation(world.rotation, child.rotation);
            // The old parent's scale of 2 is missing from the new one, so the child's own scale
            // has to make up for it.
            MathAssert.Close(world.lossyScale, child.lossyScale);
        }
        else
        {
            MathAssert.Close(local.localPosition, child.localPosition);
            MathAssert.SameRotation(local.localRotation, child.localRotation);
            MathAssert.Close(local.localScale, child.localScale);
            // With local values kept, the world position must be the old local position seen
            // through the new parent.
            MathAssert.Close(other.TransformPoint(local.localPosition), child.position);
        }
    }

    [Fact]
    public void Points_scale_with_the_object_but_directions_only_turn()
    {
        using var host = new HeadlessHost();
        var (_, child) = Rig();
        var point = new Vector3(0.5f, -1, 2);

        MathAssert.Close(point, child.InverseTransformPoint(child.TransformPoint(point)));
        // The result has length 1 despite the parent's scale of 2: directions take the turn only.
        MathAssert.Close(new Vector3(0, 0, -1), child.TransformDirection(Vector3.right));
        MathAssert.Close(Vector3.right, child.InverseTransformDirection(new Vector3(0, 0, -1)));
        MathAssert.Close(new Vector3(0, 0, -1), child.right);
        MathAssert.Close(Vector3.right, child.forward);
    }

    [Fact]
    public void Turning_about_own_axes_differs_from_turning_about_the_world_axes()
    {
        using var host = new HeadlessHost();
        var self = new SceneObject("self").transform;
        var world = new SceneObject("world").transform;
        // Starting from a turned pose matters, because from identity both kinds of rotation would
        // give the same result.
        self.rotation = world.rotation = Quaternion.Euler(0, 0, 90);

        self.Rotate(Vector3.up, 90, Space.Self);
        world.Rotate(Vector3.up, 90, Space.World);

        // A turn about own axes is multiplied on the right of the current rotation, and one about
        // world axes on the left.
        MathAssert.SameRotation(Quaternion.Euler(0, 0, 90) * Quaternion.AngleAxis(90, Vector3.up), self.rotation);
        MathAssert.SameRotation(Quaternion.AngleAxis(90, Vector3.up) * Quaternion.Euler(0, 0, 90), world.rotation);
    }

    [Fact]
    public void Translate_moves_along_own_or_world_axes()
    {
        using var host = new HeadlessHost();
        var mover = new SceneObject("mover").transform;
        mover.rotation = Quaternion.Euler(0, 90, 0);

        // Without a Space argument the move follows the object's own axes: facing 90° about up,
        // forward is world right.
        mover.Translate(Vector3.forward);
        MathAssert.Close(Vector3.right, mover.position);
        mover.Translate(Vector3.forward, Space.World);
        MathAssert.Close(new Vector3(1, 0, 1), mover.position);
    }

    [Fact]
    public void RotateAround_swings_position_and_turns_the_object()
    {
        using var host = new HeadlessHost();
        var moon = new SceneObject("moon").transform;
        moon.position = new Vector3(3, 0, 0);

        moon.RotateAround(new Vector3(1, 0, 0), Vector3.up, 90);

        // The offset from the pivot is (2, 0, 0). Turned 90° about up it becomes (0, 0, -2), and
        // adding the pivot gives (1, 0, -2).
        MathAssert.Close(new Vector3(1, 0, -2), moon.position);
        MathAssert.SameRotation(Quaternion.AngleAxis(90, Vector3.up), moon.rotation);
    }

    [Fact]
    public void LookAt_aims_the_forward_axis_and_ignores_its_own_position()
    {
        using var host = new HeadlessHost();
        var eye = new SceneObject("eye").transform;
        eye.position = new Vector3(0, 0, -5);
        var before = eye.rotation;

        // Looking at its own position gives no direction to aim along, so the rotation has to stay
        // as it was.
        eye.LookAt(eye.position);
        MathAssert.SameRotation(before, eye.rotation);
        eye.LookAt(new Vector3(5, 0, -5));
        // The target differs from the eye only by 5 along x, so forward becomes world right.
        MathAssert.Close(Vector3.right, eye.forward);
    }

    [Fact]
    public void Hand_built_rotations_are_normalised_so_they_cannot_scale_the_object()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj").transform;

        // Has length 3 and points the same way as identity. Used as it is, its length could leak
        // into the matrix as scale, so it must be brought to unit length when stored or read.
        obj.localRotation = new Quaternion(0, 0, 0, 3);

        MathAssert.Unit(obj.localRotation);
        MathAssert.Close(Vector3.one, obj.lossyScale);
    }
}
