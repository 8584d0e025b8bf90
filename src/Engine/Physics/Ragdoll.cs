using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A figure's ragdoll: particles at its joints held by distance constraints (links keep a length,
/// braces a range), a few solver passes per fixed step, joint spheres colliding with the still world
/// and with kinematic bodies. It writes the bone transforms from the particles. Each bone is a
/// <see cref="Rigidbody"/> handle: forces at a point, velocities and the kinematic switch go through it.
/// While every bone is kinematic the particles follow the pose; a kinematic bone amid dynamic ones pins
/// its particles where its transform is.
/// </summary>
public sealed class Ragdoll : Component
{
    public const float SleepSpeed = 0.06f;
    public const float SleepDelay = 0.6f;

    /// <summary>Below this far lower joint speed (lying still, not settling) the wait is <see cref="RestDelay"/> only.</summary>
    public const float RestSpeed = SleepSpeed / 8f;
    public const float RestDelay = 0.1f;

    private struct Particle
    {
        public Vector3 X, V, Start;
        public float Radius, InvMass, Mass;
        public Transform Anchor;
        public Vector3 Local;
        public int AnchorVersion; // the anchor's pose version when the joint last followed it
        public int PinBone;
        public bool Touching;
        public Vector3 ContactNormal;
        public float Pushed;
    }

    private struct Link
    {
        public int A, B;
        public float Min, Max;
    }

    private sealed class Bone
    {
        public Rigidbody Body = null!;
        public Transform Transform = null!;
        public int Origin, Aim, Side;
        public int Parent = -1;
        public bool Kinematic = true;
        public bool UseGravity = true;
        // Captured when the ragdoll goes limp: pose and frame at that moment.
        public Quaternion RestRotation, RestFrame, Delta = Quaternion.Identity;
        public Vector3 RestOffset, RestAim;
        public Vector3 PinLocalOrigin, PinLocalAim, PinLocalSide;
    }

    private readonly List<Particle> _list = new();
    private Particle[] _p = Array.Empty<Particle>();
    private float[] _weights = Array.Empty<float>(); // a joint's share of a link's correction this step: none when pinned
    private readonly List<Link> _links = new();
    private readonly List<Bone> _bones = new();
    private readonly List<Collider> _nearby = new();
    private bool _limp;
    private bool _sleeping;
    private float _sleepTimer, _restTimer;
    private bool _massDirty = true;
    private int _dynamicBones; // asked every step of every figure: kept instead of counted
    // Posed, every joint stood where its anchor put it with no speed after the last step: while no anchor
    // moves, a posed step would write the same again.
    private bool _poseStill;

    /// <summary>The world's list of this figure's bones waiting to be refreshed.</summary>
    internal PoseGroup? Pose;

    /// <summary>Solver passes per fixed step.</summary>
    public int Iterations { get; set; } = 4;

    /// <summary>Air drag: the share of speed lost per second.</summary>
    public float Drag { get; set; } = 0.1f;

    /// <summary>Coulomb friction of the joints against what they touch.</summary>
    public float Friction { get; set; } = 0.6f;

    public int ParticleCount => _list.Count;

    public int BoneCount => _bones.Count;

    public bool IsSleeping => _sleeping;

    internal bool HasKinematicBone => _dynamicBones < _bones.Count;

    /// <summary>Whether the ragdoll only follows the pose (every bone kinematic).</summary>
    public bool IsKinematic
    {
        get => _dynamicBones == 0;
        set
        {
            foreach (var b in _bones) b.Kinematic = value;
            _dynamicBones = value ? 0 : _bones.Count;
            WakeUp();
        }
    }

    /// <summary>Adds a joint: a point fixed to a transform while posed, with the radius it collides with.</summary>
    public int AddParticle(Transform anchor, Vector3 localPoint, float radius)
    {
        var x = anchor.TransformPoint(localPoint);
        _list.Add(new Particle { X = x, Start = x, Radius = radius, Anchor = anchor, Local = localPoint, PinBone = -1, AnchorVersion = anchor.PoseVersion - 1 });
        _p = _list.ToArray();
        _weights = new float[_p.Length];
        _poseStill = false;
        _massDirty = true;
        return _list.Count - 1;
    }

    /// <summary>Keeps two joints at the distance they have now.</summary>
    public void AddLink(int a, int b)
    {
        var d = Vector3.Distance(_p[a].X, _p[b].X);
        _links.Add(new Link { A = a, B = b, Min = d, Max = d });
    }

