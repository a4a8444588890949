/*
 * Covers how particles and trails become geometry and pixels. The mesh tests run in a TestEngine,
 * emit or place known particles, bake them into a Mesh and count or measure its vertices, which
 * needs no drawing. The graphics tests use a RenderScene instead, run real frames and read pixels
 * or allocated bytes. Still supplies a silent system for the particle tests and Particles a tinted
 * material; the trail tests create their own TrailRenderer and move it between frames.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Particles;

namespace Corvane.Engine.Tests.Particles;

/// <summary>What the particle and trail renderers build and draw.</summary>
public sealed class ParticleRenderingTests
{
    /// <summary>
    /// Builds a system that holds just what a test emits or sets: no rate, no speed, no shape and a
    /// lifetime far longer than the tests run. The fixed seed setting keeps random picks
    /// repeatable. Stopping with a clear comes last, so that nothing born before the settings were
    /// in place is left over.
    /// </summary>
    private static ParticleSystem Still(Vector3 position, float size = 1f, string name = "Particles")
    {
        var system = new SceneObject(name).Add<ParticleSystem>();
        system.Transform.Position = position;
        system.UseAutoRandomSeed = false;
        system.Main.PlayOnAwake = false;
        system.Main.StartSpeed = 0f;
        system.Main.StartSize = size;
        system.Main.StartLifetime = 100f;
        system.Shape.Enabled = false;
        system.Emission.RateOverTime = 0f;
        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        return system;
    }

    /// <summary>
    /// The shader name doubles as the material's name. The name must be one Shader.Find knows, as
    /// its result is used without a null check.
    /// </summary>
    private static Material Particles(string shader, Color tint) =>
        new Material(Shader.Find(shader)!) { Name = shader }.With("_TintColor", tint);

    [Fact]
    public void Each_particle_is_a_quad_facing_the_camera_sized_and_tiled_as_the_system_says()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        var system = Still(new Vector3(0f, 0f, 5f), size: 2f);
        system.TextureSheetAnimation.Enabled = true;
        system.TextureSheetAnimation.NumTilesX = 2;
        // A constant frame of 0 holds every particle on the first of the two tiles, so the
        // expected texture coordinates do not depend on age.
        system.TextureSheetAnimation.FrameOverTime = 0f;
        system.Emit(3);
        var mesh = new Mesh();

        system.Get<ParticleSystemRenderer>()!.BakeMesh(mesh, camera);

        // Each of the three particles takes 4 vertices and 6 indices, the two triangles of its
        // quad.
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(18, mesh.GetIndices(0).Length);
        var corners = mesh.Vertices.Take(4).ToArray();
        // Corners run from bottom left over top left and top right to bottom right. Size 2 puts
        // them 1 from the centre, and Z is 0 although the system stands at 5, because the baked
        // vertices are relative to the system.
        Assert.Equal(new Vector3(-1f, -1f, 0f), corners[0]);
        Assert.Equal(new Vector3(-1f, 1f, 0f), corners[1]);
        Assert.Equal(new Vector3(1f, 1f, 0f), corners[2]);
        Assert.Equal(new Vector3(1f, -1f, 0f), corners[3]);
        // Corner 2 is the top right one. On the left tile of two it lies at half the sheet's width
        // and at its full height.
        Assert.Equal(new Vector2(0.5f, 1f), mesh.Uv[2]);
    }

    /// <summary>
    /// Expected are the sizes of the quad's bounds. Stretch is 1 wide and 5 long: size 1 times the
    /// length scale, plus speed 4 times the velocity scale. The horizontal quad lies flat on the
    /// ground, with extent in X and Z, and the vertical one stands upright without depth.
    /// </summary>
    [Theory]
    [InlineData(ParticleRenderMode.Stretch, 1f, 5f, 0f)]
    [InlineData(ParticleRenderMode.HorizontalBillboard, 1f, 0f, 1f)]
    [InlineData(ParticleRenderMode.VerticalBillboard, 1f, 1f, 0f)]
    public void Other_modes_lay_the_quad_along_the_velocity_the_ground_or_the_vertical(
        ParticleRenderMode mode, float width, float height, float depth)
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        var system = Still(Vector3.Zero);
        system.Main.StartSpeed = 4f;
        system.Shape.Enabled = true;
        // An edge of zero length is a single point from which particles move straight up, so the
        // direction of the velocity is known without any randomness.
        system.Shape.ShapeType = ParticleShapeType.Edge;
        system.Shape.Radius = 0f;
        system.Emit(1);
        var renderer = system.Get<ParticleSystemRenderer>()!;
        renderer.RenderMode = mode;
        renderer.LengthScale = 1f;
        renderer.VelocityScale = 1f;
        var mesh = new Mesh();

        renderer.BakeMesh(mesh, camera);
        mesh.RecalculateBounds();

        Assert.Equal(new Vector3(width, height, depth), mesh.Bounds.Size, new Tolerance(1e-4f));
        // The stretched quad hangs behind its particle: the particle sits at the origin moving up,
        // so the top edge is at 0 and the rest reaches down to -5.
        if (mode == ParticleRenderMode.Stretch)
            Assert.Equal(0f, mesh.Bounds.Max.Y, 1e-4f);
    }

    [Fact]
    public void The_mesh_mode_draws_a_sized_copy_of_the_mesh_for_each_particle()
    {
        using var engine = new TestEngine();
        var system = Still(Vector3.Zero, size: 3f);
        system.Emit(2);
        var renderer = system.Get<ParticleSystemRenderer>()!;
        renderer.RenderMode = ParticleRenderMode.Mesh;
        renderer.Mesh = PrimitiveMeshes.Cube();
        var mesh = new Mesh();

        // No camera is passed, as mesh particles do not turn to face one.
        renderer.BakeMesh(mesh);
        mesh.RecalculateBounds();

        Assert.Equal(2 * renderer.Mesh.VertexCount, mesh.VertexCount);
        Assert.Equal(2 * renderer.Mesh.GetIndices(0).Length, mesh.GetIndices(0).Length);
        // Both particles sit on the same spot, so the bounds are those of a single cube scaled to
        // 3.
        Assert.Equal(new Vector3(3f), mesh.Bounds.Size, new Tolerance(1e-4f));
        // The second copy's indices must be shifted by the vertex count of the first copy; without
        // the shift both copies would draw the same vertices. The first index of the second copy
        // is compared with the first index of the source mesh.
        Assert.Equal(renderer.Mesh.VertexCount, mesh.GetIndices(0)[renderer.Mesh.GetIndices(0).Length]
            - renderer.Mesh.GetIndices(0)[0]);
    }

    [Fact]
    public void Sorting_by_distance_draws_the_far_particles_first()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        var system = Still(Vector3.Zero);
        // In world space the positions set below are the distances along the camera's view,
        // whatever the system's own transform.
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        var renderer = system.Get<ParticleSystemRenderer>()!;
        renderer.SortMode = ParticleSortMode.Distance;
        // The near red particle is passed first, so the expected order can come from sorting
        // alone.
        system.SetParticles(
        [
            new Particle
            {
                // Remaining and start lifetime are set together, as a particle written by hand
                // gets neither from the system.
                Position = new Vector3(0, 0, 2), StartLifetime = 9, RemainingLifetime = 9, StartSize3D = Vector3.One,
                StartColor = Color.Red,
            },
            new Particle
            {
                Position = new Vector3(0, 0, 8), StartLifetime = 9, RemainingLifetime = 9, StartSize3D = Vector3.One,
                StartColor = Color.Green,
            },
        ], 2);
        var mesh = new Mesh();

        renderer.BakeMesh(mesh, camera);

        // Vertex 0 belongs to the first quad drawn and vertex 4 to the second. Far before near is
        // the order blending needs.
        Assert.Equal(new Color32(0, 255, 0, 255), mesh.Colors32[0]);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.Colors32[4]);
    }

    /// <summary>
    /// The two quads stand left and right of the centre, so one frame shows both kinds of blending,
    /// and a corner pixel shows that the background elsewhere is untouched.
    /// </summary>
    [GraphicsFact]
    public void A_blended_particle_shows_its_color_and_an_additive_one_brightens_what_is_behind()
    {
        using var scene = new RenderScene();
        var blended = Still(new Vector3(-1f, 0f, 4f), size: 1.5f, name: "Blended");
        blended.Main.StartColor = new Color(1f, 0f, 0f, 1f);
        blended.Get<ParticleSystemRenderer>()!.SharedMaterial = Particles("Corvane/Particles/Alpha Blended", Color.White);
        blended.Emit(1);
        var additive = Still(new Vector3(1f, 0f, 4f), size: 1.5f, name: "Additive");
        additive.Main.StartColor = new Color(0f, 0.5f, 0f, 1f);
        additive.Get<ParticleSystemRenderer>()!.SharedMaterial = Particles("Corvane/Particles/Additive", Color.White);
        additive.Emit(1);

        // The frame must run before the pixels are read, since they are taken from what was last
        // drawn.
        scene.Host.RunFrame();
        var left = scene.Pixel(RenderScene.Width / 2 - 8, RenderScene.Height / 2);
        var right = scene.Pixel(RenderScene.Width / 2 + 8, RenderScene.Height / 2);
        var corner = scene.Pixel(2, 2);

        Assert.True(RenderScene.Near(new Color32(255, 0, 0, 255), left), $"Blended pixel {left}.");
        // The particle adds half green, 128, and has no blue of its own. The blue of 0.2 * 255 =
        // 51 is the background showing through, which ordinary blending at full alpha would have
        // hidden.
        Assert.True(RenderScene.Near(new Color32(0, 128, (byte)(255 * 0.2f), 255), right), $"Additive pixel {right}.");
        Assert.True(RenderScene.Near((Color32)RenderScene.Background, corner), $"Background {corner}.");
    }

    /// <summary>A red particle 1 behind a half-transparent green quad: a fudge beyond -1 sorts it in front.</summary>
    [GraphicsTheory]
    [InlineData(0f, false)]
    [InlineData(-0.5f, false)]
    [InlineData(-1.5f, true)]
    public void The_sorting_fudge_moves_particles_in_the_sort_of_transparent_draws(float fudge, bool inFront)
    {
        using var scene = new RenderScene();
        var system = Still(new Vector3(0f, 0f, 5f), size: 2f);
        system.Main.StartColor = new Color(1f, 0f, 0f, 1f);
        var renderer = system.Get<ParticleSystemRenderer>()!;
        renderer.SharedMaterial = Particles("Corvane/Particles/Alpha Blended", Color.White);
        // The fudge shifts the distance used for sorting, not the position. The particle is at 5
        // and the glass at 4: -0.5 gives 4.5, still behind, and -1.5 gives 3.5, in front.
        renderer.SortingFudge = fudge;
        system.Emit(1);
        var glass = Particles("Corvane/Particles/Alpha Blended", new Color(0f, 1f, 0f, 0.5f));
        var pane = PrimitiveMeshes.Quad();
        // White vertex colours leave the tint as the pane's own colour.
        pane.Colors32 = [.. Enumerable.Repeat(new Color32(255, 255, 255, 255), pane.VertexCount)];
        RenderScene.Add(pane, glass, new Vector3(0f, 0f, 4f), "Glass");

        var center = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        // Drawn last, the particle covers the glass; drawn first, the glass tints it half green.
        Assert.Equal(inFront, center.G < 20);
        // Red must remain in both orders, as glass of half alpha dims it but cannot remove it.
        // This catches a particle that was not drawn at all.
        Assert.InRange(center.R, 100, 255);
    }

    [Fact]
    public void A_trail_leaves_a_point_each_min_distance_and_drops_them_after_its_time()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var trail = new SceneObject("Trail").Add<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.25f;
        var mesh = new Mesh();

        // Ten frames at 0.1 a frame leave a point every third frame, the first where it started; the last lies at
        // the head, which then needs no vertices of its own.
        for (var i = 0; i < 10; i++)
        {
            // Points fall at x = 0, 0.3, 0.6 and 0.9, the first positions at least 0.25 from the
            // point before, which makes four.
            trail.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            engine.Frame();
        }

        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));
        trail.BakeMesh(mesh, camera);
        // Each point gives two vertices, one on either edge, and the three stretches between four
        // points take 6 indices each.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(18, mesh.GetIndices(0).Length);

        trail.Transform.Position = new Vector3(1f, 0f, 0f);
        trail.BakeMesh(mesh, camera);
        // The head has moved 0.1 past the last point without a frame running. Baking joins it to
        // the trail with two more vertices, though no point is stored.
        Assert.Equal(10, mesh.VertexCount);

        // The points were left 0.06 s apart, the first at 0.02 s; each lasts half a second.
        trail.Emitting = false;
        // Ten frames have taken 0.2 s, so this reaches 0.55 s. The first point ran out at 0.52 and
        // the second lasts until 0.58, which leaves three.
        engine.Advance(0.35f);
        Assert.Equal(3, trail.PositionCount);
        engine.Advance(0.3f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_trail_is_as_wide_as_its_curve_colored_by_its_gradient_and_cleared_on_demand()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var trail = new SceneObject("Trail").Add<TrailRenderer>();
        trail.StartWidth = 2f;
        trail.EndWidth = 0f;
        var colors = new Gradient();
        // Without alpha keys the gradient is opaque, as the alpha of 255 expected below shows.
        colors.SetKeys([new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)], []);
        trail.ColorGradient = colors;
        engine.Frame();
        trail.Transform.Position = new Vector3(4f, 0f, 0f);
        engine.Frame();
        var mesh = new Mesh();

        trail.BakeMesh(mesh, camera);

        var vertices = mesh.Vertices;
        // Vertices run from the oldest point to the newest, so the last pair is the head. There
        // the start width and the colour at 0 apply, while the tail moves towards the end values.
        var newest = vertices[^2..];
        Assert.Equal(2f, Vector3.Distance(newest[0], newest[1]), 1e-3f);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.Colors32[^1]);
        // The tail need not be fully blue; some blue is enough to show that the colour changes
        // along the trail.
        Assert.True(mesh.Colors32[0].B > 0);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void An_autodestructing_trail_destroys_its_object_once_its_points_are_gone()
    {
        using var engine = new TestEngine();
        var trail = new SceneObject("Spark").Add<TrailRenderer>();
        trail.Time = 0.1f;
        trail.Autodestruct = true;
        // A frame has to run while the trail still emits, so that there is a point whose expiry
        // can trigger the destruction.
        engine.Frame();
        trail.Emitting = false;

        engine.Advance(0.2f);

        Assert.True(trail.SceneObject.IsMissing);
    }

    /// <summary>
    /// Compares the bytes allocated over ten frames before and after the particles are switched on.
    /// Each measurement follows 30 unmeasured frames, so that buffers have grown and code is
    /// compiled. The two figures must be equal to the byte.
    /// </summary>
    [GraphicsFact]
    public void A_frame_with_ten_thousand_live_particles_and_a_trail_allocates_nothing()
    {
        using var scene = new RenderScene();
        var system = Still(new Vector3(0f, 0f, 10f), size: 0.05f);
        // The maximum has to be raised before emitting, as Emit stops at it. With lifetimes of 50
        // seconds or more nothing dies during the test, so the system stays full and its rate has
        // no room to add more.
        system.Main.MaxParticles = 10_000;
        system.Main.StartLifetime = new MinMaxCurve(50f, 100f);
        system.Main.StartSpeed = new MinMaxCurve(0.01f, 0.1f);
        system.Main.GravityModifier = 0.001f;
        system.Shape.Enabled = true;
        system.Shape.ShapeType = ParticleShapeType.Sphere;
        system.Emission.RateOverTime = 1000f;
        // These modules are switched on so that the per-particle work they cause is part of what
        // is measured.
        system.SizeOverLifetime.Enabled = true;
        system.ColorOverLifetime.Enabled = true;
        system.RotationOverLifetime.Enabled = true;
        system.TextureSheetAnimation.Enabled = true;
        var renderer = system.Get<ParticleSystemRenderer>()!;
        renderer.SortMode = ParticleSortMode.Distance;
        renderer.SharedMaterial = Particles("Corvane/Particles/Additive", Color.White);
        var trail = new SceneObject("Trail").Add<TrailRenderer>();
        // One draw in each queue: the queues' own sorting is the camera's business, not these renderers'.
        trail.SharedMaterial = RenderScene.Unlit(Color.White);
        // With no minimum distance, a moving trail can leave a point on each frame, and the short
        // time makes old ones expire meanwhile.
        trail.MinVertexDistance = 0f;
        trail.Time = 0.3f;

        // The fixture reads every frame back into a new array; what it allocates alone is the baseline.
        AllocatedOverFrames(scene, trail, 30);
        var baseline = AllocatedOverFrames(scene, trail, 10);
        system.Emit(10_000);
        system.Play();
        AllocatedOverFrames(scene, trail, 30);
        var allocated = AllocatedOverFrames(scene, trail, 10);

        Assert.Equal(10_000, system.ParticleCount);
        // Guards the result: renderers that were culled would allocate nothing and prove nothing.
        Assert.True(renderer.IsVisible && trail.IsVisible);
        Assert.Equal(baseline, allocated);
    }

    /// <summary>
    /// Runs the given number of frames and returns the bytes allocated meanwhile by the calling
    /// thread; other threads are not counted. The trail jumps round a circle of radius 1, almost
    /// one unit a frame, so it has a new stretch to build each time. The loop starts at 0 on each
    /// call, which gives equal runs equal paths.
    /// </summary>
    private static long AllocatedOverFrames(RenderScene scene, TrailRenderer trail, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            trail.Transform.Position = new Vector3(MathF.Sin(i), MathF.Cos(i), 8f);
            scene.Host.RunFrame();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors whose distance is within the given limit, measured over all
    /// axes together and not per component.
    /// </summary>
    private sealed class Tolerance(float within) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;

        /// <summary>
        /// Vectors counted as equal must share a hash, and closeness does not divide vectors into
        /// groups, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 value) => 0;
    }
}

/// <summary>
/// Stands outside the test class because extension methods must be declared in a static class that
/// is not nested.
/// </summary>
internal static class MaterialSetup
{
    /// <summary>
    /// Changes the material it is given and returns that same one, so a colour can be set within
    /// the expression that creates the material.
    /// </summary>
    public static Material With(this Material material, string name, Color value)
    {
        material.SetColor(name, value);
        return material;
    }
}
