namespace Engine.Rendering;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleSystemShapeType { Point, Sphere, Cone }

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst(float time, int count)
{
    public float time = time;
    public int count = count;
}

/// <summary>What every particle starts with, and how the system cycles.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>Multiplies the physics gravity (downward 9.81 m/s² per unit).</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public int maxParticles = 1000;
    public float simulationSpeed = 1f;
}

public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while the system emits.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = [];
}

/// <summary>Where particles start and which way they fly: from a point or a sphere outward, or up a cone along the object's forward (z).</summary>
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;
    public float radius = 1f;
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public Gradient color = Gradient.Between(Color.white, Color.white);
}

/// <summary>Multiplies the start size over the particle's life: from <see cref="start"/> at birth to <see cref="end"/> at death, or by <see cref="curve"/> when set.</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public float start = 1f, end = 1f;
    [NotAuthored] public Animation.AnimationCurve? curve;

    public float Evaluate(float life) => curve?.Evaluate(life) ?? start + (end - start) * life;
}
