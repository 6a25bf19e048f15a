/*
 * Calls the navigation wrappers from Lua and checks their effect on a small walkable level. A case
 * supplies the bodies of the script functions Run and After; the theory builds the level, attaches
 * the script to the agent's object, shows the scene and hands the last answer to the case's check
 * together with the level's components. Cases that need walking or a link crossing start the move
 * in Run and read the result in After, once simulated time has passed. Two further tests cover
 * adding missing components through IsValid and removing placed data when the environment is
 * cleaned up.
 */
using Engine;
using Engine.Navigation;
using Korvane.Tests.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Navigation;

/// <summary>
/// Script calls of the agent, surface and link wrappers and of the navigation doors of "_env", on a level
/// of two floors with a gap between them at x = 0 that a link crosses, and an agent on the left floor.
/// </summary>
public sealed class NavigationWrapperTests : IDisposable
{
    /// <summary>
    /// The points lie on the floors' top, y = 0. The link's ends are half a unit inside the floor
    /// edges at x = -1 and x = 1, so both rest on a floor; moving the boxes in Build means moving
    /// these too.
    /// </summary>
    static readonly Vector3 AgentStart = new(-6, 0, 0), LinkStart = new(-1.5f, 0, 0), LinkEnd = new(1.5f, 0, 0);

    /// <summary>
    /// Fresh for each case, since xUnit makes a new instance of the class for it; a case may
    /// therefore disable or move parts of the level freely.
    /// </summary>
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A case: the script's "Run" body, and optionally an "After" body called once the level has run for
    /// 2.5 seconds; what the last of them answers must pass the check, given the level.
    /// </summary>
    public sealed record Case(string Name, string Lua, string? After, Action<Level, object?> Check)
    {
        /// <summary>
        /// The test runner shows a case by this text, so the name appears instead of the record's
        /// printed members with their Lua source.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The level's components as C# objects, so that a check can compare what a script returned
    /// with the very same instance.
    /// </summary>
    public sealed record Level(NavMeshAgent Agent, NavMeshSurface Surface, NavMeshLink Link);

    /// <summary>
    /// The type is checked first because many scripts answer "condition and vector", which yields
    /// false when the condition fails; that is reported as a wrong type and not as a wrong place.
    /// </summary>
    static void Near(Vector3 expected, object? actual, float tolerance = 0.05f)
    {
        var vector = Assert.IsType<Vector3>(actual);
        Assert.True(Vector3.Distance(expected, vector) <= tolerance, $"expected {expected}, got {vector}");
    }

    /// <summary>
    /// Converts first, so a script number passes whether it arrives as an integer or as a
    /// floating-point value.
    /// </summary>
    static void Number(float expected, object? actual, float tolerance = 1e-3f) => Assert.Equal(expected, Convert.ToSingle(actual), tolerance);

    /// <summary>
    /// These prefixes declare the locals a, s and l for a script body. The script sits on the
    /// agent's object and reaches the agent through self; the surface and link are found by object
    /// name, so "Level" and "Bridge" must match the names in Build.
    /// </summary>
    const string Agent = "local a = self.NavMeshAgent\n";
    const string Surface = "local s = _env:Find(\"Level\").NavMeshSurface\n";
    const string Link = "local l = _env:Find(\"Bridge\").NavMeshLink\n";
    // The agent waits at the link's start: it is on the link once the level has run.
    const string ToLink = Agent + "a:SetAutoTraverseOffMeshLink(false) a:SetDestination(Vector3(6, 0, 0))\n";

