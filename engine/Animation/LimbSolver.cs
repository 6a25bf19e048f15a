namespace Engine.Animation;

/// <summary>Analytic IK: a two-bone limb reaching a point (bending in the plane it already bends in), and a bone turning to look.</summary>
public static class LimbSolver
{
    const float Slack = 1e-4f;

    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="middle"/> so that <paramref name="end"/> reaches the
    /// target, or points at it as far as the limb stretches. The bend keeps the side the middle joint is on.
    /// </summary>
    public static void Reach(Transform upper, Transform middle, Transform end, Vector3 target)
    {
        Vector3 a = upper.position, b = middle.position, c = end.position;
        float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c);
        if (ab < Slack || bc < Slack) return;
        Vector3 toTarget = target - a;
        float reach = Math.Clamp(toTarget.magnitude, Math.Abs(ab - bc) + Slack, ab + bc - Slack);
        Vector3 direction = toTarget.sqrMagnitude > Slack * Slack ? toTarget.normalized : (c - a).normalized;
        // The bend side: the middle joint's offset from the line to the target, or any perpendicular when straight.
        Vector3 bend = Vector3.ProjectOnPlane(b - a, direction);
        if (bend.sqrMagnitude < Slack * Slack) bend = Vector3.ProjectOnPlane(Vector3.Cross(direction, Vector3.right).sqrMagnitude > Slack ? Vector3.Cross(direction, Vector3.right) : Vector3.up, direction);
        bend = bend.normalized;
        // Law of cosines: the angle at the upper joint between the target line and the upper bone.
        float cosA = Math.Clamp((ab * ab + reach * reach - bc * bc) / (2 * ab * reach), -1f, 1f);
        float sinA = MathF.Sqrt(1 - cosA * cosA);
        Vector3 wantedMiddle = a + (direction * cosA + bend * sinA) * ab;
        upper.rotation = Quaternion.FromToRotation(b - a, wantedMiddle - a) * upper.rotation;
        Vector3 wantedEnd = a + direction * reach;
        middle.rotation = Quaternion.FromToRotation(end.position - middle.position, wantedEnd - middle.position) * middle.rotation;
    }

    /// <summary>Turns the bone's forward toward the point, by <paramref name="weight"/> of the way.</summary>
    public static void LookAt(Transform bone, Vector3 point, float weight)
    {
        Vector3 to = point - bone.position;
        if (to.sqrMagnitude < Slack * Slack) return;
        var full = Quaternion.FromToRotation(bone.forward, to);
        bone.rotation = Quaternion.Slerp(Quaternion.identity, full, weight) * bone.rotation;
    }
}
