namespace Engine.Navigation;

/// <summary>What avoidance asks of the ground: the floor under a world point, or null off the mesh.</summary>
internal interface INavFloor
{
    float? FloorAt(Vector3 worldPoint);
}

/// <summary>An off-mesh link as registered: its world end points and how it is crossed.</summary>
internal readonly record struct NavLinkSpec(Vector3 Start, Vector3 End, float CostModifier, bool Bidirectional, NavMeshLink? Owner);

/// <summary>
/// The regions of every placed navigation mesh as one graph, joined inside each mesh by their shared
/// edges and across meshes (or gaps) by off-mesh links. Paths are found by A* over the regions, then
/// pulled taut through the shared edges; the search reuses its buffers, so a query allocates little.
/// </summary>
internal sealed class NavGraph : INavFloor
{
    // How far (in cells) a start, destination or link end off the mesh may be moved onto it.
    internal const int SnapCells = 8;

    readonly NavMeshDataInstance[] placed;
    readonly int[] nodeInstance, nodeRegion, firstNode;
    readonly Vector3[][] portalMids;
    readonly List<Edge> links = [];
    readonly List<int>?[] linksFrom;

    readonly float[] cost, estimate;
    readonly int[] came, via, seen;
    readonly Vector3[] entry;
    readonly Vector3[] destinationLocal;
    readonly PriorityQueue<int, float> open = new();
    int generation;

    /// <summary>A link between two places on the mesh; <see cref="Data"/> is what agents report while on it.</summary>
    readonly record struct Edge(int From, int To, Vector3 FromPoint, Vector3 ToPoint, float Cost, OffMeshLinkData Data);

    /// <summary>A place on the mesh: the placed data, its cell and the world point moved onto it.</summary>
    internal readonly record struct Place(int Instance, int Cell, Vector3 Point);

    public NavGraph(IReadOnlyList<NavMeshDataInstance> instances, IReadOnlyList<NavLinkSpec> linkSpecs)
    {
        placed = [.. instances];
        firstNode = new int[placed.Length];
        int nodes = 0;
        for (int i = 0; i < placed.Length; i++) { firstNode[i] = nodes; nodes += placed[i].data.Regions.Length; }
        nodeInstance = new int[nodes];
        nodeRegion = new int[nodes];
        portalMids = new Vector3[nodes][];
        for (int i = 0; i < placed.Length; i++)
        {
            var data = placed[i].data;
            for (int r = 0; r < data.Regions.Length; r++)
            {
                int node = firstNode[i] + r;
                (nodeInstance[node], nodeRegion[node]) = (i, r);
                portalMids[node] = data.Portals[r].Select(p => placed[i].ToWorld(data.PointIn(p.To, p.MidX, p.MidZ))).ToArray();
            }
        }
        cost = new float[nodes];
        estimate = new float[nodes];
        came = new int[nodes];
        via = new int[nodes];
        seen = new int[nodes];
        entry = new Vector3[nodes];
        destinationLocal = new Vector3[placed.Length];
        linksFrom = new List<int>?[nodes];
        foreach (var spec in linkSpecs) Join(spec);
    }

    public static NavGraph Single(NavMeshData data) => new([new NavMeshDataInstance(data, Vector3.zero, Quaternion.identity, null)], []);

    public bool IsEmpty => nodeInstance.Length == 0;

    /// <summary>The link records as the graph joined them, activated when both ends reached the mesh.</summary>
    public IEnumerable<OffMeshLinkData> Links => links.Select(l => l.Data);

    void Join(NavLinkSpec spec)
    {
        if (Locate(spec.Start, SnapCells) is not { } from || Locate(spec.End, SnapCells) is not { } to) return;
        float length = Vector3.Distance(from.Point, to.Point);
        float through = length * (spec.CostModifier >= 0f ? spec.CostModifier : 1f);
        var data = new OffMeshLinkData(true, true, OffMeshLinkType.LinkTypeManual, from.Point, to.Point, spec.Owner);
        Add(new Edge(Node(from), Node(to), from.Point, to.Point, through, data));
        if (spec.Bidirectional) Add(new Edge(Node(to), Node(from), to.Point, from.Point, through, data with { startPos = to.Point, endPos = from.Point }));
    }

