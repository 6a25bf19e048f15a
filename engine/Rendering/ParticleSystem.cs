namespace Engine.Rendering;

/// <summary>
/// Emits, moves and draws camera-facing particles. While playing it emits by rate and bursts for each cycle of
/// <see cref="ParticleMainModule.duration"/> (repeating when it loops); every particle flies from the shape,
/// falls by the gravity modifier, takes the start size and colour (changed over its life by the lifetime
/// modules) and dies after its lifetime. Stopping ends emission (live particles play out); pausing freezes it.
/// Play, pause and stop reach the particle systems below it too, unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    const float Gravity = 9.81f;
    const int QuadBlock = 256;

    Vector3[] position = [], velocity = [];
    float[] age = [], lifetime = [], size = [];
    Color[] colour = [];
    int count;
    float cycleTime, emitDebt;
    bool playing, paused, burstsDoneAtStart;
    readonly Random random;
    readonly Mesh quads = new("Particles");
    Vector3[] quadPositions = [];
    Vector2[] quadUvs = [];
    Color[] quadColours = [];
    int[] quadIndices = [];

    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleColorOverLifetimeModule colorOverLifetime = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();

    public ParticleSystem() : this(Environment.TickCount) { }

    /// <summary>With a seed, the same calls give the same particles.</summary>
    public ParticleSystem(int seed)
    {
        random = new Random(seed);
        sharedMaterial = StripMaterial.Default;
    }

    public int particleCount => count;
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && !paused && count == 0;
    public bool isEmitting => playing && !paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, p =>
        {
            if (!p.playing) { p.cycleTime = 0f; p.emitDebt = 0f; p.burstsDoneAtStart = false; }
            p.playing = true;
            p.paused = false;
        });
    }

    public void Pause(bool withChildren = true) => ForEach(withChildren, p => { if (p.playing || p.count > 0) p.paused = true; });

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        ForEach(withChildren, p =>
        {
            p.playing = false;
            p.paused = false;
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) p.count = 0;
        });
    }

    public void Clear(bool withChildren = true) => ForEach(withChildren, p => p.count = 0);

    /// <summary>Emits <paramref name="amount"/> particles now, playing or not.</summary>
    public void Emit(int amount)
    {
        for (int i = 0; i < amount; i++) Spawn();
    }

    /// <summary>Moves the simulation on by <paramref name="seconds"/> of its own time, as the frame loop does each frame.</summary>
    public void Simulate(float seconds)
    {
        if (paused || !float.IsFinite(seconds) || seconds <= 0f) return;
        seconds *= main.simulationSpeed;
        Age(seconds);
        if (playing) EmitOver(seconds);
    }

    public override Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds(transform.position, Vector3.zero);
            var box = WorldBounds.Around(position.AsSpan(0, count));
            box.Expand(main.startSize);
            return main.simulationSpace == ParticleSystemSimulationSpace.World ? box : WorldBounds.Of(box, transform.localToWorldMatrix);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (main.playOnAwake && !playing && count == 0) Play(withChildren: false);
    }

    protected override void Update() => Simulate(Time.deltaTime);

    void Age(float dt)
    {
        var gravity = GravityStep(dt);
        for (int i = 0; i < count; i++)
        {
            age[i] += dt;
            if (age[i] >= lifetime[i])
            {
                Remove(i--);
                continue;
            }
            Move(i, dt, gravity);
        }
    }

    /// <summary>The velocity gravity adds over <paramref name="dt"/>, in the particles' space.</summary>
    Vector3 GravityStep(float dt)
    {
        var gravity = Vector3.down * (Gravity * main.gravityModifier * dt);
        return main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.InverseTransformDirection(gravity) : gravity;
    }

    // Exact under constant gravity: the position takes the average of the velocities at both ends.
    void Move(int i, float dt, Vector3 gravityStep)
    {
        position[i] += (velocity[i] + gravityStep * 0.5f) * dt;
        velocity[i] += gravityStep;
    }

    // Each particle emitted during a step starts as old as the part of the step after its emission, so
    // counts and positions do not depend on how time is cut into steps.
    void EmitOver(float dt)
    {
        bool emits = emission.enabled;
        if (emits && !burstsDoneAtStart) Bursts(-1f, 0f, dt);
        burstsDoneAtStart = true;
        if (emits)
        {
            emitDebt += emission.rateOverTime * dt;
            int due = (int)emitDebt;
            emitDebt -= due;
            for (int i = 0; i < due; i++) Spawn(dt * (i + 0.5f) / due);
        }
        float duration = Math.Max(main.duration, 1e-3f);
        float remaining = dt;
        while (playing)
        {
            float end = Math.Min(duration, cycleTime + remaining);
            float after = remaining - (end - cycleTime);
            if (emits) Bursts(cycleTime, end, after);
            remaining = after;
            cycleTime = end;
            if (end < duration) break;
            if (!main.loop)
            {
                playing = false;
                break;
            }
            cycleTime = 0f;
            if (emits) Bursts(-1f, 0f, remaining);
            if (remaining <= 0f) break;
        }
    }

    /// <summary>Bursts whose time lies in (from, to] of the cycle, with <paramref name="after"/> seconds of the step left after <paramref name="to"/>.</summary>
    void Bursts(float from, float to, float after)
    {
        foreach (var burst in emission.bursts)
            if (burst.time > from && burst.time <= to)
                for (int i = 0; i < burst.count; i++) Spawn(to - Math.Max(burst.time, 0f) + after);
    }

    void Spawn(float initialAge = 0f)
    {
        if (count >= Math.Max(main.maxParticles, 0) || initialAge >= main.startLifetime) return;
        if (count == position.Length) Grow();
        var (at, direction) = ShapePoint();
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            at = transform.TransformPoint(at);
            direction = transform.TransformDirection(direction);
        }
        position[count] = at;
        velocity[count] = direction * main.startSpeed;
        age[count] = 0f;
        if (initialAge > 0f) Move(count, initialAge, GravityStep(initialAge));
        age[count] = initialAge;
        lifetime[count] = Math.Max(main.startLifetime, 1e-3f);
        size[count] = main.startSize;
        colour[count] = main.startColor;
        count++;
    }

    (Vector3 at, Vector3 direction) ShapePoint()
    {
        if (!shape.enabled || shape.shapeType == ParticleSystemShapeType.Point) return (Vector3.zero, RandomDirection());
        if (shape.shapeType == ParticleSystemShapeType.Sphere)
        {
            var d = RandomDirection();
            return (d * (shape.radius * MathF.Cbrt((float)random.NextDouble())), d);
        }
        // Cone: a point on the base disc, flying out at an angle that grows toward the rim.
        float r = MathF.Sqrt((float)random.NextDouble()), turn = (float)random.NextDouble() * MathF.Tau;
        var disc = new Vector3(MathF.Cos(turn) * r, MathF.Sin(turn) * r, 0f);
        float tilt = MathF.Tan(Math.Clamp(shape.angle, 0f, 89f) * Mathf.Deg2Rad);
        return (disc * shape.radius, new Vector3(disc.x * tilt, disc.y * tilt, 1f).normalized);
    }

    Vector3 RandomDirection()
    {
        float z = (float)random.NextDouble() * 2f - 1f, turn = (float)random.NextDouble() * MathF.Tau, s = MathF.Sqrt(1 - z * z);
        return new Vector3(MathF.Cos(turn) * s, MathF.Sin(turn) * s, z);
    }

    void Remove(int i)
    {
        int last = --count;
        position[i] = position[last];
        velocity[i] = velocity[last];
        age[i] = age[last];
        lifetime[i] = lifetime[last];
        size[i] = size[last];
        colour[i] = colour[last];
    }

    void Grow()
    {
        int capacity = Math.Max(64, position.Length * 2);
        Array.Resize(ref position, capacity);
        Array.Resize(ref velocity, capacity);
        Array.Resize(ref age, capacity);
        Array.Resize(ref lifetime, capacity);
        Array.Resize(ref size, capacity);
        Array.Resize(ref colour, capacity);
    }

    void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        foreach (var p in gameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) action(p);
    }

    internal override void CollectDraws(List<DrawItem> into)
    {
        if (count == 0 || sharedMaterial is null) return;
        var camera = SceneRenderer.Drawing;
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        var model = world ? Matrix4x4.identity : transform.localToWorldMatrix;
        // Camera axes in the particles' space, so each quad faces the camera.
        var right = camera?.transform.right ?? Vector3.right;
        var up = camera?.transform.up ?? Vector3.up;
        if (!world)
        {
            right = transform.InverseTransformDirection(right);
            up = transform.InverseTransformDirection(up);
        }
        BuildQuads(right, up);
        into.Add(new DrawItem { Renderer = this, Mesh = quads, SubMesh = 0, Material = MaterialsForDrawing[0], Model = model, Tint = Color.white });
    }

    /// <summary>
    /// Quads in blocks that only ever grow, so a count hovering around a block's edge reallocates nothing;
    /// quads past the live particles collapse to nothing.
    /// </summary>
    internal void BuildQuads(Vector3 right, Vector3 up)
    {
        int needed = (count + QuadBlock - 1) / QuadBlock * QuadBlock;
        if (quadPositions.Length < needed * 4) AllocateQuads(needed);
        int capacity = quadPositions.Length / 4;
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4;
            if (i >= count)
            {
                quadPositions[v] = quadPositions[v + 1] = quadPositions[v + 2] = quadPositions[v + 3] = default;
                continue;
            }
            float life = age[i] / lifetime[i];
            float half = size[i] * 0.5f * (sizeOverLifetime.enabled ? sizeOverLifetime.Evaluate(life) : 1f);
            var tint = colorOverLifetime.enabled ? colour[i] * colorOverLifetime.color.Evaluate(life) : colour[i];
            Vector3 r = right * half, u = up * half, p = position[i];
            quadPositions[v] = p - r - u;
            quadPositions[v + 1] = p + r - u;
            quadPositions[v + 2] = p + r + u;
            quadPositions[v + 3] = p - r + u;
            quadColours[v] = quadColours[v + 1] = quadColours[v + 2] = quadColours[v + 3] = tint;
        }
        quads.ReplaceGeometry(quadPositions, quadUvs, quadColours, quadIndices, WorldBounds.Around(quadPositions.AsSpan(0, count * 4)));
    }

    void AllocateQuads(int capacity)
    {
        quadPositions = new Vector3[capacity * 4];
        quadColours = new Color[capacity * 4];
        quadUvs = new Vector2[capacity * 4];
        quadIndices = new int[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4, k = i * 6;
            quadUvs[v] = new Vector2(0, 0);
            quadUvs[v + 1] = new Vector2(1, 0);
            quadUvs[v + 2] = new Vector2(1, 1);
            quadUvs[v + 3] = new Vector2(0, 1);
            quadIndices[k] = v; quadIndices[k + 1] = v + 2; quadIndices[k + 2] = v + 1;
            quadIndices[k + 3] = v; quadIndices[k + 4] = v + 3; quadIndices[k + 5] = v + 2;
        }
    }
}
