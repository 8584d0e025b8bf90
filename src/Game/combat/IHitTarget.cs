using System.Numerics;

namespace Game;

/// <summary>An interactive chunk object that bullets push: it takes the impulse at the point where it was hit.</summary>
public interface IHitTarget
{
    void Shoot(float impulse, Vector3 point, Vector3 direction);
}