    /// <summary>Keeps two joints between the given shares of the distance they have now.</summary>
    public void AddBrace(int a, int b, float minShare, float maxShare)
    {
        var d = Vector3.Distance(_p[a].X, _p[b].X);
        _links.Add(new Link { A = a, B = b, Min = d * minShare, Max = d * maxShare });
    }

    /// <summary>
    /// Makes a rigid body the handle of a bone. The bone turns with the line from its origin joint to its
    /// aim joint; with a side joint that line and the side fix its full turn, without one it twists with its
    /// parent bone.
    /// </summary>
    public void AddBone(Rigidbody body, int origin, int aim, int side = -1)
    {
        var bone = new Bone
        {
            Body = body, Transform = body.Transform, Origin = origin, Aim = aim, Side = side,
            Kinematic = body.IsKinematic, UseGravity = body.UseGravity,
        };
        for (var t = body.Transform.Parent; t != null && bone.Parent < 0; t = t.Parent)
            for (var i = 0; i < _bones.Count; i++)
                if (_bones[i].Transform == t) { bone.Parent = i; break; }
        body.Ragdoll = this;
        PhysicsWorld.JoinedRagdoll(body);
        body.BoneIndex = _bones.Count;
        body.InvalidateColliders(); // a bone's colliders are met by other ragdolls while kinematic
        _bones.Add(bone);
        if (!bone.Kinematic) _dynamicBones++;
        _massDirty = true;
    }

    public Rigidbody BoneBody(int index) => _bones[index].Body;

    /// <summary>World position of a joint.</summary>
    public Vector3 ParticlePosition(int index) => _p[index].X;

    public Vector3 ParticleVelocity(int index) => _p[index].V;

    public float ParticleRadius(int index) => _p[index].Radius;

    public void Sleep()
    {
        _sleeping = true;
        _poseStill = false;
        for (var i = 0; i < _p.Length; i++) _p[i].V = Vector3.Zero;
    }

    public void WakeUp()
    {
        _sleeping = false;
        _sleepTimer = _restTimer = 0f;
    }

    /// <summary>A push at a world point, on the bone nearest it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Impulse)
    {
        if (!Rigidbody.IsFinite(force) || !Rigidbody.IsFinite(position))
        {
            Refuse();
            return;
        }
        if (_bones.Count == 0) return;
        AddBoneForce(NearestBone(position), force, position, mode);
    }