    /// <summary>
    /// Without an After body the check gets Run's answer; with one, Run's answer is dropped. Lua's
    /// "and" gives its first false operand or else its last, so one answer can prove several
    /// things: "a:IsStopped() and a:HasPath() and a:GetNextPosition()" is a position only if the
    /// agent is stopped and still has a path. Numbers follow from the level: from (-6, 0, 0) to
    /// (-6, 0, 4) the remaining distance is 4. Path status is 0 for a complete path and 1 for a
    /// partial one, as when the link is disabled.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("SetSpeed and GetSpeed", Agent + "a:SetSpeed(6) return a:GetSpeed()", null, (_, r) => Number(6f, r)),
        new("SetDestination and GetDestination", Agent + "a:SetDestination(Vector3(-6, 0, 4)) return a:GetDestination()", null, (_, r) => Near(new Vector3(-6, 0, 4), r, 1e-4f)),
        new("GetRemainingDistance along the path", Agent + "a:SetDestination(Vector3(-6, 0, 4)) return a:GetRemainingDistance()", null, (_, r) => Number(4f, r, 0.01f)),
        new("IsOnNavMesh", Agent + "return a:IsOnNavMesh()", null, (_, r) => Assert.Equal(true, r)),
        new("SetStoppingDistance and GetStoppingDistance", Agent + "a:SetStoppingDistance(1.5) return a:GetStoppingDistance()", null, (_, r) => Number(1.5f, r)),
        new("SetStop holds the agent and keeps its path", Agent + "a:SetDestination(Vector3(-6, 0, 4)) a:SetStop(true)", Agent + "return a:IsStopped() and a:HasPath() and a:GetNextPosition()",
            (_, r) => Near(AgentStart, r)),
        new("GetDesiredVelocity heads on toward the destination", Agent + "a:SetDestination(Vector3(6, 0, 3))", Agent + "return a:GetDesiredVelocity()",
            (_, r) => Assert.True(Assert.IsType<Vector3>(r).x > 0.1f, $"{r}")),
        new("GetVelocity while walking", Agent + "a:SetDestination(Vector3(6, 0, 3))", Agent + "return a:GetVelocity()",
            (_, r) => Assert.True(Assert.IsType<Vector3>(r).magnitude > 0.1f, $"{r}")),
        new("SetVelocity overrides the velocity", Agent + "a:SetVelocity(Vector3(1, 0, 2)) return a:GetVelocity()", null, (_, r) => Near(new Vector3(1, 0, 2), r, 1e-4f)),
        new("HasPath after SetDestination", Agent + "a:SetDestination(Vector3(-6, 0, 4)) return a:HasPath()", null, (_, r) => Assert.Equal(true, r)),
        new("ResetPath clears the path", Agent + "a:SetDestination(Vector3(-6, 0, 4)) a:ResetPath() return a:HasPath()", null, (_, r) => Assert.Equal(false, r)),
        new("GetPathStatus of a reachable point is complete", Agent + "a:SetDestination(Vector3(6, 0, 3)) return a:GetPathStatus()", null, (_, r) => Assert.Equal(0, Convert.ToInt32(r))),
        new("GetPathStatus of a point past the floor is partial", Agent + "a:SetDestination(Vector3(60, 0, 0)) return a:GetPathStatus()", null, (_, r) => Assert.Equal(1, Convert.ToInt32(r))),
        new("Warp moves the agent at once", Agent + "a:Warp(Vector3(-4, 0, -3)) return a:GetNextPosition()", null, (_, r) => Near(new Vector3(-4, 0, -3), r, 1e-3f)),
        new("SetUpdatePosition false leaves the object", Agent + "a:SetUpdatePosition(false) a:SetDestination(Vector3(-6, 0, 4))",
            Agent + "return not a:GetUpdatePosition() and a:GetNextPosition()", (level, r) =>
            {
                // The agent's own position has gone on toward z = 4 although its object stayed
                // behind.
                Assert.True(Assert.IsType<Vector3>(r).z > 0.5f);
                // The object is still where Build put it, at (-6, 0.25, 0): the start raised by
                // the base offset.
                Near(AgentStart + new Vector3(0, 0.25f, 0), level.Agent.transform.position, 1e-4f);
            }),
        new("SetUpdateRotation and GetUpdateRotation", Agent + "a:SetUpdateRotation(false) return a:GetUpdateRotation()", null, (_, r) => Assert.Equal(false, r)),
        new("SetNextPosition and GetNextPosition", Agent + "a:SetNextPosition(Vector3(-3, 0, 2)) return a:GetNextPosition()", null, (_, r) => Near(new Vector3(-3, 0, 2), r, 1e-3f)),
        new("SetEnabled and IsEnabled", Agent + "a:SetEnabled(false) return not a:IsEnabled() and not a:IsOnNavMesh()", null, (_, r) => Assert.Equal(true, r)),
        new("SetAutoTraverseOffMeshLink and IsAutoTraverseOffMeshLink", Agent + "a:SetAutoTraverseOffMeshLink(false) return a:IsAutoTraverseOffMeshLink()", null, (_, r) => Assert.Equal(false, r)),
        new("IsOnOffMeshLink at the link's start", ToLink, Agent + "return a:IsOnOffMeshLink()", (_, r) => Assert.Equal(true, r)),
        new("CompleteOffMeshLink puts the agent at the link's end", ToLink, Agent + "a:CompleteOffMeshLink() return not a:IsOnOffMeshLink() and a:GetNextPosition()", (_, r) => Near(LinkEnd, r)),
        new("GetCurrentOffMeshLinkData is the link's record", ToLink, Agent + "return a:GetCurrentOffMeshLinkData()",
            (level, r) => Assert.Same(level.Link, Assert.IsType<OffMeshLinkData>(r).owner)),
        new("GetBaseOffset", Agent + "return a:GetBaseOffset()", null, (_, r) => Number(0.25f, r)),

