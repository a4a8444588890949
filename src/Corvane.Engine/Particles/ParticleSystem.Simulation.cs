using Corvane.Engine.Physics;

namespace Corvane.Engine.Particles;

/// <summary>The step: ageing and moving the particles, then emitting for the time that passed.</summary>
public sealed partial class ParticleSystem
{
    /// <summary>Counts emitted are rounded up from this close below a whole number, so that a rate summed over
    /// many steps does not lose one to rounding.</summary>
    private const float CountSlack = 1e-4f;

    /// <summary>The world's gravity while nothing has made the physics, which starts with the same.</summary>
    private static readonly Vector3 defaultGravity = new(0f, -9.81f, 0f);

    private void PlayOwn()
    {
        switch (state)
        {
            case PlayState.Paused:
                state = PlayState.Playing;
                return;
            case PlayState.Playing when emitting:
                return;
            case PlayState.Playing:
                StartCycle();
                return;
        }

        Reseed();
        state = PlayState.Playing;
        StartCycle();
        if (main.Prewarm && main.Loop)
        {
            // A prewarmed system starts as if one cycle had already run: no delay, particles already out.
            delayLeft = 0f;
            Advance(main.Duration);
        }
    }

    private void StartCycle()
    {
        emitting = true;
        time = 0f;
        timeCarry = 0f;
        distanceCarry = 0f;
        emitterPlaced = false;
        delayLeft = MathF.Max(0f, main.StartDelay.Evaluate(0f, random.Value()));
        ResetBursts();
    }

