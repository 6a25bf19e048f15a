namespace Engine.Navigation;

/// <summary>
/// Simple avoidance between agents: of a fan of headings around the wanted one, the agent takes the
/// nearest that meets no neighbour within the look-ahead time. All agents prefer the same side, so two
/// meeting head-on both swerve right and pass.
/// </summary>
internal static class NavAvoidance
{
    const float LookAhead = 1.5f;
    static readonly float[] Turns = [0f, 15f, -15f, 30f, -30f, 45f, -45f, 60f, -60f, 90f, -90f];
    static readonly float[] Paces = [1f, 0.5f];

    public static Vector3 Steer(NavAgentMotion agent, Vector3 wanted, IReadOnlyList<NavAgentMotion> neighbours, INavFloor? floor, float deltaTime)
    {
        if (wanted == Vector3.zero || neighbours.Count == 0) return wanted;
        var best = Vector3.zero;
        float bestTime = -1f;
        foreach (float pace in Paces)
            foreach (float turn in Turns)
            {
                var candidate = Quaternion.AngleAxis(turn, Vector3.up) * wanted * pace;
                if (floor is not null && floor.FloorAt(agent.position + candidate * deltaTime) is null) continue;
                float meets = FirstMeeting(agent, candidate, neighbours);
                if (meets >= LookAhead) return candidate;
                if (meets > bestTime) (best, bestTime) = (candidate, meets);
            }
        return best;
    }

    // Seconds until the agent moving at `velocity` first overlaps a neighbour; infinity if never.
    static float FirstMeeting(NavAgentMotion agent, Vector3 velocity, IReadOnlyList<NavAgentMotion> neighbours)
    {
        float first = float.PositiveInfinity;
        foreach (var other in neighbours)
        {
            if (ReferenceEquals(other, agent)) continue;
            var offset = Flat(other.position - agent.position);
            var closing = Flat(velocity - other.velocity);
            float reach = agent.radius + other.radius;
            float c = offset.sqrMagnitude - reach * reach;
            if (c <= 0f) { first = MathF.Min(first, Vector3.Dot(offset, closing) > 0f ? 0f : float.PositiveInfinity); continue; }
            float a = closing.sqrMagnitude, b = Vector3.Dot(offset, closing);
            if (a <= 0f || b <= 0f) continue;
            float disc = b * b - a * c;
            if (disc < 0f) continue;
            first = MathF.Min(first, (b - MathF.Sqrt(disc)) / a);
        }
        return first;
    }

    static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