        new("GetNavMeshData is the surface's data", Surface + "return s:GetNavMeshData()", null, (level, r) => Assert.Same(level.Surface.navMeshData, r)),
        new("SetNavMeshData shows after re-enabling", Surface + Agent + "s:SetNavMeshData(nil) local before = a:IsOnNavMesh() s:SetEnabled(false) s:SetEnabled(true) return before and not a:IsOnNavMesh()",
            null, (_, r) => Assert.Equal(true, r)),
        new("SetEnabled false takes the surface's data out", Surface + Agent + "s:SetEnabled(false) return not s:IsEnabled() and not a:IsOnNavMesh()", null, (_, r) => Assert.Equal(true, r)),

        new("SetStartPoint and GetStartPoint", Link + "l:SetStartPoint(Vector3(-2, 0, 1)) return l:GetStartPoint()", null, (_, r) => Near(new Vector3(-2, 0, 1), r, 1e-5f)),
        new("SetEndPoint and GetEndPoint", Link + "l:SetEndPoint(Vector3(2, 0, 1)) return l:GetEndPoint()", null, (_, r) => Near(new Vector3(2, 0, 1), r, 1e-5f)),
        new("SetWidth and GetWidth", Link + "l:SetWidth(1.25) return l:GetWidth()", null, (_, r) => Number(1.25f, r)),
        new("SetCostModifier and GetCostModifier", Link + "l:SetCostModifier(3) return l:GetCostModifier()", null, (_, r) => Assert.Equal(3, Convert.ToInt32(r))),
        new("SetBidirectional and IsBidirectional", Link + "l:SetBidirectional(false) return l:IsBidirectional()", null, (_, r) => Assert.Equal(false, r)),
        new("SetAutoUpdate and IsAutoUpdate", Link + "l:SetAutoUpdate(true) return l:IsAutoUpdate()", null, (_, r) => Assert.Equal(true, r)),
        new("SetArea and GetArea", Link + "l:SetArea(2) return l:GetArea()", null, (_, r) => Assert.Equal(2, Convert.ToInt32(r))),
        new("UpdateLink takes the object's new place", Link + Agent + "_env:Find(\"Bridge\").Transform:SetPosition(Vector3(0, 0, 3)) l:UpdateLink() a:SetDestination(Vector3(6, 0, 0)) return a:GetPathStatus()",
            null, (_, r) => Assert.Equal(0, Convert.ToInt32(r))),
        new("SetEnabled false cuts the way over the gap", Link + Agent + "l:SetEnabled(false) a:SetDestination(Vector3(6, 0, 0)) return not l:IsEnabled() and a:GetPathStatus()",
            null, (_, r) => Assert.Equal(1, Convert.ToInt32(r))),

        new("OffMeshLinkData_IsValid", ToLink, Agent + "return _env:OffMeshLinkData_IsValid(a:GetCurrentOffMeshLinkData())", (_, r) => Assert.Equal(true, r)),
        new("OffMeshLinkData_IsActivated", ToLink, Agent + "return _env:OffMeshLinkData_IsActivated(a:GetCurrentOffMeshLinkData())", (_, r) => Assert.Equal(true, r)),
        new("OffMeshLinkData_GetLinkType of a placed link is manual", ToLink, Agent + "return _env:OffMeshLinkData_GetLinkType(a:GetCurrentOffMeshLinkData())", (_, r) => Assert.Equal(0, Convert.ToInt32(r))),
        new("OffMeshLinkData_GetStartPosition", ToLink, Agent + "return _env:OffMeshLinkData_GetStartPosition(a:GetCurrentOffMeshLinkData())", (_, r) => Near(LinkStart, r)),
        new("OffMeshLinkData_GetEndPosition", ToLink, Agent + "return _env:OffMeshLinkData_GetEndPosition(a:GetCurrentOffMeshLinkData())", (_, r) => Near(LinkEnd, r)),
        new("OffMeshLinkData_GetOffMeshLink", ToLink, Agent + "return _env:OffMeshLinkData_GetOffMeshLink(a:GetCurrentOffMeshLinkData())", (level, r) => Assert.Same(level.Link, r)),
        new("OffMeshLinkData_IsValid of no link", Agent + "return _env:OffMeshLinkData_IsValid(a:GetCurrentOffMeshLinkData())", null, (_, r) => Assert.Equal(false, r)),
        new("NavMesh_AddNavMeshData places data at a pose", Surface + Agent + "local placed = _env:NavMesh_AddNavMeshData(s:GetNavMeshData(), Vector3(100, 0, 0), Quaternion.identity) a:Warp(Vector3(103, 0, 2)) return a:IsOnNavMesh()",
            null, (_, r) => Assert.Equal(true, r)),
        new("NavMesh_RemoveNavMeshData takes it out", Surface + Agent + "local placed = _env:NavMesh_AddNavMeshData(s:GetNavMeshData(), Vector3(100, 0, 0), Quaternion.identity) _env:NavMesh_RemoveNavMeshData(placed) a:Warp(Vector3(103, 0, 2)) return a:IsOnNavMesh()",
            null, (_, r) => Assert.Equal(false, r)),
    };

