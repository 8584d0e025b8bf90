using Engine.Scene;
using Engine.Timing;

/// <summary>Spins its object about the local z axis on the physics step.</summary>
public sealed class Rotator : Component
{
    public float Speed = 2f;
    public bool StopWhenUiOpened;

    protected internal override void FixedUpdate() => Transform.Rotate(new System.Numerics.Vector3(0f, 0f, -(Speed * Time.FixedDeltaTime)));
}
