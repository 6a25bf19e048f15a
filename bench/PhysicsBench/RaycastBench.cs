/*
 * Compares a downward ray query through the engine with the same query made directly on a Jitter2
 * world. Each benchmark has its own setup and cleanup, bound by Target, so a run builds only the
 * world it needs. Cell and Origin serve both sides, which keeps the boxes and rays identical, and
 * returning the hit count keeps the queries from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using EnginePhysics = Engine.Physics.Physics;

namespace PhysicsBench;

/// <summary>
/// Rays cast down onto a field of 1000 static boxes (a 32 x 32 grid with gaps), through the
/// engine's query (with a layer mask) and through Jitter2's tree directly. Rays sweep the field
/// so some hit and some fall between the boxes.
/// </summary>
[MemoryDiagnoser]
public class RaycastBench
{
    const int Bodies = 1000;
    /// <summary>
    /// Also given as OperationsPerInvoke, so the reported time is per ray; the loops must cast
    /// exactly this many.
    /// </summary>
    const int RaysPerInvoke = 1000;

    HeadlessHost? host;
    World? bare;

    [GlobalSetup(Target = nameof(Engine))]
    public void BuildEngineField()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Bodies; i++)
        {
            var box = new SceneObject("box") { layer = i % 4 };
            box.transform.position = Cell(i);
            box.AddComponent<BoxCollider>();
        }
    }

    [GlobalCleanup(Target = nameof(Engine))]
    public void DropEngineField() => host?.Dispose();

    [GlobalSetup(Target = nameof(Bare))]
    public void BuildBareField()
    {
        bare = new World();
        for (int i = 0; i < Bodies; i++)
        {
            var box = bare.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            var at = Cell(i);
            box.Position = new JVector(at.x, at.y, at.z);
            box.MotionType = MotionType.Static;
        }
    }

    [GlobalCleanup(Target = nameof(Bare))]
    public void DropBareField() => bare?.Dispose();

    [Benchmark(OperationsPerInvoke = RaysPerInvoke)]
    public int Engine()
    {
        int hits = 0;
        for (int i = 0; i < RaysPerInvoke; i++)
            if (EnginePhysics.Raycast(Origin(i), Vector3.down, out _, 100f, EnginePhysics.AllLayers)) hits++;
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RaysPerInvoke)]
    public int Bare()
    {
        int hits = 0;
        var down = new JVector(0f, -1f, 0f);
        for (int i = 0; i < RaysPerInvoke; i++)
        {
            var o = Origin(i);
            if (bare!.DynamicTree.RayCast(new JVector(o.x, o.y, o.z), down, 100f, null, null, out _, out _, out _)) hits++;
        }
        return hits;
    }

    /// <summary>
    /// Unit boxes 2 apart leave gaps of 1. Box 33 lies at (2, 0, 2), and 1000 boxes fill 31 rows
    /// and 8 places of the next.
    /// </summary>
    static Vector3 Cell(int i) => new(i % 32 * 2f, 0f, i / 32 * 2f);

    /// <summary>
    /// Ray 0 starts above box 0 and hits; ray 600 starts at about (36.6, 10, 18.2), just past the
    /// box edge at x = 36.5, and misses.
    /// </summary>
    static Vector3 Origin(int i) => new(i * 0.061f % 64f, 10f, i * 0.137f % 64f);
}