    /// <summary>
    /// Builds two floors, each 9 wide and centred at x = -5.5 and 5.5, so they span -10 to -1 and 1
    /// to 10 and leave a gap of 2 that only the link bridges. Their centres lie at y = -0.5 with a
    /// height of 1, which puts the walking surface at y = 0. The scene is not shown here, so the
    /// caller can still attach its script first.
    /// </summary>
    Level Build()
    {
        var level = scene.Object("Level", Vector3.zero);
        scene.Box("Left", new Vector3(-5.5f, -0.5f, 0), new Vector3(9, 1, 10), level);
        scene.Box("Right", new Vector3(5.5f, -0.5f, 0), new Vector3(9, 1, 10), level);
        // Placed at the origin, so the link's local points are also world points; the UpdateLink
        // case moves this object by 3 along z and with it both ends.
        var bridge = scene.Object("Bridge", Vector3.zero, level);
        var link = bridge.AddComponent<NavMeshLink>();
        link.startPoint = LinkStart;
        link.endPoint = LinkEnd;
        var surface = level.AddComponent<NavMeshSurface>();
        // Raised by the same 0.25 as the base offset below, so the agent's ground point is at
        // AgentStart on the floor. The two values belong together, and the GetBaseOffset and
        // SetUpdatePosition cases expect them.
        var walker = scene.Object("Walker", AgentStart + new Vector3(0, 0.25f, 0));
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.baseOffset = 0.25f;
        return new Level(agent, surface, link);
    }

    /// <summary>
    /// Runs one case from a new level to its check. The order matters: the script needs the agent's
    /// object, and is attached before the scene is shown and called only after that.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_member_acts_on_the_navigation_world(Case c)
    {
        var level = Build();
        // After is defined even when the case has none, as an empty function that is not called.
        // Locals of Run are not visible in After, which is why an After body starts with its own
        // prefix.
        var script = scene.Script(level.Agent.gameObject, "function Run()\n" + c.Lua + "\nend\nfunction After()\n" + (c.After ?? "") + "\nend");
        scene.Show();
        // Lets one step pass, so that Run meets a level that is already running.
        scene.Steps(1);

        var answer = Call(script, "Run");
        if (c.After is not null)
        {
            // In 2.5 seconds the agent has to cover the 4.5 units from x = -6 to the link's start
            // at x = -1.5, which takes an average speed of at least 1.8; a slower agent would fail
            // the link cases.
            scene.Seconds(2.5f);
            // Replaces Run's answer, so only After's reaches the check.
            answer = Call(script, "After");
        }

        c.Check(level, answer);
        // A passing check is not enough: the case also fails if the scene has recorded an error on
        // the way.
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// The object starts with none of the three components. The "and" chain stops at the first
    /// false answer, so true means that the three wrappers were asked in turn and each reported
    /// itself valid.
    /// </summary>
    [Fact]
    public void IsValid_with_adding_asked_for_adds_the_navigation_components()
    {
        var obj = scene.Object("Bare", Vector3.zero);
        var script = scene.Script(obj, "function Run() return self.NavMeshAgent:IsValid(true) and self.NavMeshSurface:IsValid(true) and self.NavMeshLink:IsValid(true) end");
        scene.Show();

        Assert.Equal(true, Call(script, "Run"));
        // Looks at the object itself, so a wrapper that merely answers true without adding its
        // component is caught.
        Assert.NotNull(obj.GetComponent<NavMeshAgent>());
        Assert.NotNull(obj.GetComponent<NavMeshSurface>());
        Assert.NotNull(obj.GetComponent<NavMeshLink>());
    }

    /// <summary>
    /// Unlike the NavMesh_RemoveNavMeshData case, the script never takes its data out; the
    /// environment has to remember what was placed through it and remove that in CleanUp.
    /// </summary>
    [Fact]
    public void Data_a_script_placed_is_taken_out_when_its_environment_is_cleaned_up()
    {
        var level = Build();
        var script = scene.Script(level.Agent.gameObject, "function Run() return _env:NavMesh_AddNavMeshData(_env:Find(\"Level\").NavMeshSurface:GetNavMeshData(), Vector3(100, 0, 0), Quaternion.identity) end");
        scene.Show();
        // The script returns the handle of the placed data, which is kept here so it can still be
        // asked after the cleanup.
        var placed = Assert.IsType<NavMeshDataInstance>(Call(script, "Run"));

        // Called directly while the scene still stands, so the removal comes from the
        // environment's cleanup and not from the level being torn down.
        scene.Game.Environment!.CleanUp();

        Assert.False(placed.valid);
    }
}
