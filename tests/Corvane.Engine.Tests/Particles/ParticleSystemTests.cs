/*
 * Checks the particle simulation by counts, positions and states, without drawing. A test starts a
 * TestEngine, gets a quiet system from Emitter, changes the few settings it is about, then plays
 * or emits and lets time pass through Advance, Frame or Simulate. Results are read with
 * ParticleCount, or through First and Read, which copy live particles out. The expected numbers
 * follow from Emitter's cycle of one second and from frames of 0.02 seconds. Where a birth or
 * death may fall on either side of a frame, a range is accepted.
 */
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Particles;

namespace Corvane.Engine.Tests.Particles;

/// <summary>The simulation by numbers: what is emitted, how long it lives, where it goes, and what reads it back.</summary>
public sealed class ParticleSystemTests
{
    /// <summary>A system that emits still, long-lived particles from a point, at a fixed seed, and does not play
    /// until told to.</summary>
    private static ParticleSystem Emitter(float rate = 0f, float lifetime = 100f, bool loop = true, string name = "Emitter")
    {
        var system = new SceneObject(name).Add<ParticleSystem>();
        system.UseAutoRandomSeed = false;
        // A fixed seed makes random speeds and directions the same in every run.
        system.RandomSeed = 7;
        system.Main.PlayOnAwake = false;
        system.Main.Loop = loop;
        // A cycle of one second keeps the sums simple: bursts repeat on whole seconds while
        // looping, and a system that does not loop is done emitting after one second.
        system.Main.Duration = 1f;
        // The default of 100 seconds outlasts the tests that count emissions, so the number alive
        // equals the number born.
        system.Main.StartLifetime = lifetime;
        system.Main.StartSpeed = 0f;
        system.Emission.RateOverTime = rate;
        system.Shape.Enabled = false;

        // Made in code, it started playing at once, as a system that plays on waking does.
        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        return system;
    }

    /// <summary>
    /// Bursts go off at the start of each cycle, so 2.5 seconds contain those at 0, 1 and 2, which
    /// is 90. In the last case the rate gives 20 * 0.9 = 18 and the burst 5 more.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 1f, 10)]
    [InlineData(10f, 0, 2.5f, 25)]
    [InlineData(0f, 30, 0.1f, 30)]
    [InlineData(0f, 30, 2.5f, 90)]
    [InlineData(20f, 5, 0.9f, 23)]
    public void Emits_by_its_rate_and_a_burst_in_each_cycle(float rate, int burst, float seconds, int expected)
    {
        using var engine = new TestEngine();
        var system = Emitter(rate);
        if (burst > 0)
            system.Emission.SetBursts([new ParticleBurst(0f, burst)]);

        system.Play();
        engine.Advance(seconds);

        Assert.Equal(expected, system.ParticleCount);
    }

    /// <summary>
    /// The highest maximum a system may ask for comes from the settings, or from the default when
    /// they say nothing. The second case sets it to 40, so that 40 is accepted and 41 refused.
    /// </summary>
    [Theory]
    [InlineData("{}", ParticleMainModule.DefaultMaxParticles, 10_000_000)]
    [InlineData("""{ "particles": { "maxParticles": 40 } }""", 40, 41)]
    public void Emit_stops_at_the_maximum_and_a_maximum_beyond_the_setting_is_refused(
        string settings, int allowed, int refused)
    {
        using var engine = new TestEngine(settings: Settings.Parse(settings));
        var system = Emitter();
        system.Main.MaxParticles = 30;

        // Asking for far more than fits must neither throw nor overflow the count; it fills the
        // system up to its maximum of 30.
        system.Emit(int.MaxValue);
        var capped = system.ParticleCount;
        system.Main.MaxParticles = allowed;
        var tooMany = Assert.Throws<ArgumentException>(() => system.Main.MaxParticles = refused);

        Assert.Equal(30, capped);
        Assert.Contains($"not {refused}", tooMany.Message);
        Assert.Contains(ParticleMainModule.MaxParticlesSetting, tooMany.Message);
        // The refused assignment leaves the earlier maximum in place.
        Assert.Equal(allowed, system.Main.MaxParticles);
    }

