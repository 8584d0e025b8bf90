using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>How a push changes a body: a force or acceleration over the next step, or an impulse or velocity change at once.</summary>
public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// A body moved by the physics step: gravity, forces, drag and contacts against static and kinematic
/// colliders, unless kinematic. A bone of a <see cref="Ragdoll"/> hands every call to its ragdoll.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Below these speeds for <see cref="SleepDelay"/> seconds a body falls asleep.</summary>
    public const float SleepSpeed = 0.08f;
    public const float SleepAngularSpeed = 0.12f;
    public const float SleepDelay = 0.5f;

    /// <summary>Below these far lower speeds (standing still, not settling) the wait is <see cref="RestDelay"/> only.</summary>
    public const float RestSpeed = SleepSpeed / 8f;
    public const float RestAngularSpeed = SleepAngularSpeed / 8f;
    public const float RestDelay = 0.1f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _torque;
    private bool _refusedLogged;

    // Mass properties in the body's unscaled frame, rebuilt when its colliders change.
    private bool _massDirty = true;
    private Vector3 _comOffset;
    private Vector3 _invInertia = Vector3.One;
    private float _sleepTimer, _restTimer;
    private Vector3 _lastWrittenPosition;
    private Vector3 _lastKinematicPosition;
    private bool _hasKinematicPosition;
    // Asleep and found where it was left at this pose version: until the pose changes, the same answer.
    private bool _restChecked;
    private int _restPoseVersion;

    internal readonly List<Collider> Colliders = new();
    internal Ragdoll? Ragdoll;
    internal int BoneIndex = -1;
    internal bool Sleeping;
    internal Vector3 KinematicVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value)) { Refuse(); return; }
            if (value <= 0f)
            {
                Log.Warning($"Physics: the body of {SceneObject?.Name} keeps its mass, {value} is not above 0");
                return;
            }
            _mass = value;
        }
    }

    /// <summary>Linear damping: the velocity loses this fraction per second.</summary>
    public float Drag
    {
        get => _drag;
        set { if (float.IsFinite(value)) _drag = MathF.Max(0f, value); else Refuse(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { if (float.IsFinite(value)) _angularDrag = MathF.Max(0f, value); else Refuse(); }
    }

    /// <summary>Coulomb friction against what the body rests on.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The share of an impact's speed a bounce gives back; low, so bodies settle.</summary>
    public float Bounciness { get; set; } = 0.1f;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            Ragdoll?.SetBoneGravity(BoneIndex, value);
            WakeUp();
        }
    }

    /// <summary>A kinematic body is moved only by its transform; others still meet it.</summary>
    public bool IsKinematic
    {
        get => Ragdoll != null ? Ragdoll.IsBoneKinematic(BoneIndex) : _isKinematic;
        set
        {
            if (Ragdoll != null) { Ragdoll.SetBoneKinematic(BoneIndex, value); return; }
            if (_isKinematic == value) return;
            _isKinematic = value;
            _hasKinematicPosition = false;
            KinematicVelocity = Vector3.Zero;
            // Bodies meet kinematic colliders, not dynamic ones: the colliders change trees.
            InvalidateColliders();
            WakeUp();
        }
    }

    public Vector3 Velocity
    {
        get => Ragdoll != null ? Ragdoll.BoneVelocity(BoneIndex) : _velocity;
        set
        {
            if (!IsFinite(value)) { Refuse(); return; }
            if (Ragdoll != null) { Ragdoll.SetBoneVelocity(BoneIndex, value); return; }
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Ragdoll != null ? Ragdoll.BoneAngularVelocity(BoneIndex) : _angularVelocity;
        set
        {
            if (!IsFinite(value)) { Refuse(); return; }
            if (Ragdoll != null) return;
            _angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>The body's world position; a value that is not finite is refused.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!IsFinite(value)) { Refuse(); return; }
            Transform.Position = value;
            WakeUp();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            UpdateMass();
            return Transform.Position + Vector3.Transform(_comOffset, Transform.Rotation);
        }
    }

    public bool IsSleeping() => Ragdoll != null ? Ragdoll.IsSleeping : Sleeping;

    public void Sleep()
    {
        if (Ragdoll != null) { Ragdoll.Sleep(); return; }
        Sleeping = true;
        _restChecked = false;
        _velocity = _angularVelocity = Vector3.Zero;
    }

    public void WakeUp()
    {
        if (Ragdoll != null) { Ragdoll.WakeUp(); return; }
        Sleeping = false;
        _restChecked = false;
        _sleepTimer = _restTimer = 0f;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Refuse(); return; }
        if (Ragdoll != null) { Ragdoll.AddBoneForce(BoneIndex, force, null, mode); return; }
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            default: _force += force; break;
        }
        WakeUp();
    }

    /// <summary>A push at a world point: it also turns the body about its centre of mass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) { Refuse(); return; }
        if (Ragdoll != null) { Ragdoll.AddBoneForce(BoneIndex, force, position, mode); return; }
        if (_isKinematic) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) { Refuse(); return; }
        if (Ragdoll != null || _isKinematic) return;
        UpdateMass();
        switch (mode)
        {
            case ForceMode.Impulse: _angularVelocity += ApplyInvInertia(torque); break;
            case ForceMode.VelocityChange: _angularVelocity += ApplyInvInertia(torque * _mass); break;
            case ForceMode.Acceleration: _torque += torque * _mass; break;
            default: _torque += torque; break;
        }
        WakeUp();
    }

    /// <summary>
    /// Pushes the body away from an explosion, at the point of its shapes nearest the centre, weaker with
    /// distance and nothing beyond the radius (0: no falloff). The upwards modifier lowers the apparent
    /// centre, so the push lifts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier))
        {
            Refuse();
            return;
        }
        if (Ragdoll != null) { Ragdoll.AddExplosionForce(explosionForce, explosionPosition, explosionRadius, upwardsModifier, mode, BoneIndex); return; }
        if (_isKinematic) return;
        var point = ClosestPointOfShapes(explosionPosition);
        var dist = Vector3.Distance(point, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        var falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var dir = point - (explosionPosition - Vector3.UnitY * upwardsModifier);
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * explosionForce * falloff, point, mode);
    }

    protected internal override void OnEnable()
    {
        PhysicsWorld.Add(this);
        _massDirty = true;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>()) c.Invalidate();
    }

    protected internal override void OnDisable()
    {
        PhysicsWorld.Remove(this);
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(true)) c.Invalidate();
    }

    internal void MassChanged() => _massDirty = true;

    internal void InvalidateColliders()
    {
        for (var i = 0; i < Colliders.Count; i++) Colliders[i].Invalidate();
    }

    internal void Refuse()
    {
        // A ragdoll speaks once for all its bones.
        if (Ragdoll != null) { Ragdoll.Refuse(); return; }
        if (_refusedLogged) return;
        _refusedLogged = true;
        Log.Error($"Physics: a value that is not finite was refused by the body of {SceneObject?.Name}");
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 ClosestPointOfShapes(Vector3 p)
    {
        var best = WorldCenterOfMass;
        var bestD = float.PositiveInfinity;
        foreach (var c in PhysicsWorld.CollidersOf(this))
        {
            var q = c.ClosestPoint(p);
            var d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    private Vector3 ApplyInvInertia(Vector3 v)
    {
        var r = Transform.Rotation;
        return Vector3.Transform(Vector3.Transform(v, Quaternion.Conjugate(r)) * _invInertia, r);
    }

    // The centre and inertia of the box around the body's colliders, in the body's unscaled frame.
    private void UpdateMass()
    {
        if (!_massDirty) return;
        _massDirty = false;
        var inv = Quaternion.Conjugate(Transform.Rotation);
        var origin = Transform.Position;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var c in PhysicsWorld.CollidersOf(this))
        {
            if (c.IsTrigger) continue;
            var (bMin, bMax) = c.WorldBounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? bMin.X : bMax.X, (i & 2) == 0 ? bMin.Y : bMax.Y, (i & 4) == 0 ? bMin.Z : bMax.Z);
                var local = Vector3.Transform(corner - origin, inv);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        if (min.X > max.X) { min = new Vector3(-0.25f); max = new Vector3(0.25f); }
        _comOffset = (min + max) * 0.5f;
        var s = Vector3.Max(max - min, new Vector3(0.05f));
        var s2 = s * s;
        var inertia = _mass / 12f * new Vector3(s2.Y + s2.Z, s2.X + s2.Z, s2.X + s2.Y);
        _invInertia = Vector3.One / inertia;
    }

    /// <summary>Kinematic bodies report the velocity of their transform's motion to the contacts they make.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void TrackKinematic(float dt)
    {
        var p = Transform.Position;
        KinematicVelocity = _hasKinematicPosition && dt > 0f ? (p - _lastKinematicPosition) / dt : Vector3.Zero;
        _lastKinematicPosition = p;
        _hasKinematicPosition = true;
    }

    /// <summary>One fixed step: forces, drag, contacts, then the move.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt, ContactSolver solver)
    {
        if (_isKinematic) return;
        if (Sleeping && _restChecked && _restPoseVersion == Transform.PoseVersion) return;
        var position = Transform.Position;
        if (!IsFinite(position))
        {
            Refuse();
            return;
        }
        if (Sleeping)
        {
            // Something moved the sleeping body by hand: it looks at the world again.
            if (Vector3.DistanceSquared(position, _lastWrittenPosition) > 1e-8f) WakeUp();
            else
            {
                _restChecked = true;
                _restPoseVersion = Transform.PoseVersion;
                return;
            }
        }
        UpdateMass();
        var rotation = Transform.Rotation;
        var com = position + Vector3.Transform(_comOffset, rotation);
        var invMass = 1f / _mass;

        var v = _velocity;
        var w = _angularVelocity;
        if (_useGravity) v += PhysicsWorld.Gravity * dt;
        v += _force * invMass * dt;
        w += ApplyInvInertia(_torque) * dt;
        _force = _torque = Vector3.Zero;
        v *= Math.Clamp(1f - _drag * dt, 0f, 1f);
        w *= Math.Clamp(1f - _angularDrag * dt, 0f, 1f);

        var correction = solver.Solve(this, com, rotation, invMass, _invInertia, ref v, ref w, dt);

        if (!IsFinite(v) || !IsFinite(w))
        {
            Refuse();
            v = w = Vector3.Zero;
        }
        _velocity = v;
        _angularVelocity = w;

        com += v * dt + correction;
        var angle = w.Length() * dt;
        if (angle > 1e-9f) rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * rotation);
        position = com - Vector3.Transform(_comOffset, rotation);
        Transform.SetPositionAndRotation(position, rotation);
        _lastWrittenPosition = position;
        _restChecked = false;

        var vv = v.LengthSquared();
        var ww = w.LengthSquared();
        if (vv < SleepSpeed * SleepSpeed && ww < SleepAngularSpeed * SleepAngularSpeed)
        {
            _sleepTimer += dt;
            // A body that has come to a dead stop need not wait as long as one that is merely slow.
            _restTimer = vv < RestSpeed * RestSpeed && ww < RestAngularSpeed * RestAngularSpeed ? _restTimer + dt : 0f;
            if (_sleepTimer >= SleepDelay || _restTimer >= RestDelay)
            {
                Sleeping = true;
                _restChecked = false;
                _velocity = _angularVelocity = Vector3.Zero;
            }
        }
        else _sleepTimer = _restTimer = 0f;
    }

    // From the last known bounds: called while the world brings its trees up to date.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal (Vector3 Min, Vector3 Max) ShapeBounds()
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var c in Colliders)
        {
            min = Vector3.Min(min, c.BoundsMin);
            max = Vector3.Max(max, c.BoundsMax);
        }
        if (min.X > max.X) { var p = Transform.Position; return (p, p); }
        return (min, max);
    }
}