    void Add(Edge edge)
    {
        (linksFrom[edge.From] ??= []).Add(links.Count);
        links.Add(edge);
    }

    int Node(Place place) => firstNode[place.Instance] + placed[place.Instance].data.RegionOf(place.Cell);

    /// <summary>The place on any placed mesh nearest to a world point, looking up to <paramref name="rings"/> cells round it.</summary>
    public Place? Locate(Vector3 point, int rings)
    {
        Place? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < placed.Length; i++)
        {
            var local = placed[i].ToLocal(point);
            if (placed[i].data.NearestCell(local, rings) is not { } cell) continue;
            var onMesh = placed[i].ToWorld(placed[i].data.SnapInto(cell, local));
            float distance = (onMesh - point).sqrMagnitude;
            if (distance < bestDistance) (best, bestDistance) = (new Place(i, cell, onMesh), distance);
        }
        return best;
    }

    public float? FloorAt(Vector3 worldPoint)
    {
        float? best = null;
        foreach (var instance in placed)
        {
            var local = instance.ToLocal(worldPoint);
            if (instance.data.FloorAt(local) is not { } floor) continue;
            float y = instance.ToWorld(new Vector3(local.x, floor, local.z)).y;
            if (best is not { } b || MathF.Abs(y - worldPoint.y) < MathF.Abs(b - worldPoint.y)) best = y;
        }
        return best;
    }

    /// <summary>Whether a world point stands on a placed mesh: over walkable ground and within a step of it.</summary>
    public bool Contains(Vector3 worldPoint)
    {
        foreach (var instance in placed)
            if (instance.data.Contains(instance.ToLocal(worldPoint))) return true;
        return false;
    }

    /// <summary>
    /// The shortest way from <paramref name="start"/> to <paramref name="destination"/>. A destination
    /// that cannot be reached gives the way to the reachable place nearest to it (partial); a start that
    /// is not on or beside a mesh gives no path (invalid).
    /// </summary>
    public NavMeshPath FindPath(Vector3 start, Vector3 destination)
    {
        if (IsEmpty || Locate(start, SnapCells) is not { } from) return NavMeshPath.Invalid;
        var goal = Locate(destination, SnapCells);
        int goalNode = goal is { } g ? Node(g) : -1;
        for (int i = 0; i < placed.Length; i++) destinationLocal[i] = placed[i].ToLocal(destination);

        generation++;
        open.Clear();
        int startNode = Node(from);
        Reach(startNode, 0f, -1, -1, from.Point, destination);
        int closest = startNode;
        float closestDistance = float.PositiveInfinity;
        bool reached = false;
        while (open.TryDequeue(out int node, out float priority))
        {
            if (priority > estimate[node] + 1e-4f) continue;
            if (node == goalNode) { reached = true; break; }
            float away = DistanceFrom(node, out _);
            if (away < closestDistance) (closest, closestDistance) = (node, away);
            var mids = portalMids[node];
            var ports = placed[nodeInstance[node]].data.Portals[nodeRegion[node]];
            for (int k = 0; k < ports.Length; k++)
                Reach(firstNode[nodeInstance[node]] + ports[k].To, cost[node] + Vector3.Distance(entry[node], mids[k]), node, k, mids[k], destination);
            if (linksFrom[node] is { } outgoing)
                foreach (int l in outgoing)
                {
                    var link = links[l];
                    Reach(link.To, cost[node] + Vector3.Distance(entry[node], link.FromPoint) + link.Cost, node, -2 - l, link.ToPoint, destination);
                }
        }
        int last = reached ? goalNode : closest;
        Vector3 end = reached ? goal!.Value.Point : ClosestIn(last);
        return Assemble(last, from.Point, end, reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial);
    }

    void Reach(int node, float through, int from, int how, Vector3 at, Vector3 destination)
    {
        if (seen[node] == generation && cost[node] <= through) return;
        seen[node] = generation;
        (cost[node], came[node], via[node], entry[node]) = (through, from, how, at);
        estimate[node] = through + Vector3.Distance(at, destination);
        open.Enqueue(node, estimate[node]);
    }

    // How far the destination is from the nearest point of the node's region.
    float DistanceFrom(int node, out Vector3 nearestLocal)
    {
        var instance = placed[nodeInstance[node]];
        var local = destinationLocal[nodeInstance[node]];
        nearestLocal = instance.data.PointIn(nodeRegion[node], local.x, local.z);
        return Vector3.Distance(nearestLocal, local);
    }

    Vector3 ClosestIn(int node)
    {
        DistanceFrom(node, out var nearest);
        return placed[nodeInstance[node]].ToWorld(nearest);
    }

    // Walks the found regions back from `last`, pulling each stretch inside one mesh taut and putting
    // the links between stretches in as they are.
    NavMeshPath Assemble(int last, Vector3 start, Vector3 end, NavMeshPathStatus status)
    {
        var chain = new List<int>();
        for (int n = last; n >= 0; n = came[n]) chain.Add(n);
        chain.Reverse();
        var corners = new List<Vector3> { start };
        var crossings = new List<OffMeshLinkData>();
        int stretch = 0;
        var stretchStart = start;
        for (int i = 1; i < chain.Count; i++)
        {
            if (via[chain[i]] > -2) continue;
            var link = links[-2 - via[chain[i]]];
            Stretch(chain, stretch, i - 1, stretchStart, link.FromPoint, corners, crossings);
            crossings.Add(link.Data);
            corners.Add(link.ToPoint);
            (stretch, stretchStart) = (i, link.ToPoint);
        }
        Stretch(chain, stretch, chain.Count - 1, stretchStart, end, corners, crossings);
        if (corners.Count == 1) { corners.Add(end); crossings.Add(default); }
        return new NavMeshPath(corners, status, crossings);
    }

    void Stretch(List<int> chain, int first, int last, Vector3 from, Vector3 to, List<Vector3> corners, List<OffMeshLinkData> crossings)
    {
        var instance = placed[nodeInstance[chain[first]]];
        var data = instance.data;
        Vector3 a = instance.ToLocal(from), b = instance.ToLocal(to);
        var portals = new List<(float, float, float, float)>(last - first);
        for (int j = first; j < last; j++)
        {
            var from2 = data.Regions[nodeRegion[chain[j]]];
            var into = data.Regions[nodeRegion[chain[j + 1]]];
            var p = data.Portals[nodeRegion[chain[j]]][via[chain[j + 1]]];
            float dx = (into.X0 + into.X1 - from2.X0 - from2.X1) * 0.5f, dz = (into.Z0 + into.Z1 - from2.Z0 - from2.Z1) * 0.5f;
            bool aLeft = NavFunnel.Turn((0f, 0f), (dx, dz), (p.Ax - p.MidX, p.Az - p.MidZ)) > 0f;
            portals.Add(aLeft ? (p.Ax, p.Az, p.Bx, p.Bz) : (p.Bx, p.Bz, p.Ax, p.Az));
        }
        foreach (var (x, z, portal) in NavFunnel.Pull(a.x, a.z, b.x, b.z, portals))
        {
            var point = portal < 0 ? to : instance.ToWorld(data.PointIn(nodeRegion[chain[first + portal + 1]], x, z));
            if ((point - corners[^1]).sqrMagnitude < 1e-10f) continue;
            crossings.Add(default);
            corners.Add(point);
        }
    }
}
