using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a ball of <see cref="ParticleSystem.ShapeRadius"/>, flying outward.</summary>
    Sphere,

    /// <summary>The upper half of the ball (local +y), flying outward.</summary>
    Hemisphere,

    /// <summary>From a disc of the radius across local y, flying up within <see cref="ParticleSystem.ConeAngle"/> of +y.</summary>
    Cone,

    /// <summary>In the object's xy plane (facing the viewer), flying outward in that plane.</summary>
    Circle,

    /// <summary>Anywhere in a box of <see cref="ParticleSystem.BoxSize"/>, flying up (+y).</summary>
    Box,
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,

    /// <summary>Particles move with the object.</summary>
    Local,
}

/// <summary>A number of particles emitted at once, at a time into each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color Color;
}

/// <summary>The running state of a system, fresh in every copy of a template.</summary>
internal sealed class ParticleState
{
    public Particle[] Particles = Array.Empty<Particle>();
    public int Count;
    public bool Playing;
    public bool Emitting;
    public float CycleTime;
    public float DelayLeft;
    public float RateAccumulator;
    public ulong FiredBursts;
}

/// <summary>
/// Particles simulated on the CPU in a pool of <see cref="MaxParticles"/>, allocated once: emitted
/// by rate and in bursts over cycles of <see cref="Duration"/> seconds, each living its lifetime and
/// moved by its velocity, gravity and drag; size and colour follow the particle's age. With
/// <see cref="Text"/> set each particle shows that word (floating texts). Simulated after every
/// frame's updates, with or without a window.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private readonly ParticleState state = new();
    private List<ParticleBurst> bursts = new();

    // ----- main

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after one.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between play and the first emission.</summary>
    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 3f;

    /// <summary>Diameter of a particle (or the height of its text) in world units.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColors { get; set; }

    /// <summary>How much of the engine's gravity acts on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Loss of speed per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Size of the pool; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 100;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Runs on real time, through pauses.</summary>
    public bool UseUnscaledTime { get; set; }

    // ----- emission and shape

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle (at most 64).</summary>
    public List<ParticleBurst> Bursts
    {
        get => bursts;
        set => bursts = value ?? new List<ParticleBurst>();
    }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ----- over the lifetime (0 at birth, 1 at death)

    /// <summary>Size factor by age; none keeps the start size.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour factor by age; none keeps the start colour.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    // ----- drawing

    /// <summary>None: a soft round dot.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Adds light (sparks, glows) instead of covering what is behind.</summary>
    public bool Additive { get; set; }

    /// <summary>A word each particle shows instead of a dot; none for dots.</summary>
    public string? Text { get; set; }

    /// <summary>Outline of text particles as a fraction of their size (0: none).</summary>
    public float TextOutlineWidth { get; set; } = 0.08f;

    public Color TextOutlineColor { get; set; } = new(0.07f, 0.05f, 0.09f);

    // ----- state

    /// <summary>Playing: emitting, or waiting for its particles to die after emission ended.</summary>
    public bool IsPlaying => state.Playing;

    /// <summary>Still emitting in its cycle (or waiting for its start delay).</summary>
    public bool IsEmitting => state.Playing && state.Emitting;

    public int ParticleCount => state.Count;

    internal ParticleState State => state;

    internal bool IsText => !string.IsNullOrEmpty(Text);

    internal override RendererKind Kind => RendererKind.Particles;

    /// <summary>Emitting, or holding live particles; with children, any system below counts too.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || state.Count > 0)
        {
            return true;
        }

        return withChildren && AnyChildAlive(SceneObject);
    }

    /// <summary>Starts (or restarts) emission from the beginning of a cycle.</summary>
    public void Play(bool withChildren = true)
    {
        state.Playing = true;
        state.Emitting = true;
        state.CycleTime = 0f;
        state.DelayLeft = StartDelay;
        state.RateAccumulator = 0f;
        state.FiredBursts = 0;
        if (withChildren)
        {
            ForChildren(SceneObject, ChildCall.Play);
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        state.Emitting = false;
        if (clear)
        {
            // Stopped and cleared it is as it was before its first play.
            state.Count = 0;
            state.CycleTime = 0f;
            state.DelayLeft = 0f;
            state.RateAccumulator = 0f;
            state.FiredBursts = 0;
        }

        if (state.Count == 0)
        {
            state.Playing = false;
        }

        if (withChildren)
        {
            ForChildren(SceneObject, clear ? ChildCall.StopAndClear : ChildCall.Stop);
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        state.Count = 0;
        if (!state.Emitting)
        {
            state.Playing = false;
        }

        if (withChildren)
        {
            ForChildren(SceneObject, ChildCall.Clear);
        }
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var random = LooksRandom;
        for (int i = 0; i < count && state.Count < state.Particles.Length; i++)
        {
            state.Particles[state.Count++] = NewParticle(random);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();

        // The pool is made when the system arrives, not at its first burst in the middle of play.
        EnsurePool();
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        Simulate(dt);
    }

    private void Simulate(float dt)
    {
        // Most systems of a big horde sit idle (a zombie's trail plays only while it slides): nothing to move.
        if (dt <= 0f || (!state.Playing && state.Count == 0))
        {
            return;
        }

        MoveParticles(dt);
        if (state.Playing && state.Emitting)
        {
            RunEmission(dt);
        }

        if (state.Playing && !state.Emitting && state.Count == 0)
        {
            state.Playing = false;
        }
    }

    private void MoveParticles(float dt)
    {
        var particles = state.Particles;
        Vector3 gravity = Engine.Gravity * GravityModifier;
        if (SimulationSpace == ParticleSpace.Local)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < state.Count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the hole; order does not matter.
                particles[i] = particles[--state.Count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        if (state.DelayLeft > 0f)
        {
            state.DelayLeft -= dt;
            if (state.DelayLeft > 0f)
            {
                return;
            }

            dt = -state.DelayLeft;
            state.DelayLeft = 0f;
        }

        state.CycleTime += dt;
        FireDueBursts();
        state.RateAccumulator += RateOverTime * dt;
        if (state.RateAccumulator >= 1f)
        {
            int count = (int)state.RateAccumulator;
            state.RateAccumulator -= count;
            Emit(count);
        }

        float duration = MathF.Max(0.0001f, Duration);
        if (state.CycleTime >= duration)
        {
            if (Looping)
            {
                state.CycleTime %= duration;
                state.FiredBursts = 0;
                FireDueBursts();
            }
            else
            {
                state.Emitting = false;
            }
        }
    }

    private void FireDueBursts()
    {
        int n = Math.Min(bursts.Count, 64);
        for (int b = 0; b < n; b++)
        {
            ulong bit = 1UL << b;
            if ((state.FiredBursts & bit) == 0 && bursts[b].Time <= state.CycleTime)
            {
                state.FiredBursts |= bit;
                Emit(bursts[b].Count);
            }
        }
    }

    private void EnsurePool()
    {
        int capacity = Math.Max(1, MaxParticles);
        if (state.Particles.Length != capacity)
        {
            var old = state.Particles;
            state.Particles = new Particle[capacity];
            state.Count = Math.Min(state.Count, capacity);
            Array.Copy(old, state.Particles, state.Count);
        }
    }

    private Particle NewParticle(GameRandom random)
    {
        SampleShape(random, out Vector3 position, out Vector3 direction);
        Vector3 velocity = direction * StartSpeed.Draw(random);
        if (SimulationSpace == ParticleSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        var colors = StartColors;
        return new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(0.0001f, StartLifetime.Draw(random)),
            Size = StartSize.Draw(random),
            Rotation = StartRotation.Draw(random),
            AngularVelocity = AngularVelocity.Draw(random),
            Color = colors is { Length: > 0 } ? colors[random.Range(0, colors.Length - 1)] : StartColor,
        };
    }

    private void SampleShape(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                direction = random.OnUnitSphere();
                if (Shape == ParticleShape.Hemisphere && direction.Y < 0f)
                {
                    direction.Y = -direction.Y;
                }

                position = direction * ShapeRadius * MathF.Cbrt(random.Value);
                break;
            }

            case ParticleShape.Circle:
            {
                float angle = random.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                position = direction * ShapeRadius * MathF.Sqrt(random.Value);
                break;
            }

            case ParticleShape.Box:
            {
                var half = BoxSize * 0.5f;
                position = new Vector3(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y), random.Range(-half.Z, half.Z));
                direction = Vector3.UnitY;
                break;
            }

            default:
            {
                Vector2 disc = random.InsideUnitCircle();
                position = new Vector3(disc.X, 0f, disc.Y) * ShapeRadius;
                // A direction within the cone: up, tipped by a random angle toward a random side.
                float tip = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(random.Value);
                float around = random.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Sin(tip) * MathF.Cos(around), MathF.Cos(tip), MathF.Sin(tip) * MathF.Sin(around));
                break;
            }
        }
    }

    /// <summary>A particle's world position.</summary>
    internal Vector3 WorldPosition(in Particle particle) =>
        SimulationSpace == ParticleSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    internal float SizeOf(in Particle particle) =>
        particle.Size * (SizeOverLifetime?.Evaluate(particle.Age / particle.Lifetime) ?? 1f);

    internal Color ColorOf(in Particle particle)
    {
        var color = particle.Color;
        return ColorOverLifetime == null ? color : color * ColorOverLifetime.Evaluate(particle.Age / particle.Lifetime);
    }

    // ----- children, without allocating

    private enum ChildCall
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    private static void ForChildren(SceneObject obj, ChildCall call)
    {
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var system = child.GetComponent<ParticleSystem>();
            if (system != null)
            {
                switch (call)
                {
                    case ChildCall.Play:
                        system.Play(withChildren: false);
                        break;
                    case ChildCall.Stop:
                        system.Stop(withChildren: false);
                        break;
                    case ChildCall.StopAndClear:
                        system.Stop(withChildren: false, clear: true);
                        break;
                    default:
                        system.Clear(withChildren: false);
                        break;
                }
            }

            ForChildren(child, call);
        }
    }

    private static bool AnyChildAlive(SceneObject obj)
    {
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var system = children[i].GetComponent<ParticleSystem>();
            if ((system != null && system.IsAlive(withChildren: false)) || AnyChildAlive(children[i]))
            {
                return true;
            }
        }

        return false;
    }
}
