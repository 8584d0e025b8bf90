using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A body moved by the physics step: gravity and velocity, unless kinematic.</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        var mass = Mass > 0f ? Mass : 1f;
        Velocity += mode switch
        {
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * Timing.Time.FixedDeltaTime,
            _ => force / mass * Timing.Time.FixedDeltaTime,
        };
    }

    /// <summary>Pushes the body away from an explosion point, weaker with distance, up to nothing at the radius.</summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var dir = Transform.Position - position;
        var dist = dir.Length();
        if (radius > 0f && dist > radius) return;
        var falloff = radius > 0f ? 1f - dist / radius : 1f;
        dir = dist > 1e-6f ? dir / dist : Vector3.UnitY;
        dir = Vector3.Normalize(dir + Vector3.UnitY * upwardsModifier);
        AddForce(dir * force * falloff, mode);
    }

    protected internal override void OnEnable() => PhysicsWorld.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Remove(this);

    internal void Integrate(float dt)
    {
        if (IsKinematic) return;
        if (UseGravity) Velocity += PhysicsWorld.Gravity * dt;
        if (Drag > 0f) Velocity *= MathF.Max(0f, 1f - Drag * dt);
        if (AngularDrag > 0f) AngularVelocity *= MathF.Max(0f, 1f - AngularDrag * dt);
        Transform.Position += Velocity * dt;
        var w = AngularVelocity;
        var angle = w.Length() * dt;
        if (angle > 1e-7f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * Transform.Rotation);
    }
}
