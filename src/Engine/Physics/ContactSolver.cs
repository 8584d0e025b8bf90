using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// Contacts of one dynamic body against static and kinematic colliders, solved as sequential impulses
/// with friction and a little bounce; overlaps are then undone by moving the body, not by speeding it
/// up, so nothing is thrown out of a floor. Contacts a little apart are kept too (speculative), so a
/// fast body stops at a thin floor instead of passing it.
/// </summary>
internal sealed class ContactSolver
{
    public const int Iterations = 8;
    /// <summary>A pass whose impulses change no contact's speed by more than this ends the solve.</summary>
    private const float ConvergedSpeed = 0.002f;
    private const float Slop = 0.005f;
    private const float PushOutShare = 0.4f;
    private const float MaxPushOut = 0.2f;
    private const float BounceSpeed = 1f;
    private const int MaxContacts = 256;

    private struct Contact
    {
        public Vector3 Point, Normal, OtherVelocity, R;
        public Vector3 AngularNormal; // the turn a unit normal impulse gives: I⁻¹ (r × n)
        public float Separation, Target, NormalMass, NormalImpulse;
        public Vector3 FrictionImpulse;
        public Collider Self, Other;
    }

    private readonly Contact[] _contacts = new Contact[MaxContacts];
    private readonly List<Collider> _candidates = new();
    private readonly Vector4[] _probes = new Vector4[16];
    private readonly ProbeHit[] _hits = new ProbeHit[16];
    private int _count;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Solve(Rigidbody body, Vector3 com, Quaternion rotation, float invMass, Vector3 invInertia, ref Vector3 v, ref Vector3 w, float dt)
    {
        _count = 0;
        var reach = v.Length() * dt + 0.02f;
        var probes = _probes;
        foreach (var self in PhysicsWorld.CollidersOf(body))
        {
            if (self.IsTrigger) continue;
            var (min, max) = self.WorldBounds;
            _candidates.Clear();
            PhysicsWorld.CollectSolid(min - new Vector3(reach), max + new Vector3(reach), _candidates, body, null);
            if (_candidates.Count == 0) continue;
            var probeCount = self.Probes(probes);
            var hint = (min + max) * 0.5f;
            foreach (var other in _candidates)
            {
                if (_count >= MaxContacts) break;
                var otherVelocity = other.Body is { } kb && kb.Ragdoll == null ? kb.KinematicVelocity : Vector3.Zero;
                var hitCount = other.SphereContacts(probes.AsSpan(0, probeCount), reach, hint, _hits);
                for (var k = 0; k < hitCount && _count < MaxContacts; k++)
                {
                    var hit = _hits[k];
                    var probe = probes[hit.Probe];
                    var n = hit.Normal;
                    var radius = probe.W;
                    ref var c = ref _contacts[_count++];
                    c.Point = new Vector3(probe.X, probe.Y, probe.Z) - n * radius;
                    c.Normal = n;
                    c.Separation = hit.Separation;
                    c.OtherVelocity = otherVelocity;
                    c.Self = self;
                    c.Other = other;
                    c.NormalImpulse = 0f;
                    c.FrictionImpulse = Vector3.Zero;
                }
            }
        }
        if (_count == 0) return Vector3.Zero;

        // The world inverse inertia R diag(I⁻¹) Rᵀ, built once for the step instead of two turns per use.
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 c0 = new(r.M11, r.M12, r.M13), c1 = new(r.M21, r.M22, r.M23), c2 = new(r.M31, r.M32, r.M33);
        var k0 = c0 * invInertia.X;
        var k1 = c1 * invInertia.Y;
        var k2 = c2 * invInertia.Z;
        Vector3 InvI(Vector3 x) => k0 * Vector3.Dot(c0, x) + k1 * Vector3.Dot(c1, x) + k2 * Vector3.Dot(c2, x);

        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _contacts[i];
            c.R = c.Point - com;
            var rn = Vector3.Cross(c.R, c.Normal);
            c.AngularNormal = InvI(rn);
            c.NormalMass = 1f / (invMass + Vector3.Dot(c.Normal, Vector3.Cross(c.AngularNormal, c.R)));
            var vn = Vector3.Dot(v + Vector3.Cross(w, c.R) - c.OtherVelocity, c.Normal);
            var target = c.Separation > 0f ? -c.Separation / dt : 0f; // a gap may close, not more
            if (c.Separation <= Slop && vn < -BounceSpeed) target = MathF.Max(target, -body.Bounciness * vn);
            c.Target = target;
        }