    [Fact]
    public void A_repeating_burst_goes_off_its_cycle_count_times_and_the_maximum_caps_the_count()
    {
        using var engine = new TestEngine();
        var system = Emitter(loop: false);
        // The burst goes off at 0.1, 0.3 and 0.5 seconds, so 4 particles exist at 0.2 and 12 at
        // the end. The system does not loop, which keeps a second cycle from adding more.
        system.Emission.SetBursts([new ParticleBurst(0.1f, 4f, cycleCount: 3, repeatInterval: 0.2f)]);
        system.Play();

        engine.Advance(0.2f);
        var afterFirst = system.ParticleCount;
        engine.Advance(0.8f);

        Assert.Equal(4, afterFirst);
        Assert.Equal(12, system.ParticleCount);

        // A rate of 1000 would give 1000 particles in this second, but births stop while the
        // system is at its maximum.
        var capped = Emitter(rate: 1000f, name: "Capped");
        capped.Main.MaxParticles = 50;
        capped.Play();
        engine.Advance(1f);
        Assert.Equal(50, capped.ParticleCount);
    }

    [Fact]
    public void A_start_delay_holds_emission_back_and_prewarm_starts_a_looping_system_full()
    {
        using var engine = new TestEngine();
        var delayed = Emitter(rate: 10f, name: "Delayed");
        delayed.Main.StartDelay = 0.5f;
        delayed.Play();
        engine.Advance(0.4f);
        Assert.Equal(0, delayed.ParticleCount);
        engine.Advance(0.5f);
        // At 0.9 seconds the system has emitted for 0.4, which is about 4 particles; the range
        // allows for one falling on a neighbouring frame.
        Assert.InRange(delayed.ParticleCount, 3, 5);

        var prewarmed = Emitter(rate: 10f, lifetime: 0.5f, name: "Prewarmed");
        // Prewarm applies to looping systems, which Emitter makes by default. Play then fills the
        // system as if it had been running: at 10 a second and half a second of life, 5 are alive
        // before any frame has run.
        prewarmed.Main.Prewarm = true;
        prewarmed.Play();
        Assert.Equal(5, prewarmed.ParticleCount);
        Assert.True(prewarmed.IsPlaying);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_finished_system_stops()
    {
        using var engine = new TestEngine();
        var system = Emitter(lifetime: 1f, loop: false);
        system.Emission.SetBursts([new ParticleBurst(0f, 5f)]);
        system.Play();

        // The burst at 0 lives for 1 second, so it is whole at 0.9 and gone at 1.1.
        engine.Advance(0.9f);
        Assert.Equal(5, system.ParticleCount);
        Assert.True(system.IsAlive());

        engine.Advance(0.2f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
        // Having emitted its one cycle and lost its last particle, the system stops by itself; no
        // call to Stop is made.
        Assert.False(system.IsPlaying);
        Assert.True(system.IsStopped);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_move_with_their_emitter_and_world_ones_stay_behind(
        ParticleSimulationSpace space, float centerX)
    {
        using var engine = new TestEngine();
        var system = Emitter();
        system.Main.SimulationSpace = space;
        system.Emit(3);

        // The emitter moves after the particles are born, so the centre of the bounds tells
        // whether they went with it. A frame then runs before the bounds are read.
        system.Transform.Position = new Vector3(5f, 0f, 0f);
        engine.Frame();

        Assert.Equal(3, system.ParticleCount);
        Assert.Equal(centerX, system.WorldBounds.Center.X, 1e-4f);
    }

    [Fact]
    public void A_moving_world_emitter_spreads_its_particles_along_its_path_by_distance()
    {
        using var engine = new TestEngine();
        var system = Emitter();
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Emission.RateOverDistance = 2f;
        system.Play();
        // This frame runs with the emitter still at the origin, so the path that is measured goes
        // from 0 to 10.
        engine.Frame();

        for (var i = 1; i <= 10; i++)
        {
            system.Transform.Position = new Vector3(i, 0f, 0f);
            engine.Frame();
        }

        var particles = new Particle[64];
        var count = system.GetParticles(particles);
        // Two particles per unit over ten units make 20. The array is longer than needed, and the
        // returned count tells how much of it was filled.
        Assert.Equal(20, count);
        var xs = particles.Take(count).Select(p => p.Position.X).Order().ToArray();
        // Spread along the path, births lie about 0.5 apart, so the outermost ones must be near
        // its two ends.
        Assert.InRange(xs[0], 0f, 0.6f);
        Assert.InRange(xs[^1], 9.4f, 10f);
    }

    [Fact]
    public void Simulate_with_a_fixed_seed_reproduces_the_same_particles_and_advances_by_huge_times_at_once()
    {
        using var engine = new TestEngine();
        var system = Emitter(rate: 10f, lifetime: 2f);
        system.Main.StartSpeed = new MinMaxCurve(1f, 3f);
        system.Shape.Enabled = true;
        system.Shape.ShapeType = ParticleShapeType.Sphere;

        system.Simulate(1.37f);
        var first = Read(system);
        // Simulate restarts by default, so the same time gives the same particles as before
        // instead of adding to them.
        system.Simulate(1.37f);
        var second = Read(system);
        system.Simulate(0.5f);
        // Without a restart the second call continues from 0.5 to 1.37 seconds.
        system.Simulate(0.87f, restart: false);
        var inTwo = Read(system);

        // Ten a second over 1.37 seconds give 13 whole particles.
        Assert.Equal(13, first.Length);
        Assert.Equal(first, second);
        // Just the counts are compared here: splitting the time may split the steps differently,
        // and positions may then differ by rounding.
        Assert.Equal(first.Length, inTwo.Length);
        Assert.True(system.IsPaused);

        var started = System.Diagnostics.Stopwatch.StartNew();
        // A million seconds would be fifty million frames of 0.02, so the system has to skip ahead
        // rather than step through them. Particles live 2 seconds, so about 20 from the rate are
        // left whatever the time.
        system.Simulate(1e6f);
        Assert.InRange(system.ParticleCount, 19, 21);
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(1), $"Simulating took {started.Elapsed}.");

        // Bursts added while it runs are counted from the time it has reached, however far it skips.
        system.Emission.SetBursts([new ParticleBurst(0f, 5f), new ParticleBurst(0.9f, 5f)]);
        system.Simulate(1e5f + 0.95f, restart: false);
        // The simulation ends about 0.95 seconds into a cycle. The last 2 seconds hold 20
        // particles from the rate and four bursts of 5, at 0 and 0.9 in this cycle and the one
        // before, so about 40. The oldest burst is then almost 2 seconds old and may already have
        // died, hence the lower end of the range.
        Assert.InRange(system.ParticleCount, 34, 41);
    }

    [Fact]
    public void Simulating_each_frame_and_playing_moves_particles_while_the_clock_is_stopped()
    {
        using var engine = new TestEngine();
        var system = Emitter(rate: 10f);
        system.Main.StartSpeed = 1f;
        system.Play();
        // With the scale at 0 the frames alone move nothing, so any progress comes from the calls
        // to Simulate below.
        Time.Scale = 0f;
        for (var i = 0; i < 50; i++)
        {
            engine.Frame();
            system.Simulate(Time.UnscaledDelta, withChildren: false, restart: false);
            // Simulate leaves the system paused. Play resumes it and must not start it again from
            // zero, or the particles would not add up.
            system.Play();
        }

        // Fifty frames of 0.02 unscaled seconds make one second, so 10 particles.
        Assert.Equal(10, system.ParticleCount);
        Assert.True(system.IsPlaying);

        var unscaled = Emitter(rate: 10f, name: "Unscaled");
        unscaled.Main.UseUnscaledTime = true;
        unscaled.Play();
        // The time scale is still 0 here, so the 5 particles show that this system follows the
        // unscaled clock.
        engine.Advance(0.5f);
        Assert.Equal(5, unscaled.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_run_out_or_clears_them_and_pause_freezes_them()
    {
        using var engine = new TestEngine();
        var system = Emitter(rate: 10f, lifetime: 0.5f);
        system.Main.StartSpeed = 1f;
        system.Play();
        engine.Advance(1f);

        system.Pause();
        var frozen = Read(system);
        engine.Advance(1f);
        // The comparison covers whole particles, so position and remaining lifetime must both have
        // stood still during the pause.
        Assert.Equal(frozen, Read(system));

        system.Play();
        system.Stop();
        // A plain Stop ends emission but the system counts as playing while particles are left, so
        // the two properties differ here.
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        engine.Advance(0.3f);
        // Of particles living 0.5 seconds, those younger than 0.2 at the stop are still alive
        // after 0.3, about two.
        Assert.InRange(system.ParticleCount, 1, 4);
        engine.Advance(0.3f);
        // After 0.6 seconds in all, even a particle born just before the stop has died, and the
        // system changes to stopped.
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);

        system.Play();
        engine.Advance(0.3f);
        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Children_play_pause_stop_and_simulate_with_their_parent_unless_told_not_to()
    {
        using var engine = new TestEngine();
        var parent = Emitter(rate: 10f, name: "Parent");
        var child = Emitter(rate: 10f, name: "Child");
        var grandchild = Emitter(rate: 10f, name: "Grandchild");
        child.Transform.SetParent(parent.Transform);
        // Holder has no particle system of its own, so reaching the grandchild requires the calls
        // to go on through such objects.
        grandchild.Transform.SetParent(new SceneObject("Holder").Transform);
        grandchild.Transform.Parent!.SetParent(child.Transform);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);

        // The parent is playing already; this call still has to start the systems below it.
        parent.Play();
        engine.Advance(0.5f);
        Assert.Equal(5, grandchild.ParticleCount);

        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.ParticleCount + grandchild.ParticleCount);

        // Simulating the parent carries the same 0.3 seconds to its descendants, 3 particles at 10
        // a second.
        parent.Simulate(0.3f);
        Assert.Equal(3, grandchild.ParticleCount);
        Assert.True(parent.IsAlive());
        parent.Clear();
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount + grandchild.ParticleCount);
    }

    [Fact]
    public void Particles_read_back_and_write_back_with_their_current_size_and_color()
    {
        using var engine = new TestEngine();
        var system = Emitter(lifetime: 2f);
        system.Main.StartSize = 2f;
        system.Main.StartColor = new Color(1f, 0.5f, 0f, 1f);
        system.SizeOverLifetime.Enabled = true;
        // Size falls in a straight line to zero over the particle's life, and the alpha below does
        // the same, so both should equal the share of life that is left.
        system.SizeOverLifetime.Size = new MinMaxCurve(1f, Curve.Linear(0f, 1f, 1f, 0f));
        system.ColorOverLifetime.Enabled = true;
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.White, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        system.ColorOverLifetime.Color = new MinMaxGradient(fade);
        system.Emit(2);
        engine.Frames(50);

        var particles = new Particle[1];
        // Two particles are alive but the array holds one, so one is copied and the count returned
        // is that of the copies.
        Assert.Equal(1, system.GetParticles(particles));
        var particle = particles[0];
        // The share is taken from the particle itself, so the checks on size and alpha do not
        // depend on the exact frame of its birth. Fifty frames are 1 of its 2 seconds.
        var left = particle.RemainingLifetime / particle.StartLifetime;
        Assert.InRange(left, 0.45f, 0.55f);
        Assert.Equal(new Vector3(2f * left), particle.GetCurrentSize3D(system), new Vector3Comparer(1e-3f));
        Assert.Equal(left, particle.GetCurrentColor(system).A, 1e-3f);
        // The gradient is white throughout, and multiplying the start colour by white leaves green
        // at 0.5.
        Assert.Equal(0.5f, particle.GetCurrentColor(system).G, 1e-3f);

        particle.Position = new Vector3(1f, 2f, 3f);
        particle.Velocity = new Vector3(0f, 1f, 0f);
        particle.RemainingLifetime = 0.5f;
        // Setting particles replaces all that were alive, so the count drops from two to one.
        system.SetParticles([particle], 1);
        engine.Frames(10);

        system.GetParticles(particles);
        Assert.Equal(1, system.ParticleCount);
        // Ten frames are 0.2 seconds, and at 1 unit a second Y goes from 2 to 2.2.
        Assert.Equal(new Vector3(1f, 2.2f, 3f), particles[0].Position, new Vector3Comparer(1e-3f));
        Assert.Equal(particle.RandomSeed, particles[0].RandomSeed);
        // The 0.3 seconds left are less than these 0.4, so the particle dies by the lifetime that
        // was written into it.
        engine.Frames(20);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Gravity_velocity_and_limits_over_lifetime_shape_the_motion()
    {
        using var engine = new TestEngine();
        var falling = Emitter(name: "Falling");
        falling.Main.GravityModifier = 1f;
        falling.Emit(1);
        var pushed = Emitter(name: "Pushed");
        pushed.VelocityOverLifetime.Enabled = true;
        pushed.VelocityOverLifetime.X = 2f;
        pushed.Emit(1);
        var limited = Emitter(name: "Limited");
        limited.Main.StartSpeed = 10f;
        limited.LimitVelocityOverLifetime.Enabled = true;
        limited.LimitVelocityOverLifetime.Limit = 1f;
        limited.Emit(1);

        engine.Advance(1f);

        var fell = First(falling);
        // Speed is gravity times age, with the age taken from the particle, so that a frame more
        // or less does not upset the result.
        Assert.Equal(-9.81f * (fell.StartLifetime - fell.RemainingLifetime), fell.Velocity.Y, 0.02f);
        var pushedFor = First(pushed).StartLifetime - First(pushed).RemainingLifetime;
        Assert.Equal(2f * pushedFor, First(pushed).Position.X, 1e-3f);
        // Velocity over lifetime moves the particle without being added to its own velocity, which
        // therefore stays at 0.
        Assert.Equal(0f, First(pushed).Velocity.X);
        // The particle starts at 10 and is held to the limit of 1.
        Assert.Equal(1f, First(limited).Velocity.Length(), 1e-3f);
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Hemisphere)]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Circle)]
    [InlineData(ParticleShapeType.Edge)]
    public void Each_shape_keeps_its_particles_inside_it_and_moving_its_way(ParticleShapeType type)
    {
        using var engine = new TestEngine();
        var system = Emitter();
        system.Main.StartSpeed = 1f;
        system.Shape.Enabled = true;
        system.Shape.ShapeType = type;
        // Radius 2 scaled by 2 gives a reach of 4 for the round shapes and the edge. The box takes
        // its size from the scale alone, so it reaches 1 to either side of the centre.
        system.Shape.Radius = 2f;
        system.Shape.Scale = new Vector3(2f);
        system.Emit(200);

        var particles = new Particle[200];
        // No frame has run since emitting, so these positions are the places of birth and the
        // velocities the starting ones.
        system.GetParticles(particles);
        foreach (var particle in particles)
        {
            var p = particle.Position;
            var v = particle.Velocity;
            // The shape's scale must not change the speed, so every direction has length 1.
            Assert.Equal(1f, v.Length(), 1e-3f);
            switch (type)
            {
                case ParticleShapeType.Sphere:
                    Assert.InRange(p.Length(), 0f, 4.001f);
                    break;
                case ParticleShapeType.Hemisphere:
                    Assert.InRange(p.Length(), 0f, 4.001f);
                    Assert.True(p.Z >= 0f && v.Z >= 0f);
                    break;
                case ParticleShapeType.Cone:
                    // Cone particles start on its flat base and spread forward. The angle is not
                    // set in this test, so 25 degrees has to match the module's default; its
                    // cosine, about 0.906, is the smallest forward part allowed.
                    Assert.Equal(0f, p.Z, 1e-4f);
                    Assert.True(v.Z >= MathF.Cos(25f * MathF.PI / 180f) - 1e-3f);
                    break;
                case ParticleShapeType.Box:
                    Assert.True(MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f && MathF.Abs(p.Z) <= 1f);
                    break;
                case ParticleShapeType.Circle:
                    // The circle lies in the XY plane, and its particles stay in that plane as
                    // they move.
                    Assert.Equal(0f, p.Z, 1e-4f);
                    Assert.Equal(0f, v.Z, 1e-4f);
                    break;
                default:
                    // This branch is the edge: a line along X whose particles go straight up.
                    Assert.True(MathF.Abs(p.X) <= 4.001f && p.Y == 0f && v == Vector3.UnitY);
                    break;
            }
        }

        // Lying inside the shape would also hold if all were born at one point, so most
        // birthplaces must differ as well.
        var spread = particles.Select(p => p.Position).Distinct().Count();
        Assert.True(spread > 150, $"Only {spread} distinct birthplaces.");
    }

    /// <summary>
    /// The sheet has 4 columns and 2 rows, so a tile is 0.25 by 0.5. Over the whole sheet, 0.5
    /// picks tile 4 of 8, the first of the lower row, whose Y is 0 because texture coordinates
    /// count from the bottom. 0.99 gives 7.92 and so tile 7, at X 0.75. In a single row, 0.3 * 4 =
    /// 1.2 picks column 1 of row 1.
    /// </summary>
    [Theory]
    [InlineData(ParticleSheetAnimation.WholeSheet, 0.5f, 0f, 0f)]
    [InlineData(ParticleSheetAnimation.WholeSheet, 0f, 0f, 0.5f)]
    [InlineData(ParticleSheetAnimation.WholeSheet, 0.99f, 0.75f, 0f)]
    [InlineData(ParticleSheetAnimation.SingleRow, 0.3f, 0.25f, 0f)]
    public void A_texture_sheet_picks_its_tile_by_the_frame_curve_counting_rows_from_the_top(
        ParticleSheetAnimation animation, float frame, float x, float y)
    {
        var sheet = new ParticleTextureSheetAnimationModule
        {
            NumTilesX = 4,
            NumTilesY = 2,
            Animation = animation,
            FrameOverTime = frame,
            UseRandomRow = false,
            RowIndex = 1,
        };

        // The frame curve is constant and random rows are off, so neither of these two arguments
        // affects the tile.
        var tile = sheet.TileAt(0.4f, 1234);

        Assert.Equal(new Rect(x, y, 0.25f, 0.5f), tile);
    }

    [Fact]
    public void A_system_is_stored_and_copied_with_its_modules()
    {
        using var engine = new TestEngine();
        var system = Emitter(rate: 12f);
        system.Main.StartColor = new MinMaxGradient(Color.Red, Color.Blue);
        system.Emission.SetBursts([new ParticleBurst(0.25f, 8f)]);
        system.TextureSheetAnimation.NumTilesX = 3;
        // The copy is taken after the settings are made, so it has to carry them. The same object
        // is then written as text and read back, and both results go through one set of checks.
        var copy = EngineObject.Instantiate(system.SceneObject).Get<ParticleSystem>()!;

        var text = System.Text.Encoding.UTF8.GetString(
            ContentFiles.WriteTemplate(system.SceneObject));
        var read = ContentFiles.ReadTemplate(System.Text.Encoding.UTF8.GetBytes(text), "fx.prefab");
        var loaded = read.Value!.Root.Get<ParticleSystem>()!;

        foreach (var other in new[] { copy, loaded })
        {
            // Each system must own its modules; a shared one would let a change to the copy alter
            // the source.
            Assert.NotSame(system.Main, other.Main);
            Assert.Equal(12f, other.Emission.RateOverTime.Constant);
            Assert.Equal(MinMaxGradientMode.TwoColors, other.Main.StartColor.Mode);
            Assert.Equal(Color.Blue, other.Main.StartColor.ColorMax);
            Assert.Equal(8f, other.Emission.GetBurst(0).Count.Constant);
            Assert.Equal(3, other.TextureSheetAnimation.NumTilesX);
            // The renderer was not added by the test but comes with the system, and has to survive
            // both ways of copying.
            Assert.NotNull(other.Get<ParticleSystemRenderer>());
        }

        Assert.Contains("\"rateOverTime\"", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies out a single particle through an array of one. At least one must be alive, since the
    /// count returned is not checked.
    /// </summary>
    private static Particle First(ParticleSystem system)
    {
        var particles = new Particle[1];
        system.GetParticles(particles);
        return particles[0];
    }

    /// <summary>
    /// Sizes the array to the number alive, so the result has no unfilled slots and two snapshots
    /// can be compared element by element.
    /// </summary>
    private static Particle[] Read(ParticleSystem system)
    {
        var particles = new Particle[system.ParticleCount];
        system.GetParticles(particles);
        return particles;
    }

    /// <summary>
    /// Accepts vectors within a distance of each other, for results that carry rounding from many
    /// steps.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// A constant hash keeps the rule that equal values have equal hashes, which no finer hash
        /// could do for near matches.
        /// </summary>
        public int GetHashCode(Vector3 value) => 0;
    }
}
