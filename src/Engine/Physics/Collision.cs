using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>One point where a body touches another collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>A contact between a body and another collider, as the component on one side sees it.</summary>
public sealed class Collision
{
    internal Collision(Collider self, Collider other, Vector3 impulse, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        ThisCollider = self;
        Collider = other;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    public Collider ThisCollider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The impulse the step applied to part the two, towards this side.</summary>
    public Vector3 Impulse { get; }

    /// <summary>The other side's velocity seen from this side at the first contact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Contact points, normals pointing towards this side.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}

/// <summary>A component told when its object's colliders start, keep and stop touching bodies.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}