        var friction = MathF.Max(0f, body.Friction);
        for (var it = 0; it < Iterations; it++)
        {
            var vBefore = v;
            var wBefore = w;
            var impulsesMoved = false;
            var largest = 0f; // the largest change of speed a contact's impulse made at its own point
            for (var i = 0; i < _count; i++)
            {
                ref var c = ref _contacts[i];
                var rel = v + Vector3.Cross(w, c.R) - c.OtherVelocity;
                var vn = Vector3.Dot(rel, c.Normal);
                var lambda = (c.Target - vn) * c.NormalMass;
                var old = c.NormalImpulse;
                c.NormalImpulse = MathF.Max(0f, old + lambda);
                if (!Same(c.NormalImpulse, old)) impulsesMoved = true;
                var delta = c.NormalImpulse - old;
                largest = MathF.Max(largest, MathF.Abs(delta) / c.NormalMass);
                v += c.Normal * (delta * invMass);
                w += c.AngularNormal * delta;

                if (c.NormalImpulse <= 0f || friction <= 0f) continue;
                rel = v + Vector3.Cross(w, c.R) - c.OtherVelocity;
                var vt = rel - c.Normal * Vector3.Dot(rel, c.Normal);
                var speed = vt.Length();
                if (speed < 1e-6f) continue;
                var t = vt / speed;
                var rt = Vector3.Cross(c.R, t);
                var tangentMass = 1f / (invMass + Vector3.Dot(InvI(rt), rt));
                var oldF = c.FrictionImpulse;
                var next = oldF - t * (speed * tangentMass);
                var limit = friction * c.NormalImpulse;
                if (next.LengthSquared() > limit * limit) next = Vector3.Normalize(next) * limit;
                if (!Same(next, oldF)) impulsesMoved = true;
                c.FrictionImpulse = next;
                var df = next - oldF;
                largest = MathF.Max(largest, df.Length() / tangentMass);
                v += df * invMass;
                w += InvI(Vector3.Cross(c.R, df));
            }
            // A pass that changed nothing, to the bit, would be repeated as it is by every pass left.
            if (!impulsesMoved && Same(v, vBefore) && Same(w, wBefore)) break;
            // Passes that change no contact's speed by more than a hair are not worth their cost.
            if (largest < ConvergedSpeed) break;
        }

        // What overlap remains after this step's move is taken out by moving the body, a share per step.
        var correction = Vector3.Zero;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < _count; i++)
            {
                ref var c = ref _contacts[i];
                var after = c.Separation + Vector3.Dot(v + Vector3.Cross(w, c.R) - c.OtherVelocity, c.Normal) * dt;
                var needed = PushOutShare * (-after - Slop) - Vector3.Dot(correction, c.Normal);
                if (needed > 0f) correction += c.Normal * needed;
            }
        }
        if (correction.LengthSquared() > MaxPushOut * MaxPushOut) correction = Vector3.Normalize(correction) * MaxPushOut;

        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _contacts[i];
            var touching = c.Separation <= 0.01f || c.NormalImpulse > 0f;
            if (!touching) continue;
            PhysicsWorld.ReportContact(c.Self, c.Other, c.Point, c.Normal, c.Separation,
                c.Normal * c.NormalImpulse + c.FrictionImpulse, v - c.OtherVelocity);
        }
        return correction;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
}
