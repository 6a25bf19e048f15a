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
/// One 0.02 s step of a falling stack of boxes (columns of ten on a floor), through the engine's
/// layer and through a bare Jitter2 world built the same way. Each iteration builds a fresh stack
/// and times its first steps, while everything still moves.
/// </summary>
[MemoryDiagnoser]
public class StackBench
{
    const int StepsPerIteration = 50;

    [Params(100, 1000)]
    public int Boxes;

    HeadlessHost? host;
    World? bare;

    [IterationSetup(Target = nameof(Engine))]
    public void BuildEngineStack()
    {
        host = new HeadlessHost();
        EnginePhysics.simulationMode = SimulationMode.Script;
        var floor = new SceneObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject("box");
            box.transform.position = Place(i).ToEngine();
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
    }

    [IterationCleanup(Target = nameof(Engine))]
    public void DropEngineStack() => host?.Dispose();

    [IterationSetup(Target = nameof(Bare))]
    public void BuildBareStack()
    {
        bare = new World();
        var floor = bare.CreateRigidBody();
        floor.AddShape(new BoxShape(200f, 1f, 200f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Boxes; i++)
        {
            var box = bare.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = Place(i);
        }
    }

    [IterationCleanup(Target = nameof(Bare))]
    public void DropBareStack() => bare?.Dispose();

    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    public void Engine()
    {
        for (int i = 0; i < StepsPerIteration; i++) EnginePhysics.Simulate(0.02f);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerIteration)]
    public void Bare()
    {
        for (int i = 0; i < StepsPerIteration; i++) bare!.Step(0.02f, multiThread: false);
    }

    /// <summary>Columns of ten boxes on a grid, 1.5 m apart, each box a little above the one below.</summary>
    static JVector Place(int i)
    {
        int column = i / 10, level = i % 10;
        return new JVector(column % 12 * 1.5f, 0.5f + level * 1.01f, column / 12 * 1.5f);
    }
}

static class Convert
{
    public static Vector3 ToEngine(this JVector v) => new(v.X, v.Y, v.Z);
}