    /// <summary>The bone whose joint line passes nearest the point.</summary>
    public int NearestBone(Vector3 point)
    {
        var best = 0;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            var d = Vector3.DistanceSquared(Shapes.ClosestOnSegment(_p[b.Origin].X, _p[b.Aim].X, point), point);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private bool _refusedLogged;

    internal void Refuse()
    {
        if (_refusedLogged) return;
        _refusedLogged = true;
        Log.Error($"Physics: a value that is not finite was refused by the ragdoll of {SceneObject?.Name}");
    }

    internal bool IsBoneKinematic(int bone) => _bones[bone].Kinematic;

    internal void SetBoneKinematic(int bone, bool kinematic)
    {
        if (_bones[bone].Kinematic == kinematic) return;
        _bones[bone].Kinematic = kinematic;
        _dynamicBones += kinematic ? -1 : 1;
        if (_limp && kinematic) CapturePin(_bones[bone]);
        WakeUp();
    }

    internal void SetBoneGravity(int bone, bool useGravity) => _bones[bone].UseGravity = useGravity;

    internal Vector3 BoneVelocity(int bone)
    {
        var b = _bones[bone];
        var v = _p[b.Origin].V + _p[b.Aim].V;
        return b.Side >= 0 ? (v + _p[b.Side].V) / 3f : v / 2f;
    }

    internal Vector3 BoneAngularVelocity(int bone)
    {
        var b = _bones[bone];
        var r = _p[b.Aim].X - _p[b.Origin].X;
        var len2 = r.LengthSquared();
        return len2 < 1e-10f ? Vector3.Zero : Vector3.Cross(r, _p[b.Aim].V - _p[b.Origin].V) / len2;
    }

    internal void SetBoneVelocity(int bone, Vector3 velocity)
    {
        var b = _bones[bone];
        _poseStill = false;
        _p[b.Origin].V = velocity;
        _p[b.Aim].V = velocity;
        if (b.Side >= 0) _p[b.Side].V = velocity;
        WakeUp();
    }

    /// <summary>A push on one bone, shared between its joints by where along it the point lies.</summary>
    internal void AddBoneForce(int bone, Vector3 force, Vector3? position, ForceMode mode)
    {
        UpdateMass();
        var b = _bones[bone];
        if (IsKinematic) return;
        var dt = Timing.Time.FixedDeltaTime;
        var boneMass = MathF.Max(1e-4f, b.Body.Mass);
        var impulse = mode switch
        {
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * boneMass,
            ForceMode.Acceleration => force * boneMass * dt,
            _ => force * dt,
        };
        var t = 0.5f;
        if (position is { } p)
        {
            var a = _p[b.Origin].X;
            var ab = _p[b.Aim].X - a;
            var len2 = ab.LengthSquared();
            t = len2 > 1e-10f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0.5f;
        }
        // Each joint takes its share of the impulse as if it carried the bone's mass alone, so a
        // bone's speed change does not depend on how many bones share its joints.
        ApplyImpulse(b.Origin, impulse * (1f - t), boneMass);
        ApplyImpulse(b.Aim, impulse * t, boneMass);
        WakeUp();
    }

    private void ApplyImpulse(int particle, Vector3 impulse, float boneMass)
    {
        if (_p[particle].InvMass <= 0f) return;
        _poseStill = false;
        _p[particle].V += impulse / (boneMass * 0.5f);
    }

    /// <summary>The explosion push of a rigid body, on the bone's joints (or every bone when none is named).</summary>
    internal void AddExplosionForce(float force, Vector3 centre, float radius, float upwards, ForceMode mode, int bone)
    {
        var b = _bones[bone];
        var point = Shapes.ClosestOnSegment(_p[b.Origin].X, _p[b.Aim].X, centre);
        var dist = Vector3.Distance(point, centre);
        if (radius > 0f && dist > radius) return;
        var falloff = radius > 0f ? 1f - dist / radius : 1f;
        var dir = point - (centre - Vector3.UnitY * upwards);
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddBoneForce(bone, dir * force * falloff, point, mode);
    }

    internal bool Overlaps(Vector3 min, Vector3 max)
    {
        for (var i = 0; i < _p.Length; i++)
        {
            var r = new Vector3(_p[i].Radius);
            if (AabbTree.Overlaps(_p[i].X - r, _p[i].X + r, min, max)) return true;
        }
        return false;
    }

    protected internal override void OnEnable() => PhysicsWorld.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Remove(this);

    private void UpdateMass()
    {
        if (!_massDirty) return;
        _massDirty = false;
        for (var i = 0; i < _p.Length; i++) _p[i].Mass = 0f;
        foreach (var b in _bones)
        {
            var share = MathF.Max(1e-4f, b.Body.Mass) / (b.Side >= 0 ? 3f : 2f);
            _p[b.Origin].Mass += share;
            _p[b.Aim].Mass += share;
            if (b.Side >= 0) _p[b.Side].Mass += share;
        }
        for (var i = 0; i < _p.Length; i++) _p[i].InvMass = _p[i].Mass > 0f ? 1f / _p[i].Mass : 1f;
    }

    /// <summary>One fixed step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        if (_p.Length == 0 || dt <= 0f || !IsActiveAndEnabled) return;
        UpdateMass();
        if (IsKinematic)
        {
            StepPosed(dt);
            return;
        }
        if (!_limp) GoLimp();
        if (_sleeping) return;

        var gravity = PhysicsWorld.Gravity * dt;
        var drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        var anyGravity = false;
        foreach (var b in _bones) anyGravity |= !b.Kinematic && b.UseGravity;

        // Pinned joints follow their kinematic bone.
        for (var i = 0; i < _p.Length; i++) _p[i].PinBone = -1;
        for (var bi = 0; bi < _bones.Count; bi++)
        {
            var b = _bones[bi];
            if (!b.Kinematic) continue;
            _p[b.Origin].PinBone = bi;
            _p[b.Aim].PinBone = bi;
            if (b.Side >= 0) _p[b.Side].PinBone = bi;
        }

        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        var maxSpeed = 0f;
        for (var i = 0; i < _p.Length; i++)
        {
            ref var p = ref _p[i];
            p.Start = p.X;
            if (p.PinBone >= 0)
            {
                p.X = PinTarget(i, _bones[p.PinBone]);
                p.V = (p.X - p.Start) / dt;
            }
            else
            {
                if (!Rigidbody.IsFinite(p.V)) p.V = Vector3.Zero;
                if (anyGravity) p.V += gravity;
                p.V *= drag;
                p.X += p.V * dt;
            }
            p.Touching = false;
            p.Pushed = 0f;
            var r = new Vector3(p.Radius);
            min = Vector3.Min(min, Vector3.Min(p.Start, p.X) - r);
            max = Vector3.Max(max, Vector3.Max(p.Start, p.X) + r);
            maxSpeed = MathF.Max(maxSpeed, p.V.LengthSquared());
        }

        for (var i = 0; i < _p.Length; i++) _weights[i] = _p[i].PinBone >= 0 ? 0f : _p[i].InvMass;

        _nearby.Clear();
        PhysicsWorld.CollectSolid(min - new Vector3(0.05f), max + new Vector3(0.05f), _nearby, null, this);

        for (var it = 0; it < Iterations; it++)
        {
            SolveLinks();
            Collide();
        }

        var sleepy = true;
        var still = true;
        for (var i = 0; i < _p.Length; i++)
        {
            ref var p = ref _p[i];
            if (p.PinBone >= 0) continue;
            var v = (p.X - p.Start) / dt;
            if (p.Touching)
            {
                // No bounce into the surface; friction takes sliding speed in proportion to how hard it was pushed out.
                var n = p.ContactNormal;
                var vn = Vector3.Dot(v, n);
                var vt = v - n * vn;
                if (vn < 0f) vn = 0f;
                var slide = vt.Length();
                var stop = Friction * p.Pushed / dt;
                v = (slide > stop ? vt * (1f - stop / slide) : Vector3.Zero) + n * vn;
            }
            if (!Rigidbody.IsFinite(v) || !Rigidbody.IsFinite(p.X)) { v = Vector3.Zero; p.X = p.Start; }
            p.V = v;
            if (v.LengthSquared() > SleepSpeed * SleepSpeed) sleepy = false;
            if (v.LengthSquared() > RestSpeed * RestSpeed) still = false;
        }

        WriteBones();

        if (sleepy)
        {
            _sleepTimer += dt;
            // A figure lying dead still need not wait as long as one still settling.
            _restTimer = still ? _restTimer + dt : 0f;
            if (_sleepTimer >= SleepDelay || _restTimer >= RestDelay) Sleep();
        }
        else _sleepTimer = _restTimer = 0f;
    }

