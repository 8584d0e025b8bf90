using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>Where live particles are kept: in the world (they stay behind a moving emitter) or in the emitter's own space.</summary>
public enum ParticleSpace { World, Local }

/// <summary>One live particle; its position is in the emitter's space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Size and colour now, after the curves over its life.</summary>
    public float Size;
    public Color Color;
}

/// <summary>
/// A burst emitter: when it plays it throws <see cref="BurstCount"/> particles out of a cone around its
/// forward axis, each with its own lifetime, speed, size and start colour between two bounds; they fall
/// with gravity and change size and alpha over their life. Simulated here on game time (or real time),
/// drawn by a backend as quads facing the camera. Live particles sit in a fixed array: no allocation per frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[16];
    private int _count;

    /// <summary>How many particles one play throws out.</summary>
    public int BurstCount { get; set; } = 12;

    /// <summary>Plays the burst each time the object turns on (a pooled effect spawning); off unless a template asks.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Particles a second thrown out after each play, for <see cref="Duration"/> seconds (a fire that burns a while).</summary>
    public float EmissionRate { get; set; }

    /// <summary>How long a play keeps emitting at <see cref="EmissionRate"/>.</summary>
    public float Duration { get; set; }

    private float _emitting;
    private float _owed;

    /// <summary>No more than this many live at once; further ones are not emitted.</summary>
    public int MaxParticles { get; set; } = 256;

    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;
    public float SizeMin { get; set; } = 0.1f;
    public float SizeMax { get; set; } = 0.2f;

    /// <summary>Half the cone's opening in degrees around the forward axis; 180 throws in every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start on a disc of this radius across the cone's base.</summary>
    public float Radius { get; set; }

    /// <summary>How strongly the world's gravity pulls (0: not at all).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second, for puffs that slow down.</summary>
    public float Drag { get; set; }

    /// <summary>Each particle starts in a colour between these two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Size multiplier over the life (0 to 1); none keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Alpha multiplier over the life (0 to 1); none keeps the start alpha.</summary>
    public AnimationCurve? AlphaOverLifetime { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Steps on real time, not slowed by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>How many particles are alive.</summary>
    public int ParticleCount => _count;

    public bool IsAlive => _count > 0;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>Throws out one burst, then keeps emitting at the rate for the duration.</summary>
    public void Play()
    {
        Emit(BurstCount);
        _emitting = EmissionRate > 0f ? Duration : 0f;
        _owed = 0f;
    }

    /// <summary>Emits the given number of particles at once.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var world = SimulationSpace == ParticleSpace.World;
        var origin = world ? Transform.Position : Vector3.Zero;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
        for (var n = 0; n < count && _count < MaxParticles; n++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
            // A direction inside the cone, evenly over its solid angle.
            var cos = 1f - GameRandom.Value * (1f - cosMax);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var phi = GameRandom.Value * MathF.Tau;
            var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            var r = Radius * MathF.Sqrt(GameRandom.Value);
            var start = new Vector3(MathF.Cos(phi) * r, MathF.Sin(phi) * r, 0f);
            var size = GameRandom.Range(SizeMin, SizeMax);
            var color = Color.Lerp(StartColor, StartColorB, GameRandom.Value);
            _particles[_count++] = new Particle
            {
                Position = origin + Vector3.Transform(start, rotation),
                Velocity = Vector3.Transform(local, rotation) * GameRandom.Range(SpeedMin, SpeedMax),
                Lifetime = MathF.Max(1e-3f, GameRandom.Range(LifetimeMin, LifetimeMax)),
                StartSize = size,
                StartColor = color,
                Size = size * Curve(SizeOverLifetime, 0f),
                Color = color with { A = color.A * Curve(AlphaOverLifetime, 0f) },
            };
        }
    }

    /// <summary>Removes every live particle and stops emitting.</summary>
    public void Clear()
    {
        _count = 0;
        _emitting = 0f;
    }

    /// <summary>Ages, moves and fades the particles by the seconds given; those past their lifetime go.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        if (_emitting > 0f)
        {
            var span = MathF.Min(deltaTime, _emitting);
            _emitting -= span;
            _owed += EmissionRate * span;
            var whole = (int)_owed;
            _owed -= whole;
            Emit(whole);
        }
        if (_count == 0) return;
        var gravity = PhysicsWorld.Gravity * GravityModifier;
        if (SimulationSpace == ParticleSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        var damping = Drag > 0f ? MathF.Max(0f, 1f - Drag * deltaTime) : 1f;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: the last one fills the gap.
                p = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * deltaTime) * damping;
            p.Position += p.Velocity * deltaTime;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * Curve(SizeOverLifetime, t);
            p.Color = p.StartColor with { A = p.StartColor.A * Curve(AlphaOverLifetime, t) };
            i++;
        }
    }

    protected internal override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected internal override void OnEnable()
    {
        RenderRegistry.Particles.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Particles.Remove(this);
        Clear();
    }

    private static float Curve(AnimationCurve? curve, float t) => curve == null || curve.Length == 0 ? 1f : Math.Max(0f, curve.Evaluate(t));
}