    private void StopOwn(ParticleStopBehavior behavior)
    {
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear || pool.Count == 0)
        {
            ClearOwn();
            state = PlayState.Stopped;
        }
        else if (state == PlayState.Paused)
        {
            state = PlayState.Playing;
        }
    }

    private void ClearOwn()
    {
        pool.Clear();
        hasBounds = false;
    }

    private void SimulateOwn(float seconds, bool restart)
    {
        if (restart)
        {
            ClearOwn();
            state = PlayState.Stopped;
        }

        if (state == PlayState.Stopped)
        {
            Reseed();
            state = PlayState.Playing;
            StartCycle();
        }

        state = PlayState.Playing;
        Advance(MathF.Max(seconds, 0f));
        state = PlayState.Paused;
    }

    /// <summary>
    /// Steps through <paramref name="seconds"/> in short steps. What lies further back than the longest life
    /// cannot be seen any more, so a longer advance skips the cycles before that and simulates only the end.
    /// </summary>
    private void Advance(float seconds)
    {
        var window = main.StartLifetime.Maximum + SimulateStep;
        if (seconds > window + delayLeft)
        {
            var skipped = seconds - window;
            var beforeDelay = MathF.Min(delayLeft, skipped);
            delayLeft -= beforeDelay;
            SkipCycleTime(skipped - beforeDelay);
            seconds = window;
        }

        while (seconds > 0f && state == PlayState.Playing)
        {
            var step = MathF.Min(seconds, SimulateStep);
            Step(step);
            seconds -= step;
        }
    }

    /// <summary>Moves the cycle on by <paramref name="seconds"/> with no particles made: all that would have been
    /// made then has died by the end of the advance.</summary>
    private void SkipCycleTime(float seconds)
    {
        if (seconds <= 0f)
            return;
        pool.Clear();
        timeCarry = 0f;
        var end = time + seconds;
        if (end < main.Duration)
        {
            time = end;
        }
        else if (main.Loop)
        {
            time = Scalar.Repeat(end, main.Duration);
        }
        else
        {
            time = main.Duration;
            emitting = false;
        }

        // Bursts before the new time went off with the skipped particles.
        ResetBursts();
    }

    [PerFrame]
    internal void Step(float dt)
    {
        if (state != PlayState.Playing || !(dt > 0f))
            return;
        var objectToWorld = ObjectToWorld();
        var toWorld = main.SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : objectToWorld;
        if (delayLeft > 0f)
        {
            var waited = MathF.Min(delayLeft, dt);
            delayLeft -= waited;
            dt -= waited;
            if (dt <= 0f)
            {
                UpdateBounds();
                return;
            }
        }

        Move(dt, toWorld);
        if (emitting)
            EmitFor(dt, objectToWorld);
        else
            time = MathF.Min(time + dt, main.Duration);

        if (!emitting && pool.Count == 0)
            state = PlayState.Stopped;
        UpdateBounds();
    }

    /// <summary>Ages every particle by <paramref name="dt"/>, removes the dead, and moves and turns the rest.</summary>
    [PerFrame]
    private void Move(float dt, in Matrix4x4 toWorld)
    {
        // Read from the physics only where it exists: particles alone do not make a physics world.
        var gravity = PhysicsScene.Current?.Gravity ?? defaultGravity;
        var local = main.SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4.Invert(toWorld, out var toSimulation);
        if (local)
            gravity = Vector3.TransformNormal(gravity, toSimulation);
        var velocityModule = velocityOverLifetime.Enabled ? velocityOverLifetime : null;
        var velocityToSimulation = velocityModule is null || velocityModule.Space == main.SimulationSpace
            ? Matrix4x4.Identity
            : local ? toSimulation : toWorld;
        var limit = limitVelocityOverLifetime.Enabled ? limitVelocityOverLifetime : null;
        var spin = rotationOverLifetime.Enabled ? rotationOverLifetime : null;
        var systemTime = time / main.Duration;

        var remaining = pool.Remaining;
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            remaining[i] -= dt;
            if (remaining[i] <= 0f)
                pool.RemoveAt(i);
        }

        var count = pool.Count;
        for (var i = 0; i < count; i++)
        {
            var seed = pool.Seed[i];
            var age = 1f - remaining[i] / pool.StartLifetime[i];
            ref var velocity = ref pool.Velocity[i];
            velocity += gravity * (main.GravityModifier.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.Gravity)) * dt);

            var added = Vector3.Zero;
            if (velocityModule is not null)
            {
                added = Vector3.TransformNormal(velocityModule.At(age, seed), velocityToSimulation);
            }

            if (limit is not null)
                Limit(ref velocity, added, limit.Limit.Evaluate(age, ParticleRandom.Fraction(seed, Salt.Limit)),
                    limit.Dampen, dt);

            pool.Position[i] += (velocity + added) * dt;

            var turn = pool.AngularVelocity[i];
            if (spin is not null)
            {
                var fraction = ParticleRandom.Fraction(seed, Salt.Spin);
                turn += spin.SeparateAxes
                    ? new Vector3(spin.X.Evaluate(age, fraction), spin.Y.Evaluate(age, fraction), spin.Z.Evaluate(age, fraction))
                    : new Vector3(0f, 0f, spin.Z.Evaluate(age, fraction));
            }

            pool.Rotation[i] += turn * dt;
        }
    }

    /// <summary>Takes the part <paramref name="dampen"/> a second of the speed above <paramref name="limit"/> off
    /// the particle's own velocity.</summary>
    private static void Limit(ref Vector3 velocity, Vector3 added, float limit, float dampen, float dt)
    {
        var total = velocity + added;
        var speed = total.Length();
        if (speed <= limit || speed <= 0f)
            return;
        var kept = (speed - limit) * MathF.Pow(1f - dampen, dt);
        velocity = total * ((limit + kept) / speed) - added;
    }

    /// <summary>Emits for the time from the cycle's present to <paramref name="dt"/> later, wrapping at the end of a
    /// looping cycle, and stops emitting at the end of one that does not loop.</summary>
    [PerFrame]
    private void EmitFor(float dt, in Matrix4x4 objectToWorld)
    {
        var movement = EmitterMovement();
        var left = dt;
        while (left > 0f && emitting)
        {
            var span = MathF.Min(left, main.Duration - time);
            EmitOver(time, time + span, left - span, dt, movement, objectToWorld);
            time += span;
            left -= span;
            if (time < main.Duration)
                break;
            if (!main.Loop)
            {
                emitting = false;
                time = main.Duration;
                break;
            }

            time = 0f;
            ResetBursts();
        }
    }

    /// <summary>
    /// Emits what the rates and bursts owe between cycle times <paramref name="from"/> and <paramref name="to"/>,
    /// each particle aged by the time from its birth to the end of the step, which is <paramref name="after"/>
    /// seconds past <paramref name="to"/>.
    /// </summary>
    private void EmitOver(float from, float to, float after, float dt, Vector3 movement, in Matrix4x4 objectToWorld)
    {
        if (!emission.Enabled)
            return;
        var span = to - from;
        var systemTime = from / main.Duration;
        timeCarry += emission.RateOverTime.Evaluate(systemTime, random.Value()) * span;
        distanceCarry += emission.RateOverDistance.Evaluate(systemTime, random.Value()) * movement.Length() * (span / dt);
        var count = (int)(timeCarry + distanceCarry + CountSlack);
        if (count > 0)
        {
            var fromCarry = Math.Min(count, (int)(timeCarry + CountSlack));
            timeCarry = MathF.Max(0f, timeCarry - fromCarry);
            distanceCarry = MathF.Max(0f, distanceCarry - (count - fromCarry));
            for (var i = 0; i < count; i++)
            {
                // Spread over the span: the first born is the oldest; the emitter was further back along its path.
                var born = (i + 1f) / count;
                var age = span * (1f - born) + after;
                EmitOne(age, objectToWorld, -movement * (age / dt));
            }
        }

        var bursts = emission.BurstSpan;
        if (burstsFired.Length != bursts.Length)
            ResetBursts();
        for (var b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            while (burst.CycleCount == 0 || burstsFired[b] < burst.CycleCount)
            {
                var at = burst.Time + burstsFired[b] * burst.RepeatInterval;
                if (at >= to || at >= main.Duration)
                    break;
                burstsFired[b]++;
                if (burst.Probability < 1f && random.Value() > burst.Probability)
                    continue;
                var n = (int)(burst.Count.Evaluate(systemTime, random.Value()) + CountSlack);
                var age = MathF.Max(0f, to - at) + after;
                for (var i = 0; i < n; i++)
                    EmitOne(age, objectToWorld, Vector3.Zero);
            }
        }
    }

    /// <summary>How far the emitter moved in the world since the last step; none on the first.</summary>
    private Vector3 EmitterMovement()
    {
        var position = Transform.Position;
        var moved = emitterPlaced ? position - lastEmitterPosition : Vector3.Zero;
        lastEmitterPosition = position;
        emitterPlaced = true;
        return main.SimulationSpace == ParticleSimulationSpace.World ? moved : Vector3.Zero;
    }

    /// <summary>Makes one particle from the shape and the start settings, already <paramref name="age"/> seconds
    /// old; <paramref name="offset"/> moves its birthplace, in the world, for a system there.</summary>
    internal void EmitOne(float age, in Matrix4x4 objectToWorld, Vector3 offset)
    {
        var index = pool.Add(main.MaxParticles);
        if (index < 0)
            return;
        var seed = random.NextSeed();
        var systemTime = time / main.Duration;
        var lifetime = main.StartLifetime.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.Lifetime));
        if (!(lifetime > age))
        {
            pool.RemoveAt(index);
            return;
        }

        shape.Sample(ref random, out var point, out var direction);
        var speed = main.StartSpeed.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.Speed));
        if (main.ScalingMode == ParticleScalingMode.Shape)
            point *= Transform.LossyScale;
        Vector3 position, velocity;
        if (main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(point, objectToWorld) + offset;
            var turned = Vector3.TransformNormal(direction, objectToWorld);
            velocity = turned.LengthSquared() > 0f ? Vector3.Normalize(turned) * speed : Vector3.Zero;
        }
        else
        {
            position = point;
            velocity = direction * speed;
        }

        var size = main.StartSize.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.Size));
        pool.StartSize[index] = main.StartSize3D
            ? new Vector3(size, main.StartSizeY.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.SizeY)),
                main.StartSizeZ.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.SizeZ)))
            : new Vector3(size);
        var roll = main.StartRotation.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.Rotation));
        pool.Rotation[index] = main.StartRotation3D
            ? new Vector3(main.StartRotationX.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.RotationX)),
                main.StartRotationY.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.RotationY)), roll)
            : new Vector3(0f, 0f, roll);
        pool.AngularVelocity[index] = Vector3.Zero;
        pool.StartColor[index] = main.StartColor.Evaluate(systemTime, ParticleRandom.Fraction(seed, Salt.Color));
        pool.StartLifetime[index] = lifetime;
        pool.Remaining[index] = lifetime - age;
        pool.Seed[index] = seed;
        pool.Position[index] = position + velocity * age;
        pool.Velocity[index] = velocity;
    }

    [PerFrame]
    internal Matrix4x4 ObjectToWorld()
    {
        var transform = Transform;
        var pose = Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
        return main.ScalingMode switch
        {
            ParticleScalingMode.Hierarchy => transform.LocalToWorld,
            ParticleScalingMode.Local => Matrix4x4.CreateScale(transform.LocalScale) * pose,
            _ => pose,
        };
    }

    private void Reseed()
    {
        var seed = useAutoRandomSeed ? (uint)System.Random.Shared.Next() : randomSeed;
        random = new ParticleRandom(seed);
    }

    private void ResetBursts()
    {
        var bursts = emission.BurstSpan;
        if (burstsFired.Length != bursts.Length)
            burstsFired = new int[bursts.Length];
        for (var b = 0; b < bursts.Length; b++)
            burstsFired[b] = CyclesBefore(bursts[b], time);
    }

    /// <summary>How many cycles of a burst lie before cycle time <paramref name="at"/>.</summary>
    private static int CyclesBefore(ParticleBurst burst, float at)
    {
        if (at <= burst.Time)
            return 0;
        var cycles = (int)((at - burst.Time) / burst.RepeatInterval) + 1;
        return burst.CycleCount == 0 ? cycles : Math.Min(cycles, burst.CycleCount);
    }

    /// <summary>The box around the particles in the simulation's space, grown by the largest of their sizes.</summary>
    [PerFrame]
    private void UpdateBounds()
    {
        var count = pool.Count;
        hasBounds = count > 0;
        if (!hasBounds)
            return;
        var positions = pool.Position;
        var min = positions[0];
        var max = positions[0];
        var largest = 0f;
        for (var i = 0; i < count; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
            var size = pool.StartSize[i];
            largest = MathF.Max(largest, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        }

        if (sizeOverLifetime.Enabled)
            largest *= MathF.Max(1f, MathF.Max(sizeOverLifetime.Size.Maximum,
                MathF.Max(sizeOverLifetime.Y.Maximum, sizeOverLifetime.Z.Maximum)));

        // A turned quad reaches out along its diagonal.
        var reach = new Vector3(largest * 0.7072f * SizeScale);
        simulationBounds = Bounds.FromMinMax(min - reach, max + reach);
    }
}
