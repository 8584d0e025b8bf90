/*
 * Carries a forward vector on a scene object, stored without normalizing.
 */
using System.Numerics;
using Engine.Scene;

namespace Utils;

public sealed class CustomForward : Component
{
    private Vector3 _forward;

    public Vector3 Forward
    {
        get => _forward;
        set => _forward = value;
    }
}