    // Posed: the joints follow the bones and keep the speed of the pose for the moment it goes limp.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StepPosed(float dt)
    {
        var p = _p;
        if (_poseStill && !_limp)
        {
            var moved = false;
            for (var i = 0; i < p.Length && !moved; i++) moved = p[i].AnchorVersion != p[i].Anchor.PoseVersion;
            if (!moved) return;
        }
        var still = true;
        Transform? anchor = null;
        var m = default(Matrix4x4);
        for (var i = 0; i < p.Length; i++)
        {
            ref var pi = ref p[i];
            // Joints of one bone come one after another: its matrix is read once for them.
            if (pi.Anchor != anchor)
            {
                anchor = pi.Anchor;
                m = anchor.LocalToWorldMatrix;
            }
            var x = Vector3.Transform(pi.Local, m);
            var step = x - pi.X;
            // A figure placed somewhere else is not thrown when it goes limp later.
            var v = _limp || step.LengthSquared() > 1f ? Vector3.Zero : step / dt;
            pi.V = v;
            pi.X = x;
            pi.AnchorVersion = anchor.PoseVersion;
            // Standing still again gives exactly zero speed, which only a finite joint with none now does.
            still &= Rigidbody.IsFinite(x) && Bits(v.X) == 0 && Bits(v.Y) == 0 && Bits(v.Z) == 0;
        }
        _limp = false;
        _poseStill = still;
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveLinks()
    {
        var links = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_links);
        // Links were checked against the joints when added, and joints are never taken away.
        ref var p0 = ref MemoryMarshal.GetArrayDataReference(_p);
        ref var w0 = ref MemoryMarshal.GetArrayDataReference(_weights);
        for (var k = 0; k < links.Length; k++)
        {
            ref var l = ref links[k];
            ref var a = ref Unsafe.Add(ref p0, l.A);
            ref var b = ref Unsafe.Add(ref p0, l.B);
            var d = b.X - a.X;
            var len = d.Length();
            if (len < 1e-7f) continue;
            float target;
            if (len < l.Min) target = l.Min;
            else if (len > l.Max) target = l.Max;
            else continue;
            var wa = Unsafe.Add(ref w0, l.A);
            var wb = Unsafe.Add(ref w0, l.B);
            var w = wa + wb;
            if (w <= 0f) continue;
            var corr = d * ((len - target) / (len * w));
            a.X += corr * wa;
            b.X -= corr * wb;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Collide()
    {
        if (_nearby.Count == 0) return;
        var nearby = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nearby);
        for (var i = 0; i < _p.Length; i++)
        {
            ref var p = ref _p[i];
            if (p.PinBone >= 0) continue;
            var r = new Vector3(p.Radius);
            var pMin = p.X - r;
            var pMax = p.X + r;
            foreach (var c in nearby)
            {
                if (!AabbTree.Overlaps(pMin, pMax, c.BoundsMin, c.BoundsMax)) continue;
                if (!c.SphereContact(p.X, p.Radius, 0f, p.Start, out var n, out var sep, out _) || sep >= 0f) continue;
                p.X -= n * sep;
                p.Pushed -= sep;
                p.Touching = true;
                p.ContactNormal = n;
                pMin = p.X - r;
                pMax = p.X + r;
            }
        }
    }

    // The pose and the joint frames at the moment the ragdoll goes limp: bones move relative to them.
    private void GoLimp()
    {
        _limp = true;
        _sleeping = false;
        _sleepTimer = _restTimer = 0f;
        foreach (var b in _bones)
        {
            b.RestRotation = b.Transform.Rotation;
            b.RestFrame = Frame(b);
            b.RestAim = _p[b.Aim].X - _p[b.Origin].X;
            b.RestOffset = b.Transform.Position - _p[b.Origin].X;
            b.Delta = Quaternion.Identity;
            CapturePin(b);
        }
    }

    private void CapturePin(Bone b)
    {
        b.PinLocalOrigin = b.Transform.InverseTransformPoint(_p[b.Origin].X);
        b.PinLocalAim = b.Transform.InverseTransformPoint(_p[b.Aim].X);
        if (b.Side >= 0) b.PinLocalSide = b.Transform.InverseTransformPoint(_p[b.Side].X);
    }

    private Vector3 PinTarget(int particle, Bone b)
    {
        var local = particle == b.Origin ? b.PinLocalOrigin : particle == b.Aim ? b.PinLocalAim : b.PinLocalSide;
        return b.Transform.TransformPoint(local);
    }

    private Quaternion Frame(Bone b)
    {
        var o = _p[b.Origin].X;
        var y = _p[b.Aim].X - o;
        if (y.LengthSquared() < 1e-12f) return Quaternion.Identity;
        y = Vector3.Normalize(y);
        if (b.Side < 0) return Quaternion.Identity;
        var x = _p[b.Side].X - o;
        x -= y * Vector3.Dot(x, y);
        if (x.LengthSquared() < 1e-12f) return Quaternion.Identity;
        x = Vector3.Normalize(x);
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // Bones are listed parents first, so each one's parent already stands where it belongs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBones()
    {
        foreach (var b in _bones)
        {
            if (b.Kinematic) { b.Delta = Quaternion.Normalize(b.Transform.Rotation * Quaternion.Conjugate(b.RestRotation)); continue; }
            Quaternion delta;
            if (b.Side >= 0) delta = Frame(b) * Quaternion.Conjugate(b.RestFrame);
            else
            {
                var parent = b.Parent >= 0 ? _bones[b.Parent].Delta : Quaternion.Identity;
                var from = Vector3.Transform(b.RestAim, parent);
                var to = _p[b.Aim].X - _p[b.Origin].X;
                delta = FromTo(from, to) * parent;
            }
            delta = Quaternion.Normalize(delta);
            b.Delta = delta;
            var position = _p[b.Origin].X + Vector3.Transform(b.RestOffset, delta);
            b.Transform.SetPositionAndRotation(position, Quaternion.Normalize(delta * b.RestRotation));
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var lf = from.Length();
        var lt = to.Length();
        if (lf < 1e-7f || lt < 1e-7f) return Quaternion.Identity;
        from /= lf;
        to /= lt;
        var d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
