/*
 * Exercises particle systems, lines, trails, property blocks and sorting groups. Particle and line
 * tests mostly advance or bake the component directly, while tests of trails and of what gets
 * drawn step the fixture's host and read the component or the device's recorded draws. The fixture
 * is opened before any scene object is made and is disposed at the end of the test. Expected
 * numbers follow from the chosen rates, lifetimes and step lengths, so changing one of those means
 * working the counts out again.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class EffectRendererTests
{
    /// <summary>
    /// Builds a system with a one-second cycle that is stopped and empty, so that nothing is
    /// emitted until the test calls Play or Emit.
    /// </summary>
    static ParticleSystem Particles(float rate, float lifetime, bool loop = true, params ParticleBurst[] bursts)
    {
        var system = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // Stopping and clearing come before the settings, so no particle made under default values
        // can slip into a count.
        system.Stop();
        system.Clear();
        system.main.duration = 1f;
        system.main.loop = loop;
        system.main.startLifetime = lifetime;
        system.emission.rateOverTime = rate;
        system.emission.bursts.AddRange(bursts);
        return system;
    }

    [Fact]
    public void A_particle_system_counts_rate_and_bursts_per_cycle_and_its_particles_die_at_their_lifetime()
    {
        using var scene = new RenderFixture();
        var system = Particles(rate: 8f, lifetime: 0.6f, loop: true, new ParticleBurst(0f, 20), new ParticleBurst(0.5f, 5));
        system.Play();

        var counts = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            // A step emits one particle by rate (8 * 0.125). At 0.5 s the count is 23 + 1 + 5 = 29
            // and at 0.625 s it is 29 + 1 - 20 = 10. From then on a rate particle dies for each
            // new one, so only bursts change the count: 10 + 20 = 30 at 1 s and 30 - 5 = 25 at
            // 1.125 s.
            system.Simulate(0.125f);
            counts.Add(system.particleCount);
        }
        // The burst at 0 (20) and one particle an eighth of a second by rate; the burst at 0.5 (5); the first
        // burst dies at 0.6 s and each rate particle 0.6 s after it was emitted; the next cycle starts with
        // another 20 at 1 s, and the burst of 0.5 dies at 1.1 s.
        Assert.Equal([21, 22, 23, 29, 10, 10, 10, 30, 25], counts);
    }

    [Fact]
    public void Stop_ends_emission_while_live_particles_play_out_and_pause_freezes_them()
    {
        using var scene = new RenderFixture();
        var system = Particles(rate: 0f, lifetime: 1f, loop: true, new ParticleBurst(0f, 8));
        var child = new SceneObject("Child").AddComponent<ParticleSystem>();
        child.transform.SetParent(system.transform, false);
        // Playing the parent starts the child as well, which the check on the child below relies
        // on.
        system.Play();
        system.Simulate(0.1f);
        Assert.True(child.isPlaying);

        system.Pause();
        // Five seconds is far beyond the one-second lifetime, so eight survivors show that paused
        // time does not age particles.
        system.Simulate(5f);
        Assert.Equal(8, system.particleCount);
        Assert.True(system.isPaused);

        // Resumes at 0.1 s rather than from the start; a restart would fire the burst at 0 again
        // and change the count of eight.
        system.Play();
        system.Stop(withChildren: false);
        Assert.True(child.isPlaying);
        // The particles are now 0.6 s old and still alive although emission has ended; the next
        // half second takes them to 1.1 s, past their lifetime. Only then does the system count as
        // stopped.
        system.Simulate(0.5f);
        Assert.Equal(8, system.particleCount);
        Assert.False(system.isEmitting);
        system.Simulate(0.5f);
        Assert.Equal(0, system.particleCount);
        Assert.True(system.isStopped);
    }

    [Fact]
    public void A_one_shot_system_stops_after_its_duration_and_the_maximum_caps_the_count()
    {
        using var scene = new RenderFixture();
        var system = Particles(rate: 100f, lifetime: 10f, loop: false);
        system.main.maxParticles = 30;
        system.Play();
        // Ten particles are due per step, so the cap of 30 is reached at the third. None die
        // within their 10 s, and the 1.5 s simulated go beyond the one-second duration, which ends
        // emission.
        for (int i = 0; i < 15; i++) system.Simulate(0.1f);
        Assert.Equal(30, system.particleCount);
        Assert.False(system.isEmitting);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_world_space_particles_stay_behind_when_the_object_moves()
    {
        using var scene = new RenderFixture();
        var system = Particles(rate: 0f, lifetime: 5f);
        // With no start speed and no emission shape the particle starts at rest at the object's
        // position, and gravity alone moves it.
        system.main.startSpeed = 0f;
        system.shape.enabled = false;
        system.main.gravityModifier = 1f;
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Emitted before the object moves, so the particle must stay at x = 0 while the object
        // goes to 100. After one second it has fallen 0.5 * 9.81 * 1² = 4.905.
        system.Emit(1);
        system.transform.position = new Vector3(100f, 0f, 0f);
        system.Simulate(1f);

        var box = system.bounds;
        Assert.Equal(0f, box.center.x, 3);
        Assert.Equal(-0.5f * 9.81f, box.center.y, 3);
    }

    [Fact]
    public void Particles_are_drawn_as_one_quad_each_facing_the_camera()
    {
        using var scene = new RenderFixture();
        var camera = scene.AddCamera("Main", -1);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var system = Particles(rate: 0f, lifetime: 5f);
        system.main.startSpeed = 0f;
        system.Emit(3);
        scene.Host.Step();

        var draw = Assert.Single(scene.Device.Draws.Select(d => d.Draw), d => d.Renderer == system);
        var corners = draw.Mesh.vertices;
        // Triangles whose first two corners coincide cover no area and are left out, so spare room
        // in the mesh doesn't count. Three particles leave 3 * 2 = 6 triangles.
        var drawn = draw.Mesh.GetTriangles(0).Chunk(3).Where(t => corners[t[0]] != corners[t[1]]).ToArray();
        Assert.Equal(6, drawn.Length);
        // Facing a camera down +z, every quad lies in the particle's plane of constant z.
        Assert.All(drawn.SelectMany(t => t), i => Assert.Equal(corners[drawn[0][0]].z, corners[i].z, 4));
    }

    [Fact]
    public void A_baked_line_is_a_strip_of_its_width_facing_the_camera_coloured_from_start_to_end()
    {
        using var scene = new RenderFixture();
        var camera = scene.AddCamera("Main", -1);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0)]);
        line.startWidth = line.endWidth = 0.5f;
        line.startColor = Color.red;
        line.endColor = Color.blue;
        var mesh = new Mesh();

        line.BakeMesh(mesh, camera);
        // Three positions give two vertices each, and the two segments between them two triangles
        // each: 2 * 2 * 3 = 12 indices.
        Assert.Equal(6, mesh.vertexCount);
        Assert.Equal(12, mesh.triangles.Length);
        // The line runs along x and the camera looks along z, so the width can only show along y.
        Assert.Equal(0.5f, mesh.bounds.size.y, 4);
        Assert.Equal(4f, mesh.bounds.size.x, 4);
        Assert.Equal(0f, mesh.bounds.size.z, 4);
        // Vertices follow the line's order: the first belongs to the start and the last to the
        // end.
        Assert.Equal(Color.red, mesh.colors[0]);
        Assert.Equal(Color.blue, mesh.colors[5]);
    }

    [Fact]
    public void A_local_line_bakes_with_its_rotation_and_scale_only_when_asked()
    {
        using var scene = new RenderFixture();
        var camera = scene.AddCamera("Main", -1);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.transform.position = new Vector3(5f, 0f, 0f);
        line.transform.localScale = new Vector3(3f, 3f, 3f);
        line.SetPositions([Vector3.zero, Vector3.right]);
        var plain = new Mesh();
        var scaled = new Mesh();

        line.BakeMesh(plain, camera, useTransform: false);
        line.BakeMesh(scaled, camera, useTransform: true);
        // The unit-long line keeps length 1 without the transform and gets 1 * 3 with it. The
        // plain centre at 0.5 and not 5.5 shows that the object's position was left out too.
        Assert.Equal(1f, plain.bounds.size.x, 4);
        Assert.Equal(3f, scaled.bounds.size.x, 4);
        Assert.Equal(0.5f, plain.bounds.center.x, 4);
    }

    [Fact]
    public void A_trail_adds_points_as_its_object_moves_and_drops_them_after_its_time()
    {
        using var scene = new RenderFixture();
        scene.Host.FrameDelta = 0.1;
        var trail = new SceneObject("Comet").AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.minVertexDistance = 0.5f;
        // The object moves 1 unit a frame, more than the minimum distance of 0.5, so the trail
        // gains a point in each of the three frames.
        for (int i = 0; i < 3; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            scene.Host.Step();
        }
        Assert.Equal(3, trail.positionCount);
        // A move of 0.2 is too short for a new point, and the oldest point, about 0.3 s old, is
        // still within the 0.35 s, so the count stays at three.
        trail.transform.position = new Vector3(2.2f, 0f, 0f);
        scene.Host.Step();
        Assert.Equal(3, trail.positionCount);
        // Three more frames make even the newest point about 0.4 s old, so the trail empties
        // although its object stands still.
        scene.Host.Step(3);
        Assert.Equal(0, trail.positionCount);

        // The jump of 6.8 units is far over the minimum distance, so only the switched-off
        // emission keeps a point from being added.
        trail.emitting = false;
        trail.transform.position = new Vector3(9f, 0f, 0f);
        scene.Host.Step();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_property_block_changes_what_one_renderer_draws_with_and_leaves_the_shared_material_alone()
    {
        using var scene = new RenderFixture();
        scene.AddCamera("Main", -1);
        var shared = new Material(Shader.Standard) { color = Color.white };
        var first = scene.AddCube("First", 0);
        var second = scene.AddCube("Second", 0);
        // Both cubes share one material, so a block written into the material itself would also
        // turn the second cube green.
        first.sharedMaterial = second.sharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.green);
        first.SetPropertyBlock(block);
        scene.Host.Step();

        Assert.Equal(Color.green, scene.Device.Draws.Select(d => d.Draw).Single(d => d.Renderer == first).Material.color);
        Assert.Same(shared, scene.Device.Draws.Select(d => d.Draw).Single(d => d.Renderer == second).Material);
        Assert.Equal(Color.white, shared.color);
        var read = new MaterialPropertyBlock();
        // Fills the block it is given, which shows that the override can be read back from the
        // renderer.
        first.GetPropertyBlock(read);
        Assert.Equal(Color.green, read.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void Sorting_groups_keep_their_renderers_together_in_the_group_order()
    {
        using var scene = new RenderFixture();
        scene.AddCamera("Main", -1);
        var back = new SceneObject("Back").AddComponent<SortingGroup>();
        back.sortingOrder = 1;
        var front = new SceneObject("Front").AddComponent<SortingGroup>();
        front.sortingOrder = 2;
        // Order 100 is above the 0 of the cube in the front group, so without groups this cube
        // would be drawn last. The cubes are also created in a different order from the one
        // expected, so creation order can't pass the test.
        var inBackHigh = scene.AddCube("InBackHigh", 0, Shader.UnlitTransparent, back.transform);
        inBackHigh.sortingOrder = 100;
        var inFront = scene.AddCube("InFront", 0, Shader.UnlitTransparent, front.transform);
        var inBackLow = scene.AddCube("InBackLow", 0, Shader.UnlitTransparent, back.transform);
        scene.Host.Step();

        // The group order decides first (1 before 2), then the renderer's own order within the
        // group (0 before 100).
        Assert.Equal(["InBackLow", "InBackHigh", "InFront"], scene.Device.Draws.Select(d => d.Draw.Renderer.name));
    }
}
