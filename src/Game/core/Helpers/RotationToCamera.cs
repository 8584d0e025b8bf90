using System.Numerics;
using Engine.Scene;

namespace Game.Helpers;

/// <summary>Keeps its object upright and turned away from the main camera in the horizontal plane (signs, bars, labels).</summary>
public sealed class RotationToCamera : Component
{
    private Transform? _cameraTransform;
    private Transform _transform = null!;

    protected internal override void Awake()
    {
        _cameraTransform = SceneLinks.MainCameraTransform;
        _transform = Transform;
        Turn();
    }

    protected internal override void Update() => Turn();

    private void Turn()
    {
        if (_cameraTransform == null || _cameraTransform.SceneObject.IsDestroyed) return;
        var up = Vector3.UnitY;
        var d = _cameraTransform.Position - _transform.Position;
        var forward = Vector3.Cross(Vector3.Cross(d, up), up);
        // Straight above or below the camera there is no horizontal direction: the last facing is kept.
        if (forward.LengthSquared() < 1e-12f) return;
        _transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward), up);
    }
}
