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

    /// <summary>The difficulty's speed: degrees a second of a turning rig, the same share of a chunk a second for a sliding one.</summary>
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

/// <summary>
/// Along the street: after the fly-in began, the rig slides along its own right axis through the chunk in
/// play and stops at the end of its span, where it waits until the chunk is cleared and the transit flies
/// it on. The difficulty's speed is a turning rig's degrees a second, so a sliding rig crosses the same
/// share of its chunk a second as a turning rig turns of its circle: a chunk lasts alike in every mode.
/// </summary>
public sealed class CameraMovement(Transform cameraTransform) : CameraTransformManager(cameraTransform)
{
    private const float _degreesPerChunk = 360f;

    public override void UpdateAfterStart()
    {
        if (!TryGetSpan(out var start, out var max)) return;
        var right = _cameraTransform.Right;
        var room = max - _cameraTransform.Position.X;
        if (room <= 0f || right.X <= 1e-4f) return;
        // The span runs along world x; the rig never slides past its end.
        var along = MathF.Min(Speed(start, max) * Time.DeltaTime, room / right.X);
        if (along > 0f) _cameraTransform.Position += right * along;
    }

    public override void UpdateBeforeStart()
    {
    }

    /// <summary>Units a second through the chunk in play; 0 when the rig waits at its end or no chunk is live.</summary>
    public override float GetLinearSpeed(Transform target) =>
        TryGetSpan(out var start, out var max) && _cameraTransform.Position.X < max ? Speed(start, max) : 0f;

    private float Speed(float start, float max) => MathF.Max(0f, _moveSpeed) / _degreesPerChunk * MathF.Max(0f, max - start);

    // The span of the chunk in play; none before play, in transit, or while the chunk is not live yet.
    private static bool TryGetSpan(out float start, out float max)
    {
        start = max = 0f;
        // The street's progress already holds the span of its chunk; no look-up each frame.
        if (SceneLinks.CurveProgress is not Game.CurveProgresses.BetweenBuildingsCurveProgress progress) return false;
        var chunk = progress.CurrentPattern;
        if (chunk == null || progress.InTransition || chunk.isInactivePattern) return false;
        var bounds = progress.Bounds;
        if (bounds == null) return false;
        start = bounds.PatternStart;
        max = bounds.PatternMaxBound;
        return true;
    }
}
