/*
 * Simulates short-lived particles in a fixed array and draws them as turning, fading squares. A
 * slot is in use while its Life is above zero. Emit fills unused slots, Update feeds Emit from
 * Rate and then ages and moves the particles, and Populate adds a quad for each living one to the
 * draw list. Awake attaches the emitter to the node's RectTransform, and OnDestroy detaches it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Sparks on the canvas: a burst or a steady stream of small sprites that fly out from the node's
/// pivot, fall, turn and fade. Storage is fixed, so a running emitter allocates nothing.
/// </summary>
public sealed class UiParticles : Component
{
    private Particle[] _particles = new Particle[64];
    private RectTransform? _rect;
    /// <summary>
    /// Fraction of a particle left over between frames. At Rate 30 and 0.016 s a frame it goes
    /// 0.48, 0.96, 1.44; the third frame emits one and keeps 0.44.
    /// </summary>
    private float _emitCarry;

    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>
    /// In seconds. Populate also divides by it to fade, so a change affects particles already
    /// flying.
    /// </summary>
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 600f;
    public float Gravity { get; set; } = -900f;
    public float StartSize { get; set; } = 24f;
    /// <summary>Particles per second while playing; 0 for bursts only.</summary>
    public float Rate { get; set; }
    public bool Playing { get; set; }
    /// <summary>Steps on real time, so sparks keep moving while play is paused.</summary>
    public bool UnscaledTime { get; set; } = true;

    public int AliveCount { get; private set; }

    public int Capacity
    {
        get => _particles.Length;
        // At least one slot remains. Shrinking drops the particles in the slots cut off.
        set => Array.Resize(ref _particles, Math.Max(1, value));
    }

    protected internal override void Awake()
    {
        _rect = SceneObject.GetOrAddComponent<RectTransform>();
        _rect.Particles = this;
    }

    protected internal override void OnDestroy()
    {
        // Another emitter may have taken the place since, and its registration must stay.
        if (_rect != null && _rect.Particles == this) _rect.Particles = null;
    }

    /// <summary>Sends out up to <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (var n = 0; n < count; n++)
        {
            var slot = -1;
            for (var i = 0; i < _particles.Length; i++)
            {
                if (_particles[i].Life > 0f) continue;
                slot = i;
                break;
            }
            // With no free slot the rest of the burst is dropped: with 60 of 64 alive, a count of
            // 10 sends out 4.
            if (slot < 0) return;
            var angle = GameRandom.Range(0f, MathF.PI * 2f);
            var speed = Speed * GameRandom.Range(0.5f, 1f);
            _particles[slot] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Lifetime,
                Spin = GameRandom.Range(-360f, 360f),
                Rotation = GameRandom.Range(0f, 360f),
            };
            AliveCount++;
        }
    }

    protected internal override void Update()
    {
        var dt = UnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime;
        if (Playing && Rate > 0f)
        {
            _emitCarry += Rate * dt;
            var whole = (int)_emitCarry;
            _emitCarry -= whole;
            Emit(whole);
        }
        if (AliveCount == 0) return;
        var alive = 0;
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Life <= 0f) continue;
            p.Life -= dt;
            // A particle that ends in this step is neither moved nor counted, and its slot is free
            // for the next Emit.
            if (p.Life <= 0f) continue;
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            alive++;
        }
        AliveCount = alive;
    }

    internal void Populate(UiDrawList list, in Matrix3x2 toScreen, float alpha)
    {
        if (AliveCount == 0) return;
        var sprite = Sprite ?? UiSprites.Atlas.White;
        var uv = new Vector4(sprite.X, sprite.Y, sprite.X + sprite.Width, sprite.Y + sprite.Height);
        for (var i = 0; i < _particles.Length; i++)
        {
            ref readonly var p = ref _particles[i];
            if (p.Life <= 0f) continue;
            // Falls from 1 at birth towards 0. The side shrinks from StartSize to half of it;
            // alpha holds until t is 0.5 and then drops evenly, so t = 0.25 gives half.
            var t = p.Life / Lifetime;
            var half = StartSize * (0.5f + 0.5f * t) * 0.5f;
            var c = new Color(StartColor.R, StartColor.G, StartColor.B, StartColor.A * alpha * Math.Min(1f, t * 2f));
            var rad = p.Rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            // This is ax turned by 90 degrees at the same length, which keeps the quad square
            // before the screen transform.
            var ay = new Vector2(-ax.Y, ax.X);
            list.AddQuad(Vector2.Transform(p.Position - ax - ay, toScreen), Vector2.Transform(p.Position + ax - ay, toScreen),
                Vector2.Transform(p.Position + ax + ay, toScreen), Vector2.Transform(p.Position - ax + ay, toScreen), uv, c);
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Life;
        public float Rotation;
        public float Spin;
    }
}
