using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace Game.Camera;

/// <summary>
/// The rig's own motion between the flights the chunk flow and the fly-ins make: it turns about its
/// vertical axis or slides sideways at a speed the difficulty sets.
/// </summary>
public abstract class CameraTransformManager
{
    protected readonly Transform _cameraTransform;
    protected float _moveSpeed = 20f;

    protected CameraTransformManager(Transform cameraTransform) => _cameraTransform = cameraTransform;

    /// <summary>Degrees per second for a turning rig, units per second for a sliding one.</summary>
    public float MoveSpeed { get => _moveSpeed; set => _moveSpeed = value; }

    /// <summary>The rig's frame step: its after-start motion once the fly-in has begun.</summary>
    public void Update()
    {
        if (SceneLinks.LevelController?.StartLevelAnimationTriggered == true) UpdateAfterStart();
        else UpdateBeforeStart();
    }

    /// <summary>Takes the helicopter speed of the level's difficulty.</summary>
    public void UpdateMoveSpeed(bool isBonusLevel) => _moveSpeed = GlobalSettings.GetHelicopterSpeed(isBonusLevel);

    public abstract void UpdateAfterStart();

    public abstract void UpdateBeforeStart();

    /// <summary>The rig's speed in units per second as seen at the target.</summary>
    public abstract float GetLinearSpeed(Transform target);
}

/// <summary>Around the tower and between the cottages: the rig turns about its own up axis.</summary>
public sealed class CameraRotation(Transform cameraTransform) : CameraTransformManager(cameraTransform)
{
    public override void UpdateAfterStart() => Turn();

    public override void UpdateBeforeStart() => Turn();

    public override float GetLinearSpeed(Transform target) =>
        Vector3.Distance(_cameraTransform.Position, target.Position) * _moveSpeed * 2f * MathF.PI / 360f;

    // Degrees per second of game time, against the yaw, so progress through a chunk grows.
    private void Turn() => _cameraTransform.Rotate(new Vector3(0f, -_moveSpeed * Time.DeltaTime, 0f));
}

/// <summary>Along the street: the rig slides along its own right axis, and only after the fly-in began.</summary>
public sealed class CameraMovement(Transform cameraTransform) : CameraTransformManager(cameraTransform)
{
    public override void UpdateAfterStart() =>
        _cameraTransform.Position += _cameraTransform.Right * (_moveSpeed * Time.DeltaTime);

    public override void UpdateBeforeStart()
    {
    }

    public override float GetLinearSpeed(Transform target) => _moveSpeed;
}
